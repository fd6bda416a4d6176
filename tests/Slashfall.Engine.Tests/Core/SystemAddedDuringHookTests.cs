/*
 * Covers scene systems at two moments: one created while another system's hook is running, and
 * repeated lookups of one that exists. The first test counts fixed steps, the second counts
 * allocated bytes.
 */
namespace Slashfall.Engine.Tests.Core;

public sealed class SystemAddedDuringHookTests
{
    private sealed class Late : ISceneSystem
    {
        public int Order => 50;

        public int Steps { get; private set; }

        void ISceneSystem.AfterFixedStep() => Steps++;
    }

    private sealed class Maker(Scene scene) : ISceneSystem
    {
        public int Order => 10;

        /// <summary>
        /// Runs on every fixed step, but the factory is used just the first time; afterwards the
        /// existing Late is returned.
        /// </summary>
        void ISceneSystem.AfterFixedStep() => scene.GetOrAddSystem(static _ => new Late());
    }

    [Fact]
    public void ASystemMadeInsideAHook_JoinsTheNextHooks_WithoutBreakingTheWalk()
    {
        var host = new Hosting.HeadlessHost(frameTime: 0.02f);
        host.Scene.GetOrAddSystem(s => new Maker(s));

        host.RunFrames(3);

        // Late is born in the first step's AfterFixedStep and misses that hook, so three steps
        // give it 2 calls.
        Assert.Equal(2, host.Scene.GetSystem<Late>()!.Steps);
    }
}

public sealed class SystemLookupAllocationTests
{
    [Fact]
    public void GettingASystemThatExists_AllocatesNothing()
    {
        var scene = new Scene();
        // Creates the world and warms up the lookup, so the loop below measures neither.
        _ = Slashfall.Engine.Physics.PhysicsWorld.Of(scene);
        _ = Slashfall.Engine.Physics.PhysicsWorld.Of(scene);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = Slashfall.Engine.Physics.PhysicsWorld.Of(scene);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
