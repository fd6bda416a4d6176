/*
 * Keeps the two sides of each link, a child's parent field and the parent's child list, in step,
 * with the scene's root list holding transforms that have no parent. SetParent does the whole
 * move: check, relink, restore placement, then refresh the active state. AttachInitial and the
 * link helpers change links only, so their callers handle the scene's root list.
 */
namespace Slashfall.Engine;

/// <summary>Parenting.</summary>
public sealed partial class Transform
{
    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: the top level). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Starts at the new parent itself, so parenting to itself is refused too, before any link
        // has changed.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"cannot parent {GameObject.Name} under its own descendant {parent!.GameObject.Name}");
            }
        }

        // Read before relinking, since these getters go through the old parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        _parent?._children.Remove(this);
        if (_parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }

        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? System.Numerics.Vector3.One;
            _localScale = SafeDivide(scale, parentScale);
            Rotation = rotation;
            Position = position;
        }

        // Needed when local values are kept: no setter ran, yet the world placement changed.
        MarkDirty();
        GameObject.Scene.RefreshActiveInHierarchy(GameObject);
    }

    /// <summary>Moves this transform to the top level, keeping its world placement.</summary>
    public void DetachFromParent() => SetParent(null, worldPositionStays: true);

    /// <summary>Moves this child to a new position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        _parent._children.Remove(this);
        // Count is already one lower here: with three children, index 5 clamps to 2, the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Used when an object is created already under a parent (copies, loaded scenes).</summary>
    internal void AttachInitial(Transform? parent)
    {
        _parent = parent;
        parent?._children.Add(this);
        MarkDirtyForce();
    }

    internal void RemoveChildLink(Transform child) => _children.Remove(child);

    internal void ClearParentLink() => _parent = null;

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirtyForce();
    }

    /// <summary>
    /// MarkDirty stops at a transform already dirty, as new ones are; clearing the flag first makes
    /// it reach the children.
    /// </summary>
    private void MarkDirtyForce()
    {
        _dirty = false;
        MarkDirty();
    }

    /// <summary>
    /// A zero parent axis keeps the world scale as local; otherwise 2 under 4 gives 0.5.
    /// </summary>
    private static System.Numerics.Vector3 SafeDivide(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);
}
