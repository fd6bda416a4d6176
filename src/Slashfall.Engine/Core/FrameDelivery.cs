using System.Diagnostics;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// Hands results made on worker threads (cuts, and later hulls or anything else a worker builds)
/// back to the main thread on a fixed frame, so that a run repeats exactly whatever the machine's
/// speed or core count:
/// <list type="bullet">
/// <item>a request made in frame N is delivered in frame N + <see cref="DelayFrames"/>, never earlier,
/// at one fixed point of the frame: after late update and the systems' after-late-update, before
/// the main-thread queue (a request made between frames counts as made in the last frame that ran);
/// later only when that frame's <see cref="FrameBudget"/> is taken by earlier requests, and then in
/// the first frame after it with room, so a stroke through a crowd spreads its halves over a few
/// frames instead of building them all in one;</item>
/// <item>requests are delivered in the order they were made;</item>
/// <item>the main thread waits only for a request that is due and not finished yet, and counts how
/// often and how long (<see cref="Waits"/>, <see cref="WaitedMilliseconds"/>, <see cref="LongestWaitMilliseconds"/>);
/// first it does the request's <see cref="Ticket.WhileLate"/> work itself, the share no worker has
/// started, so that a late result costs the main thread that work rather than an idle wait.</item>
/// </list>
/// Use: on the main thread call <see cref="Request(Action, int)"/> with what to do once the work is done, start
/// the work on any thread, and have the worker call <see cref="Ticket.Complete"/> when it is done
/// (from any thread, once). Work that must be applied on the main thread goes in the delivery action.
/// </summary>
public sealed class FrameDelivery
{
    private readonly Scene _scene;
    private readonly Queue<Ticket> _pending = new();
    private int _delayFrames = 2;
    private int _frameBudget = int.MaxValue;
    private int _lastDueFrame = int.MinValue;
    private long _bookedOnLastDueFrame;
    private bool _isWaiting;

    internal FrameDelivery(Scene scene) => _scene = scene;

    /// <summary>k: frames between a request and its delivery, 1 or 2 (2 by default: a cut has a whole frame on the workers). Changing it affects later requests only.</summary>
    public int DelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = value is >= 1 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a delivery comes 1 or 2 frames after its request");
    }

    /// <summary>
    /// Most work one frame delivers, in the units the requests give (a cut counts the objects of its
    /// body). A frame's first request is always taken, however large. Unlimited by default.
    /// Changing it affects later requests only.
    /// </summary>
    public int FrameBudget
    {
        get => _frameBudget;
        set => _frameBudget = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a frame's budget takes at least one unit");
    }

    /// <summary>Requests made and not delivered yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>True while the main thread waits for a late worker (read from a worker, for tests).</summary>
    internal bool IsWaiting
    {
        get => Volatile.Read(ref _isWaiting);
        private set => Volatile.Write(ref _isWaiting, value);
    }

    /// <summary>Requests delivered so far.</summary>
    public int Delivered { get; private set; }

    /// <summary>Deliveries for which the main thread had to wait for a worker.</summary>
    public int Waits { get; private set; }

    /// <summary>All the main thread's waiting for workers, in milliseconds.</summary>
    public double WaitedMilliseconds { get; private set; }

    /// <summary>The longest single wait, in milliseconds.</summary>
    public double LongestWaitMilliseconds { get; private set; }

    /// <summary>The scene's delivery (<c>scene.Deliveries</c>).</summary>
    public static FrameDelivery Of(Scene scene) => scene.Deliveries;

    /// <summary>
    /// Books a delivery for frame now + <see cref="DelayFrames"/>; <paramref name="deliver"/> runs then,
    /// on the main thread, once the returned ticket is completed. Main thread only.
    /// </summary>
    public Ticket Request(Action deliver) => Request(deliver, 1);

    /// <summary>
    /// As <see cref="Request(Action)"/> for work of <paramref name="cost"/> units of the
    /// <see cref="FrameBudget"/>. The frame it lands on follows from the requests made before it
    /// alone, never from how quick the workers are, so a replay lands every delivery on the same frame.
    /// </summary>
    public Ticket Request(Action deliver, int cost)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        // Never before an earlier request: deliveries keep request order.
        var due = Math.Max(_scene.Time.FrameCount + _delayFrames, _lastDueFrame);
        if (due == _lastDueFrame && _bookedOnLastDueFrame > 0 && _bookedOnLastDueFrame + cost > _frameBudget)
        {
            due++;
        }

        if (due != _lastDueFrame)
        {
            _lastDueFrame = due;
            _bookedOnLastDueFrame = 0;
        }

        _bookedOnLastDueFrame += cost;
        var ticket = new Ticket(deliver, due);
        _pending.Enqueue(ticket);
        return ticket;
    }

    /// <summary>Runs every due delivery in request order, waiting for any that is not finished; the scene calls it once a frame.</summary>
    internal void DeliverDue()
    {
        var frame = _scene.Time.FrameCount;
        while (_pending.Count > 0 && _pending.Peek().DueFrame <= frame)
        {
            var ticket = _pending.Dequeue();
            if (!ticket.IsComplete)
            {
#pragma warning disable RS0030 // The frame-time report measures how long the main thread really waited for a worker.
                var started = Stopwatch.GetTimestamp();
                IsWaiting = true;
                ticket.WaitUntilComplete();
                IsWaiting = false;
                var waited = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
#pragma warning restore RS0030
                Waits++;
                WaitedMilliseconds += waited;
                LongestWaitMilliseconds = Math.Max(LongestWaitMilliseconds, waited);
            }

            Delivered++;
            try
            {
                ticket.Deliver();
            }
            catch (Exception e)
            {
                Log.Error($"delivery of a worker's result failed: {e}");
            }
        }
    }

    /// <summary>One booked delivery. The worker completes it; the main thread delivers it on its frame.</summary>
    public sealed class Ticket
    {
        private readonly Action _deliver;
        private volatile bool _done;

        internal Ticket(Action deliver, int dueFrame)
        {
            _deliver = deliver;
            DueFrame = dueFrame;
        }

        /// <summary>The frame whose delivery point runs this ticket.</summary>
        public int DueFrame { get; }

        public bool IsComplete => _done;

        /// <summary>
        /// Work the main thread does itself when the ticket is due and not complete, before it
        /// waits: what no worker has started of the request's work. It must complete the ticket
        /// when it finishes the last of the work, and it must give what the workers would.
        /// </summary>
        public Action? WhileLate { get; set; }

        /// <summary>The work is done; safe from any thread.</summary>
        public void Complete() => _done = true;

        // Does what it can of the late work, then spins briefly and yields the core: what is left
        // is in a worker's hands and usually a fraction of a millisecond away.
        internal void WaitUntilComplete()
        {
            if (!_done)
            {
                WhileLate?.Invoke();
            }

            var spin = default(SpinWait);
            while (!_done)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        internal void Deliver() => _deliver();
    }
}
