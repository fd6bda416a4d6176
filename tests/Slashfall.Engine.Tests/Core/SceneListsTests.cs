using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

/// <summary>The scene's top-level list and per-frame lists keep their order through removals made anywhere in them.</summary>
public sealed class SceneListsTests
{
    private sealed class Ticker : Component
    {
        public List<string>? Log;

        protected internal override void Update() => Log!.Add(GameObject.Name);
    }

    [Fact]
    public void Roots_AfterRemovalsInTheMiddleAndRejoining_KeepJoiningOrder()
    {
        var scene = new Scene();
        var objects = Enumerable.Range(0, 6).Select(i => scene.CreateObject($"o{i}")).ToArray();
        scene.Destroy(objects[1]);
        scene.Destroy(objects[4]);
        scene.Tick(0f);
        Assert.Equal(["o0", "o2", "o3", "o5"], scene.Roots.Select(r => r.Name));

        // Under a parent it leaves the top level; back out, it joins at the end.
        objects[2].Transform.SetParent(objects[5].Transform);
        Assert.DoesNotContain(objects[2], scene.Roots);
        objects[2].Transform.SetParent(null);
        Assert.Equal(["o0", "o3", "o5", "o2"], scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Updates_AfterDisablingAndDestroyingSome_RunTheRestInOrderOnce()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var tickers = Enumerable.Range(0, 6).Select(i =>
        {
            var t = host.Scene.CreateObject($"t{i}").AddComponent<Ticker>();
            t.Log = log;
            return t;
        }).ToArray();
        host.Step();
        log.Clear();

        tickers[1].Enabled = false;
        host.Scene.Destroy(tickers[3].GameObject);
        host.Step();
        host.Step();

        // Destruction waits for the end of the frame it was asked in.
        Assert.Equal(["t0", "t2", "t3", "t4", "t5", "t0", "t2", "t4", "t5"], log);

        // Enabled again, it runs after the others.
        log.Clear();
        tickers[1].Enabled = true;
        host.Step();
        Assert.Equal(["t0", "t2", "t4", "t5", "t1"], log);
    }
}
