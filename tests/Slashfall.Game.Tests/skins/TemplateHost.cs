using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Tests.Skins;

/// <summary>
/// A headless scene on a fresh installation (nothing stored) with the game's own content, its
/// materials and meshes registered, for tests that spawn the game's templates one by one.
/// Disposing puts the services back as they were.
/// </summary>
internal sealed class TemplateHost : IDisposable
{
    private readonly GameServices _previous = GameServices.Current;

    public TemplateHost()
    {
        GameServices.Current = _previous with { Settings = Settings, Content = Content };
        RenderAssets.Register(Content.Root);
        MeshAssets.Register(Content);
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    /// <summary>The stored settings the game reads, empty at the start.</summary>
    public StoredSettings Settings { get; } = StoredSettings.CreateInMemory();

    public ContentFolder Content { get; } = new(SourceTree.Content);

    /// <summary>The first root of <paramref name="template"/>, spawned and one frame on.</summary>
    public GameObject Spawn(string template)
    {
        var result = Content.TryInstantiate(Scene, template);
        Assert.True(result.Succeeded, result.Error?.ToString());
        Host.Step();
        return result.Roots[0];
    }

    public void Dispose() => GameServices.Current = _previous;
}
