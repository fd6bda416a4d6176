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

        void ISceneSystem.AfterFixedStep() => scene.GetOrAddSystem(static _ => new Late());
    }

    [Fact]
    public void ASystemMadeInsideAHook_JoinsTheNextHooks_WithoutBreakingTheWalk()
    {
        var host = new Hosting.HeadlessHost(frameTime: 0.02f);
        host.Scene.GetOrAddSystem(s => new Maker(s));

        host.RunFrames(3);

        Assert.Equal(2, host.Scene.GetSystem<Late>()!.Steps);
    }
}
