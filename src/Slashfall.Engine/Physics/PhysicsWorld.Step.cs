using Slashfall.Engine.Physics.Joints;

namespace Slashfall.Engine.Physics;

/// <summary>
/// The fixed step: settings and moved transforms go into the solver, the solver steps, dynamic
/// bodies write their transforms back, and contacts are gathered for the after-step callbacks.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int _stamp;

    // Layers of the colliders in the solver, as of the last step or binding: lets queries skip filters.
    private int _layersInUse;

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount => _stamp;

    void ISceneSystem.FixedStep(float fixedDeltaTime) => StepWorld(fixedDeltaTime);

    void ISceneSystem.AfterFixedStep() => DispatchContacts();

    void ISceneSystem.ComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Collider collider:
                RemoveCollider(collider);
                break;
            case Rigidbody rb:
                RemoveBody(rb);
                break;
            case Joint joint:
                RemoveJoint(joint);
                break;
        }
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and its contact callbacks, outside the scene's own fixed step.</summary>
    public void Step(float dt)
    {
        StepWorld(dt);
        DispatchContacts();
    }

    private void StepWorld(float dt)
    {
        if (_disposed || !float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }

        Flush();
        _stamp++;
        SyncIn();
        _dirty |= JointsNeedWork();
        Flush();

        foreach (var rb in _bodies)
        {
            rb.PreStepVelocity = rb.Body!.Velocity;
            rb.SleptThroughStep = !rb.Body.IsActive;
            rb.BeginStep(dt);
        }

        _world.Step(dt, MultiThreaded);
        if (MultiThreaded && PersistentWorkers && Scene.Time.FixedStepsLeft == 0)
        {
            // The frame's last step: workers left spinning until the next frame's would take the
            // cores from everything else that runs in parallel meanwhile (batched rays, the
            // slicer's cuts). The next step wakes them.
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }

        foreach (var rb in _bodies)
        {
            rb.SleptThroughStep &= !rb.Body!.IsActive;
            rb.EndStep();
        }

        // Versions are read only after every write: a parent's write moves its children too.
        foreach (var rb in _bodies)
        {
            rb.SyncedVersion = rb.Transform.Version;
            foreach (var child in rb.ChildColliders)
            {
                child.SyncedVersion = child.Transform.Version;
            }
        }

        GatherCollisions();
        GatherTriggers();
    }

    /// <summary>Carries field changes and transforms moved by game code into the solver.</summary>
    private void SyncIn()
    {
        _scanList.Clear();
        foreach (var rb in _bodies)
        {
            rb.ApplySettings();
            var transform = rb.Transform;
            if (transform.Version != rb.SyncedVersion)
            {
                rb.SyncedVersion = transform.Version;
                var depth = DepthOf(transform);
                if (depth != rb.Depth)
                {
                    // Moved to another parent: keep parents writing before children.
                    rb.Depth = depth;
                    _bodyOrderDirty = true;
                    _dirty = true;
                }

                if (!rb.ShapesDirty && ScaleChanged(rb))
                {
                    rb.ShapesDirty = true;
                    _dirty = true;
                }

                rb.TransformMoved();
            }

            foreach (var child in rb.ChildColliders)
            {
                if (child.Transform.Version != child.SyncedVersion)
                {
                    child.SyncedVersion = child.Transform.Version;
                    if (!ReferenceEquals(Collider.FindRigidbody(child, requireLive: true), rb))
                    {
                        // Moved under another body (or out from under this one).
                        MarkPending(child);
                    }
                    else if (PlacementChanged(rb, child))
                    {
                        rb.ShapesDirty = true;
                        _dirty = true;
                    }
                }
            }
        }

        var layers = 0;
        foreach (var collider in _colliders)
        {
            if (!collider.Bound)
            {
                continue;
            }

            collider.AppliedLayer = collider.GameObject.Layer;
            layers |= 1 << collider.AppliedLayer;
            if (collider.GeometryChanged() || collider.isTrigger != collider.ShapeIsTrigger)
            {
                if (collider.Attached is { } rb)
                {
                    rb.ShapesDirty = true;
                    _dirty = true;
                }
                else
                {
                    BuildStatic(collider);
                }
            }
            else if (collider.StaticBody is not null && collider.Transform.Version != collider.SyncedVersion)
            {
                if (Collider.FindRigidbody(collider, requireLive: true) is not null)
                {
                    // Moved under a rigid body: it belongs to that body now.
                    collider.SyncedVersion = collider.Transform.Version;
                    MarkPending(collider);
                }
                else
                {
                    PlaceStatic(collider);
                }
            }

            collider.Listeners.Refresh(collider.GameObject, collider.Attached?.GameObject);
            if (collider.Listeners.HasCollisions)
            {
                _scanList.Add(collider);
            }
        }

        _layersInUse = layers;
    }

    private static bool ScaleChanged(Rigidbody rb)
    {
        foreach (var collider in rb.Colliders)
        {
            if (collider.Transform.LossyScale != collider.AppliedScale)
            {
                return true;
            }
        }

        return false;
    }

    private static bool PlacementChanged(Rigidbody rb, Collider child)
    {
        var frame = rb.Transform;
        var inverse = System.Numerics.Quaternion.Conjugate(frame.Rotation);
        var position = System.Numerics.Vector3.Transform(child.Transform.Position - frame.Position, inverse);
        var rotation = inverse * child.Transform.Rotation;
        return System.Numerics.Vector3.DistanceSquared(position, child.PlacedPosition) > 1e-8f
            || MathF.Abs(System.Numerics.Quaternion.Dot(rotation, child.PlacedRotation)) < 0.999999f
            || child.Transform.LossyScale != child.AppliedScale;
    }
}
