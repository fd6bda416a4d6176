/*
 * Queues destroy requests and carries them out in the last steps of Tick. RunTimedDestroys first
 * moves delayed requests that have come due into the queue, then ProcessDestroyed works through
 * it, so an expired timer takes effect in that same frame. A queued object goes down with its
 * whole subtree, a queued component alone; both end in Finish. The queue is a list paired with a
 * set, filled and cleared together, and RefreshLive consults the set through IsPendingDestroy so
 * that a queued component is not made live again.
 */
namespace Slashfall.Engine;

/// <summary>
/// Deferred destruction. <see cref="Destroy(EngineObject)"/> only marks; the object and its
/// components stay usable for the rest of the frame, and at its end they get their disable and
/// destroy callbacks, leave the hierarchy and report <see cref="EngineObject.IsDestroyed"/>.
/// </summary>
public sealed partial class Scene
{
    private readonly List<EngineObject> _pendingDestroy = [];
    /// <summary>
    /// Rejects a second request for the same target and answers IsPendingDestroy without a scan;
    /// the list beside it keeps request order and can be indexed while it grows.
    /// </summary>
    private readonly HashSet<EngineObject> _pendingDestroySet = [];
    private readonly List<(EngineObject Target, double At)> _timedDestroys = [];
    private readonly List<GameObject> _destroyScratch = [];

    /// <summary>Destroys an object (with its children and components) or a component at the end of this frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (target is Transform transform)
        {
            Diagnostics.Log.Error($"a transform cannot be destroyed on its own; destroy {transform.GameObject.Name} instead", transform);
            return;
        }

        if (_pendingDestroySet.Add(target))
        {
            _pendingDestroy.Add(target);
        }
    }

    /// <summary>Destroys after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(EngineObject? target, float seconds)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (seconds <= 0f)
        {
            Destroy(target);
            return;
        }

        _timedDestroys.Add((target, Time.Time + seconds));
    }

    /// <summary>True between the destroy call and the end of the frame.</summary>
    public bool IsPendingDestroy(EngineObject target)
    {
        if (_pendingDestroySet.Count == 0)
        {
            return false;
        }

        if (_pendingDestroySet.Contains(target))
        {
            return true;
        }

        // A component also counts as pending through its own object, but a queued ancestor further
        // up is not looked at.
        return target is Component c && _pendingDestroySet.Contains(c.GameObject);
    }

    private void RunTimedDestroys()
    {
        // Walks backwards so RemoveAt shifts only entries already visited; timers due in the same
        // frame are therefore queued last added first.
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            // The small tolerance absorbs rounding in the summed clock: an entry for 2.0 already
            // fires at 1.99999995.
            if (Time.Time >= _timedDestroys[i].At - 1e-7)
            {
                Destroy(_timedDestroys[i].Target);
                _timedDestroys.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroyed()
    {
        // Destroy callbacks may destroy more; those go in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            // The IsDestroyed guards matter when a parent and its child are both queued: the
            // parent's teardown marks the child, whose own entry is then skipped.
            switch (_pendingDestroy[i])
            {
                case GameObject obj when !obj.IsDestroyed:
                    DestroyNow(obj);
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyNow(component);
                    break;
            }
        }

        _pendingDestroy.Clear();
        _pendingDestroySet.Clear();
    }

    private void DestroyNow(GameObject root)
    {
        // The subtree is gathered before any callback runs, so an object that a callback moves
        // elsewhere is still destroyed. Callbacks that call Destroy only queue, leaving this
        // shared list intact.
        _destroyScratch.Clear();
        Collect(root, _destroyScratch);
        foreach (var obj in _destroyScratch)
        {
            foreach (var component in obj.Components)
            {
                if (component.IsLive)
                {
                    component.IsLive = false;
                    Unlist(component);
                    Invoke(component, static c => c.OnDisable(), nameof(Component.OnDisable));
                }
            }
        }

        // A second pass, so every OnDisable in the subtree has run before the first OnDestroy.
        foreach (var obj in _destroyScratch)
        {
            Routines.StopAllOn(obj);
            foreach (var component in obj.Components)
            {
                Finish(component);
            }

            obj.IsDestroyed = true;
        }

        // Only the root is unlinked; its descendants stay attached to it.
        var parent = root.Transform.Parent;
        if (parent is null)
        {
            RemoveRoot(root);
        }
        else
        {
            parent.RemoveChildLink(root.Transform);
            root.Transform.ClearParentLink();
        }

        _destroyScratch.Clear();
    }

    private void DestroyNow(Component component)
    {
        if (component.IsLive)
        {
            component.IsLive = false;
            Unlist(component);
            Invoke(component, static c => c.OnDisable(), nameof(Component.OnDisable));
        }

        Routines.StopAll(component);
        Finish(component);
        component.GameObject.DetachComponent(component);
    }

    private void Finish(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // A component whose Awake was never run gets no OnDestroy, though the systems are still
        // told about it.
        if (component.Awoken)
        {
            Invoke(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        }

        WalkSystems(new ComponentDestroyedHook(component));

        if (component is Camera camera)
        {
            RemoveCamera(camera);
        }

        component.IsDestroyed = true;
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }
}
