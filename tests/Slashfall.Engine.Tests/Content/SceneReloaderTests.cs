/*
 * Checks that a reload asked for through ReloadScene is deferred: the scene's objects are
 * destroyed when the frame ends, and the scene file is read again on the following frame. A scene
 * with no file behind it must instead keep its objects. HeadlessHost advances frames by hand, so
 * the state between the two stages can be inspected.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Content;

public sealed class SceneReloaderTests
{
    [Fact]
    public void Reload_DestroysEverythingAtTheEndOfTheFrame_ThenLoadsTheFileAgainNextFrame()
    {
        using var content = new ContentFixture();
        content.Write("scenes/room.scene.json", """{ "objects": [ { "name": "Door" }, { "name": "Switch", "components": [ { "type": "ReloadScene" } ] } ] }""");
        var host = new HeadlessHost();
        var result = ContentScene.Open(host.Scene, content.Folder, "room");
        Assert.True(result.Succeeded, result.Error?.ToString());
        host.Step();
        var oldDoor = host.Scene.Find("Door")!;
        // Debris is not in the file, so it must be destroyed with the rest and not come back.
        var added = host.Scene.CreateObject("Debris");

        host.Scene.Find("Switch")!.GetComponent<ReloadScene>()!.Reload();
        // The second request in the same frame must merge with the first; the counter below
        // expects 1.
        host.Scene.Find("Switch")!.GetComponent<ReloadScene>()!.Reload();
        host.Step();
        Assert.True(oldDoor.IsDestroyed);
        Assert.True(added.IsDestroyed);
        Assert.Empty(host.Scene.Roots);

        host.Step();
        Assert.Equal(["Door", "Switch"], host.Scene.Roots.Select(r => r.Name));
        Assert.Equal(1, SceneReloader.Of(host.Scene)!.Reloads);
    }

    [Fact]
    public void Reload_InASceneNotFromAFile_WarnsAndKeepsEverything()
    {
        var host = new HeadlessHost();
        var button = host.Scene.CreateObject("Switch").AddComponent<ReloadScene>();

        button.Reload();
        host.RunFrames(2);

        Assert.True(button.GameObject.IsAlive());
    }
}
