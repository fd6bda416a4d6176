using System.Numerics;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>
/// Where things of the first level show on the portrait screen: the level loaded headless from the
/// shipped content and settled for a moment, so window tests aim at enemies through the level's own
/// camera instead of at pixels written down by hand.
/// </summary>
internal sealed class LevelLayout
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly Scene _scene;

    private LevelLayout(Scene scene) => _scene = scene;

    /// <summary>The first level after <paramref name="frames"/> headless frames at 540 × 960.</summary>
    public static LevelLayout OfFirstLevel(int frames = 30)
    {
        var data = Directory.CreateTempSubdirectory("slashfall-layout-").FullName;
        var previous = GameServices.Current;

        // A fresh installation that reads the shipped content, started as "--level 1" does: the flow builds the first level at once.
        GameServices.Current = previous with { Settings = StoredSettings.CreateInMemory(), Content = new ContentFolder(Content) };
        try
        {
            var ok = new SceneCatalog(Content).TryBuild("level1", new SceneLaunch(Content, data, 1, null), out var scene, out var error);
            Assert.True(ok, error);
            var host = new HeadlessHost(scene);
            host.RunFrames(frames);
            return new LevelLayout(scene!);
        }
        finally
        {
            GameServices.Current = previous;
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The pixel (from the top-left) where a world point shows.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = _scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World position of the object named <paramref name="name"/>, or of the object at <paramref name="childPath"/> below it ("Hips/Torso").</summary>
    public Vector3 PositionOf(string name, string? childPath = null)
    {
        var found = _scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the first level");
        if (childPath is not null)
        {
            found = found.FindPath(childPath) ?? throw new InvalidOperationException($"no '{childPath}' below '{name}'");
        }

        return found.Transform.Position;
    }
}
