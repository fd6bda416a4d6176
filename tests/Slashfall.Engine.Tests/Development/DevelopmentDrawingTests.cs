/*
 * Checks the overlay that collects debug shapes for a scene: when it exists, when it accepts
 * shapes and how long they stay. GizmoProbe is a provider which the overlay asks to draw, while
 * DrawsOnce pushes shapes itself from Update through IfOn. The tests read the Shapes list after
 * stepping a host, or directly after switching the overlay.
 */
using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Development;

public sealed class DevelopmentDrawingTests
{
    private sealed class GizmoProbe : Component, IDrawsGizmos
    {
        public int Calls { get; private set; }

        public void DrawGizmos(DevelopmentDrawing draw)
        {
            Calls++;
            draw.WireSphere(Transform.Position, 1f, Color.Green);
        }
    }

    private sealed class DrawsOnce : Component
    {
        public int OnFrame;

        protected internal override void Update()
        {
            // IfOn gives null while the overlay is missing or off, so the pattern skips the
            // drawing without creating anything. The line gets no duration and lasts one frame;
            // the box asks for 0.25 s.
            if (Time.FrameCount == OnFrame && DevelopmentDrawing.IfOn(Scene) is { } draw)
            {
                draw.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
                draw.WireBox(Vector3.Zero, Vector3.One, Color.Blue, seconds: 0.25f);
            }
        }
    }

    [Fact]
    public void IfOn_NeverCreatesTheOverlay_AndIsNullWhileItIsOff()
    {
        var scene = new Scene();

        Assert.Null(DevelopmentDrawing.IfOn(scene));
        Assert.Null(scene.GetSystem<DevelopmentDrawing>());

        // Of creates the overlay where IfOn does not, but it starts switched off, so IfOn still
        // returns null.
        DevelopmentDrawing.Of(scene);
        Assert.Null(DevelopmentDrawing.IfOn(scene));
    }

    [Fact]
    public void Off_DropsShapes_AndAsksNoProvider()
    {
        var host = new HeadlessHost();
        var drawing = DevelopmentDrawing.Of(host.Scene);
        var probe = host.Scene.CreateObject("probe").AddComponent<GizmoProbe>();

        // A shape sent while the overlay is off is dropped, not kept for later.
        drawing.Line(Vector3.Zero, Vector3.One, Color.Red);
        host.RunFrames(3);

        Assert.Empty(drawing.Shapes);
        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void OneFrameShape_ShowsForItsFrameOnly_TimedShapeStaysForItsSeconds()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var drawing = DevelopmentDrawing.Of(host.Scene);
        drawing.Enabled = true;
        // Frame 2 is the second step, so the first one leaves the list empty.
        host.Scene.CreateObject("drawer").AddComponent<DrawsOnce>().OnFrame = 2;
        host.Step();
        Assert.Empty(drawing.Shapes);

        host.Step();
        Assert.Equal(2, drawing.Shapes.Count);

        // One frame later the line is gone, while the box has used up just 0.1 of its 0.25 s.
        // Three more frames take it past its end.
        host.Step();
        Assert.Equal(DevelopmentShapeKind.WireBox, Assert.Single(drawing.Shapes).Kind);

        host.RunFrames(3);
        Assert.Empty(drawing.Shapes);
    }

    [Fact]
    public void On_AsksLiveProvidersOncePerFrame_AndSwitchingOffClearsEverything()
    {
        var host = new HeadlessHost();
        var drawing = DevelopmentDrawing.Of(host.Scene);
        var probe = host.Scene.CreateObject("probe").AddComponent<GizmoProbe>();
        var hidden = host.Scene.CreateObject("hidden").AddComponent<GizmoProbe>();
        // An inactive object's provider is not asked, so its count stays at 0.
        hidden.GameObject.SetActive(false);
        drawing.Enabled = true;

        host.RunFrames(2);

        Assert.Equal(2, probe.Calls);
        Assert.Equal(0, hidden.Calls);
        // Two frames drew two spheres, yet one remains: each frame's gizmos replace those of the
        // frame before.
        Assert.Single(drawing.Shapes);

        // Clearing happens in the switch itself; no step is needed before the list is empty.
        drawing.Enabled = false;
        Assert.Empty(drawing.Shapes);
    }

    [Fact]
    public void IsSelected_EveryObjectWhileNothingIsSelected_ThenOnlyTheSelectedOne()
    {
        var scene = new Scene();
        var drawing = DevelopmentDrawing.Of(scene);
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");

        // With no selection the answer is true for both objects, so gizmos limited to the
        // selection show everywhere until something is picked.
        Assert.True(drawing.IsSelected(a) && drawing.IsSelected(b));

        drawing.Selected = a;
        Assert.True(drawing.IsSelected(a));
        Assert.False(drawing.IsSelected(b));
    }
}
