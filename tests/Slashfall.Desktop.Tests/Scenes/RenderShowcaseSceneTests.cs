/*
 * Runs the render showcase scene from the shipped content without a window. Load builds a fresh
 * scene through SceneCatalog for each test, and HeadlessHost then steps it frame by frame. The
 * tests look at what the scene contains, whether its boxes fall and settle, whether the ribbon
 * mesh is rewritten in place, and whether steady frames allocate.
 */
using System.Numerics;
using Slashfall.Desktop.Scenes;
using Slashfall.Desktop.Scenes.RenderShowcase;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Tests.Scenes;

public sealed class RenderShowcaseSceneTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The showcase scene from the content folder shipped next to the tests.</summary>
    internal static Scene Load()
    {
        var ok = new SceneCatalog(Content).TryBuild("render-showcase", new SceneLaunch(Content, Path.GetTempPath(), null, null), out var scene, out var error);
        Assert.True(ok, error);
        return scene!;
    }

    [Fact]
    public void Showcase_LoadsFromContent_WithEveryKindOfRenderData()
    {
        var scene = Load();
        var world = RenderWorld.Of(scene);

        Assert.NotNull(scene.MainCamera);
        Assert.NotNull(world.MainLight);
        Assert.Contains(world.Renderers, r => r is MeshRenderer { Mesh: not null });
        Assert.Contains(world.Renderers, r => r is LineRenderer);
        Assert.Contains(world.Renderers, r => r is TrailRenderer);
        Assert.NotEmpty(world.ParticleSystems);
        Assert.Single(scene.FindComponents<UiButton>());
        Assert.Equal(6, scene.FindComponents<BoxDropper>().Single().boxes.Count);
        Assert.All(world.Renderers, r => Assert.All(r.sharedMaterials, m => Assert.NotNull(m)));

        var ground = scene.Find("Ground")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("textures/checker.png", ground.MainTexture);
        Assert.Equal(new Vector2(50f, 50f), ground.MainTextureScale);
        Assert.Equal("textures/noise.png", ground.GetTexture("_Noise"));
    }

    [Fact]
    public void Showcase_Boxes_FallUnderPhysicsAndComeToRestOnTheGround()
    {
        var host = new HeadlessHost(Load());
        var dropper = host.Scene.FindComponents<BoxDropper>().Single();
        // Far longer than the frames run below, so the boxes are not dropped again before all of
        // them rest.
        dropper.restSecondsBeforeRedrop = 1000f;
        host.Step();
        // After one step the boxes are still high up, which shows that the rest found later comes
        // from falling.
        Assert.All(dropper.boxes, b => Assert.True(b.Transform.Position.Y >= 4.9f));

        Assert.True(host.RunUntil(() => dropper.AllResting, maxFrames: 900));

        foreach (var box in dropper.boxes)
        {
            // Half the box's height is where its centre should lie above the ground. The check
            // allows a fifth less for sinking in: with a Y scale of 1 the centre must be between
            // 0.4 and 2.5.
            var half = box.Transform.LossyScale.Y * 0.5f;
            Assert.True(box.Transform.Position.Y > half * 0.8f && box.Transform.Position.Y < 2.5f, $"{box.Name} rests at {box.Transform.Position}");
        }
    }

    [Fact]
    public void Showcase_EveryFrameRewritesTheRibbonMeshWithoutGrowingIt()
    {
        var host = new HeadlessHost(Load());
        // The first frames give the ribbon time to reach its full size before its array is noted.
        host.RunFrames(30);
        var mesh = host.Scene.Find("Swept Ribbon")!.GetComponent<MeshFilter>()!.mesh!;
        var version = mesh.Version;
        var vertices = mesh.Vertices;

        host.Step();

        Assert.NotEqual(version, mesh.Version);
        // Compares references, not contents: a new array with equal values would fail. Together
        // with the changed version it shows that the vertices were written in place.
        Assert.Same(vertices, mesh.Vertices);
    }

    [Fact]
    public void Showcase_SteadyFrames_AllocateNothing()
    {
        var host = new HeadlessHost(Load());
        // Start-up work and the fall of the boxes get 900 frames to pass before anything is
        // measured.
        host.RunFrames(900);

        // Three windows of 300 frames: a per-frame allocation shows in every one of them, while a
        // one-off (a new contact pair, something made lazily on a loaded machine) lands in one
        // window only.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(300);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The smallest window counts, so a one-off in one or two of them is forgiven. Even one
        // 24-byte object per frame would make 7200 bytes in 300 frames, well over the limit.
        Assert.True(windows.Min() < 2048, $"each window of 300 steady frames allocated: {string.Join(", ", windows)} bytes");
    }
}
