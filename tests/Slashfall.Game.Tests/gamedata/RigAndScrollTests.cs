/*
 * Checks several small scene components, each in a scene of its own: rig set-up, texture
 * scrolling, lines that follow bones, quitting on Escape and a debug box. Most tests add the
 * component to a HeadlessHost scene, set its fields by hand, step frames and read the effect from
 * the object it acts on. The first test loads its scene from JSON instead, because the rig there
 * names its handle through a reference to an object id.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.GameData;

public sealed class RigAndScrollTests
{
    [Fact]
    public void RigConfiguration_WithoutRoot_PutsTheHandleUnderItsFormerParent_AndLeavesForTheTop()
    {
        var scene = new Scene();
        // Rig has the local position (0, 1, 0) under Character at (1, 2, 3), which puts it at (1,
        // 3, 3) in the world. Handle starts as a top-level object.
        var result = Slashfall.Engine.Content.SceneFile.Load(scene, """
            {
              "objects": [
                { "name": "Character", "position": [1, 2, 3], "children": [
                  { "name": "Rig", "position": [0, 1, 0], "components": [ { "type": "RigConfiguration", "handle": { "ref": "handle" } } ] }
                ] },
                { "id": "handle", "name": "Handle", "position": [9, 9, 9] }
              ]
            }
            """, "rig.scene.json");
        Assert.True(result.Succeeded, result.Error?.ToString());

        var character = scene.Find("Character")!;
        var handle = scene.Find("Handle")!;
        var rig = scene.Find("Rig")!;
        Assert.Same(character.Transform, handle.Transform.Parent);
        // Both objects change parent but stay where they were in the world: the handle at (9, 9,
        // 9), the rig at (1, 3, 3).
        Assert.Equal(new Vector3(9f, 9f, 9f), handle.Transform.Position);
        Assert.Null(rig.Transform.Parent);
        Assert.Equal(new Vector3(1f, 3f, 3f), rig.Transform.Position);
    }

    [Fact]
    public void RigConfiguration_Disabled_HidesTheHandleForGood_Destroyed_DestroysIt()
    {
        var host = new HeadlessHost();
        var handle = host.Scene.CreateObject("Handle");
        var rig = host.Scene.CreateObject("Rig").AddComponent<RigConfiguration>();
        rig.handle = handle;

        rig.Enabled = false;
        // Enabling the rig again must not bring the handle back, so the check comes after the full
        // off and on cycle.
        rig.Enabled = true;
        Assert.False(handle.ActiveSelf);

        host.Scene.Destroy(rig.GameObject);
        // The handle's destruction is checked only after a frame has run.
        host.Step();
        Assert.True(handle.IsDestroyed);
    }

    [Fact]
    public void UW_ScrollsOneWholeTextureEveryTwoSecondsOfGameTime_SlowerInSlowMotion()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = host.Scene.CreateObject("water");
        obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        var asset = new Material("water");
        renderer.SharedMaterial = asset;
        obj.AddComponent<UW>();

        // Twenty frames of 0.1 s make 2 s, and at half a texture per second the offset reaches 1
        // on both axes.
        host.RunFrames(20);
        Assert.Equal(1f, renderer.SharedMaterial!.MainTextureOffset.X, 3);
        Assert.Equal(1f, renderer.SharedMaterial!.MainTextureOffset.Y, 3);
        // The scroll must land on the renderer's own material. Written to the asset, it would move
        // every other surface that shares it.
        Assert.Equal(Vector2.Zero, asset.MainTextureOffset);

        host.Scene.Time.TimeScale = 0.25f;
        // At a quarter of the speed, 20 frames are 0.5 s of game time, which adds 0.25 to the
        // offset of 1.
        host.RunFrames(20);
        Assert.Equal(1.25f, renderer.SharedMaterial!.MainTextureOffset.X, 2);
    }

    [Fact]
    public void BoneLines_PutEachPointOnItsBone()
    {
        var host = new HeadlessHost();
        var a = host.Scene.CreateObject("a");
        var b = host.Scene.CreateObject("b");
        b.Transform.Position = new Vector3(0f, 2f, 0f);
        var line = host.Scene.CreateObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        var bones = line.GameObject.AddComponent<BoneLines>();
        bones.lineRenderer = line;
        bones.points = [a.Transform, b.Transform];

        // Moved after the points were assigned, so the line passes only if it reads the bones
        // during the step.
        a.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();

        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(0f, 2f, 0f), line.GetPosition(1));
    }

    [Fact]
    public void Exit_QuitsWhileEscapeIsHeld()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("exit").AddComponent<Exit>();
        host.Step();
        Assert.False(QuitRequest.Of(host.Scene).Requested);

        // Only the held set is filled, not the pressed one, so holding the key is enough to quit.
        host.Input.KeysHeld.Add(Key.Escape);
        host.Step();
        Assert.True(QuitRequest.Of(host.Scene).Requested);
    }

    [Fact]
    public void DrawGizmos_ABlueBoxOfTheRendererBounds_OnlyWhileSelectedAndTheOverlayIsOn()
    {
        var host = new HeadlessHost();
        var drawing = DevelopmentDrawing.Of(host.Scene);
        var box = host.Scene.CreateObject("box");
        box.AddComponent<MeshFilter>().mesh = Primitives.Cube(2f);
        box.AddComponent<MeshRenderer>();
        box.AddComponent<DrawGizmos>();
        var other = host.Scene.CreateObject("other");

        host.Step();
        // The overlay has not been switched on yet, so nothing may be drawn.
        Assert.Empty(drawing.Shapes);

        drawing.Enabled = true;
        host.Step();
        var shape = Assert.Single(drawing.Shapes);
        // B carries the full size of the box: a cube of edge 2 gives (2, 2, 2), not half extents.
        Assert.Equal((DevelopmentShapeKind.WireBox, new Vector3(2f, 2f, 2f), Color.Blue), (shape.Kind, shape.B, shape.Color));

        // The test had set no selection until now; choosing another object is what removes the
        // box.
        drawing.Selected = other;
        host.Step();
        Assert.Empty(drawing.Shapes);
    }
}
