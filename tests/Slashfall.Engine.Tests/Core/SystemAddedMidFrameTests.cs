/*
 * Checks that a system added in the middle of a frame takes part in the later hooks of that same
 * frame. Adder creates Latecomer from AfterRoutines, and Latecomer counts its AfterLateUpdate
 * calls.
 */
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

public sealed class SystemAddedMidFrameTests
{
    private sealed class Adder(Scene scene) : ISceneSystem
    {
        public int Order => 200;

        public void AfterRoutines() => scene.GetOrAddSystem(static s => new Latecomer());
    }

    private sealed class Latecomer : ISceneSystem
    {
        public int Order => 100;

        public int LateUpdates { get; private set; }

        public void AfterLateUpdate() => LateUpdates++;
    }

    [Fact]
    public void SystemAddedWhileTheFrameWalksTheSystems_JoinsWithoutBreakingTheFrame()
    {
        var host = new HeadlessHost();
        host.Scene.GetOrAddSystem(static s => new Adder(s));

        host.RunFrames(3);

        var late = host.Scene.GetSystem<Latecomer>()!;
        // AfterLateUpdate comes after AfterRoutines, so the first frame already counts.
        Assert.Equal(3, late.LateUpdates);
    }
}
