/*
 * Checks that MissileWarmUp.Run launches a missile from the content folder, or returns false
 * without a template, and that later launches are cheap. It shares the cut warm-up's collection,
 * so no other test logs or runs alongside.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Hazards;

namespace Slashfall.Desktop.Tests.Scenes;

[Collection(CutWarmUpCollection.Name)]
public sealed class MissileWarmUpTests
{
    private static ContentFolder GameContent => new(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void Run_OnTheGameContent_LaunchesAMissileLogsNothing_AndLeavesALaunchOnlyItsOwnBytes()
    {
        var log = new CapturedLog();
        using (log)
        {
            Assert.True(MissileWarmUp.Run(GameContent));
        }

        Assert.Empty(log.Entries);

        // A launch afterwards, in a scene of its own, builds no copier: it costs what every launch does.
        var scene = new Scene("after the warm-up");
        var kept = GameContent.Instantiate(scene, MissileWarmUp.Template, Vector3.Zero, Quaternion.Identity)!;
        // This instance only serves as the source of the copy measured below; making it stays
        // outside the count.
        kept.SetActive(false);
        // The counter covers this thread only, so work on other threads does not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Instantiate(kept, Vector3.UnitZ, Quaternion.Identity);
        var copied = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(copied < 40_000, $"{copied} bytes for one copy");
    }

    [Fact]
    public void Run_WithoutAMissileTemplate_LaunchesNothing()
    {
        using var folder = new TempDirectory("slashfall-missile-warm-up-");

        Assert.False(MissileWarmUp.Run(new ContentFolder(folder.Path)));
    }
}
