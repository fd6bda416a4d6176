using System.Numerics;
using Jitter2;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>
/// A scene's physics: the solver world, the rigid bodies and colliders that are live, contacts and
/// queries. It steps inside the scene's fixed step at the fixed step size, single-threaded (and so
/// the same run after run) unless <see cref="MultiThreaded"/> is set. Contact callbacks go out on
/// the main thread after the step. Get it with <c>scene.Physics()</c>.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private bool _dirty;
    private bool _bodyOrderDirty;
    private int _nextColliderId;
    private int _nextBodyId;
    private bool _disposed;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World();
        _world.BroadPhaseFilter = new Contacts.ColliderPairFilter(this);
        _queryFilter = new Queries.QueryFilter();
    }

    ~PhysicsWorld() => _world.Dispose();

    /// <summary>The scene's physics world, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));

    public Scene Scene { get; }

    public int Order => 0;

    /// <summary>Which layer pairs collide.</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>Whether queries that follow the global setting report trigger volumes. True by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Step the solver on all cores. Off by default: a single-threaded step gives the same result every run.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// With <see cref="MultiThreaded"/>, keep the solver's worker threads spinning between the fixed
    /// steps of one frame, so each step starts sooner. After the frame's last step they wait for the
    /// next one, leaving the cores to the rest of the frame. Off by default.
    /// </summary>
    public bool PersistentWorkers
    {
        get => _world.ThreadModel == World.ThreadModelType.Persistent;
        set => _world.ThreadModel = value ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
    }

    /// <summary>Whether bodies at rest go to sleep (cheap to keep, woken by contact or by game code). On by default.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>
    /// The height below which a falling body has left the level for good: it stops there and sleeps
    /// until something wakes it. -100 by default, far below any floor.
    /// </summary>
    public float FallLimit { get; set; } = -100f;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (MathUtil.IsFinite(value))
            {
                _world.Gravity = value;
            }
            else
            {
                Diagnostics.Log.Warning($"physics: non-finite gravity {value} refused");
            }
        }
    }

    /// <summary>Live rigid bodies, parents before children.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Live colliders in the order they came alive.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Stops layers <paramref name="layerA"/> and <paramref name="layerB"/> colliding (or lets them again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => LayerCollisions.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => LayerCollisions.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Frees the solver's memory. The world does nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Components must never touch the solver's memory once it is freed.
        foreach (var rb in _bodies)
        {
            rb.Detach();
            rb.Colliders.Clear();
            rb.ChildColliders.Clear();
        }

        foreach (var collider in _colliders)
        {
            collider.Shape = null;
            collider.StaticBody = null;
            collider.Attached = null;
            collider.Bound = false;
            collider.Registered = false;
        }

        foreach (var joint in _joints)
        {
            joint.Constraints.Clear();
            joint.BuiltBody = null;
            joint.BuiltConnected = null;
            joint.Registered = false;
        }

        _bodies.Clear();
        _colliders.Clear();
        _staticColliders.Clear();
        _triggers.Clear();
        _joints.Clear();
        _disposed = true;
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    internal World Solver => _world;

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Id = ++_nextBodyId;
        rb.Depth = DepthOf(rb.Transform);
        rb.Attach(this, body);
        var position = rb.Transform.Position;
        var rotation = rb.Transform.Rotation;
        if (MathUtil.IsFinite(position) && MathUtil.IsFinite(rotation))
        {
            body.Position = position;
            body.Orientation = rotation;
        }
        else
        {
            Diagnostics.Log.Warning($"{rb.GameObject.Name}: non-finite transform refused by physics; body starts at the origin", rb);
        }

        rb.SyncedVersion = rb.Transform.Version;
        rb.ShapesDirty = true;
        _bodies.Add(rb);
        _bodyOrderDirty = true;

        // Colliders below that have no nearer body now belong to this one.
        foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            if (collider.Registered)
            {
                MarkPending(collider);
            }
        }

        JointsBodyAdded();
        _dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        WakeNeighbours(body);
        JointsBodyRemoved(rb);
        foreach (var collider in rb.Colliders)
        {
            if (collider.Shape is not null)
            {
                _shapeOwners.Remove(collider.Shape.ShapeId);
            }

            collider.Shape = null;
            collider.Attached = null;
            collider.Bound = false;
            RemoveTrigger(collider);
            if (collider.Registered)
            {
                MarkPending(collider);
            }
        }

        rb.Colliders.Clear();
        rb.ChildColliders.Clear();

        // Detach reads the body's last velocity, so it goes before the removal.
        rb.Detach();
        _bodies.Remove(rb);
        if (!_disposed)
        {
            _world.Remove(body);
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (_disposed || collider.Registered)
        {
            return;
        }

        collider.World = this;
        collider.Registered = true;
        collider.Id = ++_nextColliderId;
        _colliders.Add(collider);
        MarkPending(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        EndPairs(collider);
        Unbind(collider);
        _colliders.Remove(collider);
    }

    /// <summary>Applies registrations made since the last step, so queries and the step see them.</summary>
    internal void Flush()
    {
        if (!_dirty || _disposed)
        {
            return;
        }

        _dirty = false;
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var collider = _pendingColliders[i];
            collider.PendingBind = false;
            if (collider.Registered)
            {
                Bind(collider);
            }
        }

        _pendingColliders.Clear();
        if (_bodyOrderDirty)
        {
            _bodyOrderDirty = false;

            // Parents write their transforms before their children, so a child's pose is not moved after it is set.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        }

        foreach (var rb in _bodies)
        {
            if (rb.ShapesDirty)
            {
                RebuildBody(rb);
            }
        }

        FlushJoints();
    }

    private void MarkPending(Collider collider)
    {
        if (!collider.PendingBind)
        {
            collider.PendingBind = true;
            _pendingColliders.Add(collider);
        }

        _dirty = true;
    }

    private void Bind(Collider collider)
    {
        var rb = Collider.FindRigidbody(collider, requireLive: true);
        if (collider.Bound)
        {
            if (rb is not null && ReferenceEquals(collider.Attached, rb))
            {
                rb.ShapesDirty = true;
                return;
            }

            Unbind(collider);
        }

        collider.Bound = true;
        collider.AppliedLayer = collider.GameObject.Layer;
        _layersInUse |= 1 << collider.AppliedLayer;
        if (rb is not null)
        {
            collider.Attached = rb;
            rb.Colliders.Add(collider);
            if (!ReferenceEquals(collider.Transform, rb.Transform))
            {
                rb.ChildColliders.Add(collider);
            }

            rb.ShapesDirty = true;
            return;
        }

        var body = _world.CreateRigidBody();
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        body.Tag = collider;
        collider.StaticBody = body;
        _staticColliders.Add(collider);
        BuildStatic(collider);
    }

    private void Unbind(Collider collider)
    {
        if (!collider.Bound)
        {
            return;
        }

        collider.Bound = false;
        RemoveTrigger(collider);
        var shape = collider.Shape;
        collider.Shape = null;
        if (shape is not null)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }

        if (collider.Attached is { } rb)
        {
            collider.Attached = null;
            rb.Colliders.Remove(collider);
            rb.ChildColliders.Remove(collider);
            if (shape is not null && rb.Body is not null && !_disposed)
            {
                rb.Body.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            }

            rb.ShapesDirty = true;
            _dirty = true;
        }
        else if (collider.StaticBody is { } body)
        {
            collider.StaticBody = null;
            _staticColliders.Remove(collider);
            if (!_disposed)
            {
                WakeNeighbours(body);
                _world.Remove(body);
            }
        }
    }

    /// <summary>Places a static collider's own solver body on its transform and gives it a fresh shape.</summary>
    private void BuildStatic(Collider collider)
    {
        var body = collider.StaticBody!;
        var transform = collider.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(rotation))
        {
            Diagnostics.Log.Warning($"{collider.GameObject.Name}: non-finite transform refused by physics", collider);
            collider.SyncedVersion = transform.Version;
            return;
        }

        if (collider.Shape is { } old)
        {
            _shapeOwners.Remove(old.ShapeId);
            body.RemoveShape(old, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            RemoveTrigger(collider);
        }

        collider.AppliedScale = transform.LossyScale;
        collider.AcceptGeometry();
        collider.ShapeIsTrigger = collider.isTrigger;
        var shape = collider.CreateShape(new ShapePlacement(Vector3.Zero, Quaternion.Identity, collider.AppliedScale));
        collider.Shape = shape;
        _shapeOwners[shape.ShapeId] = collider;
        body.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.Orientation = rotation;
        collider.SyncedVersion = transform.Version;
        collider.PlacedStamp = _stamp;
        AddTriggerIfNeeded(collider);
    }

    /// <summary>Moves a static collider whose transform changed; a new scale rebuilds its shape.</summary>
    private void PlaceStatic(Collider collider)
    {
        var transform = collider.Transform;
        if (transform.LossyScale != collider.AppliedScale)
        {
            BuildStatic(collider);
            return;
        }

        var position = transform.Position;
        var rotation = transform.Rotation;
        collider.SyncedVersion = transform.Version;
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(rotation))
        {
            Diagnostics.Log.Warning($"{collider.GameObject.Name}: non-finite transform refused by physics", collider);
            return;
        }

        var body = collider.StaticBody!;
        body.Position = position;
        body.Orientation = rotation;
        collider.PlacedStamp = _stamp;
    }

    /// <summary>Builds a rigid body's shapes from its colliders, centred on their centre of mass, and sets its mass.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        foreach (var collider in rb.Colliders)
        {
            if (collider.Shape is { } old)
            {
                _shapeOwners.Remove(old.ShapeId);
                collider.Shape = null;
                RemoveTrigger(collider);
            }
        }

        body.ClearShapes(Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        var frame = rb.Transform;
        var frameRotation = frame.Rotation;
        var inverseRotation = Quaternion.Conjugate(frameRotation);
        var framePosition = frame.Position;
        var massSum = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in rb.Colliders)
        {
            var t = collider.Transform;
            collider.AppliedScale = t.LossyScale;
            collider.PlacedPosition = ReferenceEquals(t, frame) ? Vector3.Zero : Vector3.Transform(t.Position - framePosition, inverseRotation);
            collider.PlacedRotation = ReferenceEquals(t, frame) ? Quaternion.Identity : Quaternion.Normalize(inverseRotation * t.Rotation);
            collider.SyncedVersion = t.Version;
            collider.PlacedStamp = _stamp;
            collider.AcceptGeometry();
            collider.ShapeIsTrigger = collider.isTrigger;
            collider.AppliedLayer = collider.GameObject.Layer;
            _layersInUse |= 1 << collider.AppliedLayer;
            var shape = collider.CreateShape(new ShapePlacement(collider.PlacedPosition, collider.PlacedRotation, collider.AppliedScale));
            collider.Shape = shape;
            if (!collider.ShapeIsTrigger)
            {
                shape.CalculateMassInertia(out _, out var com, out var shapeMass);
                if (shapeMass > 0f && float.IsFinite(shapeMass))
                {
                    massSum += shapeMass;
                    weighted += (Vector3)com * shapeMass;
                }
            }
        }

        var centre = massSum > 0f ? weighted / massSum : Vector3.Zero;
        if (centre.LengthSquared() > 1e-12f)
        {
            // The solver turns a body about its origin: shift every shape so the origin is the centre of mass.
            foreach (var collider in rb.Colliders)
            {
                collider.Shape = collider.CreateShape(new ShapePlacement(collider.PlacedPosition - centre, collider.PlacedRotation, collider.AppliedScale));
            }
        }
        else
        {
            centre = Vector3.Zero;
        }

        // Placed before the shapes go in: each move of a body with shapes re-files all of them in the broad phase.
        if (MathUtil.IsFinite(framePosition) && MathUtil.IsFinite(frameRotation))
        {
            body.Orientation = frameRotation;
            body.Position = framePosition + Vector3.Transform(centre, frameRotation);
        }

        foreach (var collider in rb.Colliders)
        {
            var shape = collider.Shape!;
            _shapeOwners[shape.ShapeId] = collider;
            body.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            AddTriggerIfNeeded(collider);
        }

        rb.LocalCenterOfMass = centre;
        rb.ApplyMass();

        rb.SyncedVersion = frame.Version;
    }

    /// <summary>Bodies resting on or held by a body that goes away must not sleep on in mid-air.</summary>
    private static void WakeNeighbours(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            Wake(ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1);
        }

        foreach (var constraint in body.Constraints)
        {
            Wake(ReferenceEquals(constraint.Body1, body) ? constraint.Body2 : constraint.Body1);
        }
    }

    private static void Wake(JBody body)
    {
        if (body.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            if (body.Tag is Rigidbody rb)
            {
                rb.RequestWake();
            }
            else
            {
                body.SetActivationState(true);
            }
        }
    }

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    internal Collider? OwnerOfShape(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    internal JBody NullBody => _world.NullBody;
}
