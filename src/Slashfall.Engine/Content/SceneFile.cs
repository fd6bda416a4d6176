using System.Numerics;

namespace Slashfall.Engine.Content;

/// <summary>
/// Loads scene JSON into a scene (the format is in Content/FORMAT.md). The objects are built
/// detached and filled; only when the whole file has read cleanly do they join the scene, and
/// then their creation and enable callbacks run, with every loaded object already in place.
/// A bad file adds nothing and logs one error naming the file, the JSON path and what was expected.
/// </summary>
public static class SceneFile
{
    /// <summary>
    /// Loads <paramref name="json"/>, named <paramref name="fileName"/> in messages, adding its objects
    /// at the top level. Template instances need <paramref name="content"/> to find their templates.
    /// </summary>
    public static ContentLoadResult Load(Scene scene, string json, string fileName, ContentFolder? content = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(json);
        var context = new ReadContext(fileName, new ReferenceScope(), content);
        List<GameObject> roots;
        try
        {
            var file = JsonText.Parse(json, fileName);
            roots = new SceneBuilder(scene, content).BuildScene(file, context);
        }
        catch (ContentException e)
        {
            return ContentLoadResult.Failed(e.Error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours or of a component's constructor: still one error, still nothing added.
            return ContentLoadResult.Failed(new ContentError(fileName, "$", $"could not load: {e.GetType().Name}: {e.Message}"));
        }

        Attach(scene, roots, null, null);
        return ContentLoadResult.Loaded(roots);
    }

    /// <summary>Builds template <paramref name="name"/> of <paramref name="content"/> as one new hierarchy.</summary>
    internal static ContentLoadResult Instantiate(Scene scene, ContentFolder content, string name, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        GameObject root;
        try
        {
            root = new SceneBuilder(scene, content).BuildTemplate(name);
        }
        catch (ContentException e)
        {
            return ContentLoadResult.Failed(e.Error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return ContentLoadResult.Failed(new ContentError(ContentFolder.TemplatePath(name), "$", $"could not load: {e.GetType().Name}: {e.Message}"));
        }

        Attach(scene, [root], parent, placement);
        return ContentLoadResult.Loaded([root]);
    }

    /// <summary>The only step that touches the live scene: link, place, compute activity, then run the callbacks.</summary>
    private static void Attach(Scene scene, IReadOnlyList<GameObject> roots, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        foreach (var root in roots)
        {
            if (parent is null)
            {
                scene.AddRoot(root);
            }
            else
            {
                root.Transform.AttachInitial(parent);
            }

            if (placement is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }

            SetActiveInHierarchy(root, parent is null || parent.GameObject.ActiveInHierarchy);
        }

        foreach (var root in roots)
        {
            scene.RegisterHierarchy(root);
        }
    }

    private static void SetActiveInHierarchy(GameObject obj, bool parentActive)
    {
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
        foreach (var child in obj.Transform.Children)
        {
            SetActiveInHierarchy(child.GameObject, obj.ActiveInHierarchy);
        }
    }
}
