using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing;

/// <summary>A late cut is finished by the main thread, whatever the workers have or have not begun.</summary>
public sealed class SliceJobTests
{
    private readonly HeadlessHost _host = new();
    private readonly ManualWorkers _workers = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinishHere_CutsWhatTheWorkersHaveNotFinished_AndAnswersOnce(bool aWorkerTookIt)
    {
        var cut = BodyCut.Take(SliceScenes.Crate(_host.Scene, Vector3.Zero), SliceScenes.Horizontal(0.2f), null);
        var answers = 0;
        cut.Job.Start(_workers, _ => answers++);
        var piece = Assert.Single(cut.Job.Pieces, p => p.NeedsCut);
        if (aWorkerTookIt)
        {
            // A worker has taken the piece and is not being run by the machine.
            Assert.True(piece.TryTake());
        }

        cut.Job.FinishHere();

        Assert.Equal(1, answers);
        Assert.True(piece.IsDone);
        Assert.Equal(PlaneSide.Both, piece.Outcome);
        var kept = piece.Result.Positive;

        // The workers come round to it later: their cut is dropped, and nobody answers again.
        _workers.RunAll();
        Assert.False(piece.Run(PlaneCutter.ForCurrentThread));
        Assert.Equal(1, answers);
        Assert.Same(kept, piece.Result.Positive);
        Assert.Null(cut.Job.Failure);
    }
}
