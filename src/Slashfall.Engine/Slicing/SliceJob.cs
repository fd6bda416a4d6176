using System.Numerics;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// The pieces of one body cut together on a worker thread. Built on the main thread, run once on
/// a worker (never touching a component), read again on the main thread.
/// </summary>
internal sealed class SliceJob
{
    public SliceJob(Plane worldPlane)
    {
        WorldPlane = worldPlane;
    }

    public Plane WorldPlane { get; }

    public List<PieceCut> Pieces { get; } = [];

    /// <summary>Set when the worker failed; the job then cut nothing.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Whether any piece was cut.</summary>
    public bool AnyCut
    {
        get
        {
            foreach (var piece in Pieces)
            {
                if (piece.Outcome == PlaneSide.Both)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a piece's mesh was edited in place while the job ran.</summary>
    public bool AnySourceChanged
    {
        get
        {
            foreach (var piece in Pieces)
            {
                if (piece.SourceChanged)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The middle of the whole cut surface in world space: the cut pieces' cap centres weighted by cap area.</summary>
    public Vector3 WorldCutCenter
    {
        get
        {
            var sum = Vector3.Zero;
            var area = 0f;
            var count = 0;
            var plain = Vector3.Zero;
            foreach (var piece in Pieces)
            {
                if (piece.Outcome != PlaneSide.Both)
                {
                    continue;
                }

                var center = piece.WorldCapCenter;
                sum += center * piece.Result.CapArea;
                area += piece.Result.CapArea;
                plain += center;
                count++;
            }

            return area > 0f ? sum / area : count > 0 ? plain / count : Vector3.Zero;
        }
    }

    private int _remaining;
    private Action<SliceJob>? _finished;

    /// <summary>Cuts every piece on the calling thread. Never throws.</summary>
    public void Run()
    {
        foreach (var piece in Pieces)
        {
            _ = RunPiece(piece);
        }
    }

    /// <summary>
    /// Cuts the pieces on <paramref name="scheduler"/>'s threads, each piece on its own, so that a
    /// character's limbs spread over the workers; <paramref name="finished"/> runs on the worker
    /// that cut the last piece. Never throws on the workers.
    /// </summary>
    public void Start(TaskScheduler scheduler, Action<SliceJob> finished)
    {
        _finished = finished;
        var toCut = 0;
        foreach (var piece in Pieces)
        {
            toCut += piece.NeedsCut ? 1 : 0;
        }

        if (toCut == 0)
        {
            // Nothing for the workers, but the answer still comes from one, never from inside the request.
            Task.Factory.StartNew(static state => ((SliceJob)state!).Finish(), this, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
            return;
        }

        _remaining = toCut;
        foreach (var piece in Pieces)
        {
            if (piece.NeedsCut)
            {
                Task.Factory.StartNew(RunOnWorker, piece, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
            }
        }
    }

    /// <summary>
    /// Finishes a started job on the calling thread: the main thread does this for a cut that is
    /// due and late, rather than wait for workers the machine gives little time. It first cuts the
    /// pieces no worker has taken, then the ones a worker is still on (the same cut, made twice:
    /// the first to finish is kept), so the wait is never longer than the cut itself. Never throws.
    /// </summary>
    public void FinishHere()
    {
        foreach (var piece in Pieces)
        {
            if (piece.NeedsCut && piece.TryTake())
            {
                Cut(piece);
            }
        }

        foreach (var piece in Pieces)
        {
            if (!piece.IsDone)
            {
                Cut(piece);
            }
        }
    }

    private void RunOnWorker(object? state)
    {
        var piece = (PieceCut)state!;
        if (piece.TryTake())
        {
            Cut(piece);
        }
    }

    /// <summary>Cuts one piece of a started job; whoever finishes its last piece first answers.</summary>
    private void Cut(PieceCut piece)
    {
        if (RunPiece(piece) && Interlocked.Decrement(ref _remaining) == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        try
        {
            _finished?.Invoke(this);
        }
        catch (Exception e)
        {
            // What the owner does with the result (posting it to the main thread) must not take a worker down.
            Failure ??= e;
        }
    }

    /// <summary>Cuts a piece; true when this cut (or this failure) is the one the piece keeps.</summary>
    private bool RunPiece(PieceCut piece)
    {
        try
        {
            return piece.Run(PlaneCutter.ForCurrentThread);
        }
        catch (Exception e)
        {
            // The cutter does not throw on bad meshes; this is a fault of ours, reported on the main thread.
            Failure ??= e;
            return piece.GiveUp();
        }
    }
}
