using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.Content;

/// <summary>
/// Opens a scene file of a content folder the way the game runs it: the folder's render assets and
/// meshes nameable, its state machines read from the same folder, and the scene able to start over
/// (<see cref="SceneReloader"/>). The executable and the end-to-end tests both open scenes here.
/// </summary>
public static class ContentScene
{
    /// <summary>Loads scene <paramref name="name"/> of <paramref name="content"/> into <paramref name="scene"/>.</summary>
    public static ContentLoadResult Open(Scene scene, ContentFolder content, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
        SceneReloader.AddTo(scene, content, name);
        return content.LoadScene(scene, name);
    }
}
