using System.Numerics;
using Slashfall.Testing.Scenes;
using SolverThreads = Jitter2.Parallelization.ThreadPool;

namespace Slashfall.Engine.Tests.Physics;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SolverWorkerCollection
{
    // The solver's threads are one pool for the whole process: another test stepping a
    // multi-threaded world would wake or park them under this one.
    public const string Name = "solver workers";
}

[Collection(SolverWorkerCollection.Name)]
public sealed class SolverWorkerTests
{
    [Fact]
    public void PersistentWorkers_SpinBetweenAFramesSteps_AndWaitAfterItsLastOne()
    {
        // Frames of three steps: the workers stay awake from one step to the next, and once the
        // frame's steps are done they leave the cores to the rest of the frame.
        using var physics = new PhysicsScene();
        physics.World.MultiThreaded = true;
        physics.World.PersistentWorkers = true;
        physics.Ground();
        var probe = physics.Box(new Vector3(0f, 2f, 0f)).AddComponent<PausedAtEachStep>();
        physics.Host.Step();

        probe.Seen.Clear();
        physics.Scene.Tick(3 * PhysicsScene.Step);

        Assert.Equal([false, false], probe.Seen.Skip(1));
        Assert.True(SolverThreads.Instance.IsPaused);
    }

    /// <summary>Notes, at each fixed step, whether the solver's workers are parked.</summary>
    private sealed class PausedAtEachStep : Component
    {
        public List<bool> Seen { get; } = [];

        protected internal override void FixedUpdate() => Seen.Add(SolverThreads.Instance.IsPaused);
    }
}
