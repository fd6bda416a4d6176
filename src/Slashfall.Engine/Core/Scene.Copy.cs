using System.Numerics;

namespace Slashfall.Engine;

/// <summary>
/// Copying objects. A copy is a deep copy of the hierarchy: new objects with the same names, tags,
/// layers, active flags and local placement, and new components of the same types whose scene-set
/// fields are copied (see <see cref="FieldPlan"/>); every other field keeps the constructor's
/// default. References into the copied hierarchy point at the copies, references outside stay.
/// Creation callbacks run on the copies once the whole hierarchy is in place.
/// </summary>
public sealed partial class Scene
{
    private readonly CopyContext _copyContext = new();
    private readonly List<(Component Original, Component Copy)> _copyPairs = [];

    /// <summary>Copies <paramref name="original"/> to the top level at the original's world placement.</summary>
    public GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, null);

    /// <summary>Copies under <paramref name="parent"/>, keeping the original's local values.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        var copy = CopyHierarchy(original, parent);
        if (parent is null)
        {
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }

        RegisterHierarchy(copy);
        return copy;
    }

    /// <summary>Copies and places the copy at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyHierarchy(original, parent);
        if (parent is null)
        {
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }

        copy.Transform.SetPositionAndRotation(position, rotation);
        RegisterHierarchy(copy);
        return copy;
    }

    private GameObject CopyHierarchy(GameObject original, Transform? parent)
    {
        _copyContext.Clear();
        _copyPairs.Clear();
        var copy = CopyObject(original, parent);
        foreach (var (source, target) in _copyPairs)
        {
            FieldPlan.For(source.GetType()).Copy(source, target, _copyContext);
        }

        _copyPairs.Clear();
        _copyContext.Clear();
        return copy;
    }

    private GameObject CopyObject(GameObject original, Transform? parent)
    {
        var copy = CreateDetachedObject(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActiveSelfRaw(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        copy.Transform.AttachInitial(parent);
        if (parent is null)
        {
            AddRoot(copy);
        }

        copy.ActiveInHierarchy = copy.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        _copyContext.Add(original, copy);
        _copyContext.Add(original.Transform, copy.Transform);

        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = ComponentFactory.Create(component.GetType());
            componentCopy.SetEnabledRaw(component.Enabled);
            copy.AttachComponent(componentCopy);
            _copyContext.Add(component, componentCopy);
            _copyPairs.Add((component, componentCopy));
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CopyObject(child.GameObject, copy.Transform);
            }
        }

        return copy;
    }

    /// <summary>Runs creation and enable callbacks for a hierarchy built without them (copies, loaded scenes).</summary>
    internal void RegisterHierarchy(GameObject root)
    {
        // Gather the tree first: a creation callback may move an object out of it (a trail that
        // detaches its mesh object) or add to it, and every object that was in it still comes alive.
        var objects = new List<GameObject>();
        Gather(root, objects);
        foreach (var obj in objects)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                Register(components[i]);
            }
        }
    }

    private static void Gather(GameObject obj, List<GameObject> objects)
    {
        objects.Add(obj);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Gather(transform.GetChild(i).GameObject, objects);
        }
    }
}
