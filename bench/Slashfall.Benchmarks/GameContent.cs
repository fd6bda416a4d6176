using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Blade;
using Slashfall.Testing;

namespace Slashfall.Benchmarks;

/// <summary>The game's own content for the benchmarks that build its templates: what the game sets up before its first scene.</summary>
internal static class GameContent
{
    /// <summary>The source tree's content folder, with its materials and meshes registered and the game's actions and components known to the machines.</summary>
    public static ContentFolder Open()
    {
        var content = new ContentFolder(SourceTree.Content);
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(CutWarmUp).Assembly);
        return content;
    }

    /// <summary>An empty scene whose state machines are read from <paramref name="content"/>.</summary>
    public static Scene NewScene(ContentFolder content, string name)
    {
        var scene = new Scene(name);
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
        return scene;
    }
}
