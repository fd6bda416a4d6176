using System.Numerics;
using Slashfall.Engine.Physics.Joints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Puts an object under physics. A dynamic body moves its transform after every fixed step; a
/// kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies
/// without being pushed. Colliders on this object and on descendants without a nearer rigid body
/// make up its shape. Settings are fields so scenes and copies carry them; changes take effect at
/// the next fixed step or the next call on the body, whichever comes first.
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>Total mass in kilograms; values below 0.0001 are raised to it with a warning.</summary>
    public float mass = 1f;

    /// <summary>Linear drag: the velocity shrinks by a factor 1 / (1 + drag × dt) each step.</summary>
    public float drag;

    /// <summary>Angular drag, read like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Kinematic bodies are moved by their transform, never by forces or contacts.</summary>
    public bool isKinematic;

    /// <summary>Frozen world axes of motion and rotation.</summary>
    public RigidbodyConstraints constraints;

    /// <summary>
    /// Continuous sweeps the body's trigger volumes along the way it moved since the last physics step,
    /// frame by frame, so a fast blade touches every body it passes through. Move such a body with its
    /// transform for a stroke, and with <see cref="Teleport(Vector3)"/> for a jump that must touch nothing.
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode;

    /// <summary>
    /// Fastest spin in radians per second; faster spins are slowed to it. Unlimited by default. A fast
    /// spinning sphere slides its contact point so far within one step that the contact is gone before
    /// it can be reported: balls that are spun hard keep this low.
    /// </summary>
    public float maxAngularVelocity = float.PositiveInfinity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = [];

    // Colliders on other objects than this one: their placement relative to the body is watched.
    internal readonly List<Collider> ChildColliders = [];
    internal readonly List<Joint> Joints = [];
    internal int Id;
    internal int Depth;
    internal int SyncedVersion = -1;
    internal bool ShapesDirty;
    internal int IgnoredPairCount;

    // The limb this body hangs on through its own character joint, while that joint is built.
    internal Rigidbody? LimbParent;
    internal int ScanStamp;

    /// <summary>Centre of mass in the body's own frame (unscaled, relative to the transform).</summary>
    internal Vector3 LocalCenterOfMass;
    internal Vector3 PreStepVelocity;

    // Asleep from before the last step to after it: the solver did not move the body in it.
    internal bool SleptThroughStep;

    /// <summary>Least principal moments of inertia per kilogram, in the body's own frame; zero for none.</summary>
    internal Vector3 InertiaFloorPerKilogram;

    private float _appliedMass = float.NaN;
    private float _appliedDrag = float.NaN;
    private float _appliedAngularDrag = float.NaN;
    private float _appliedStep = float.NaN;
    private bool _appliedGravity;
    private bool _appliedKinematic;
    private RigidbodyConstraints _appliedConstraints = (RigidbodyConstraints)(-1);
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private Vector3 _deltaVelocity;
    private Vector3 _deltaAngularVelocity;
    private bool _hasMoveTarget;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasKinematicTarget;
    private bool _wakeRequested;
    private bool _warnedInertia;

    /// <summary>Linear velocity of the centre of mass in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _pendingVelocity : (Vector3)Body.Velocity;
        set
        {
            if (!PhysicsChecks.Finite(value, this, "velocity"))
            {
                return;
            }

            if (Body is null)
            {
                _pendingVelocity = value;
                return;
            }

            ApplySettings();
            if (Body.MotionType == Jitter2.Dynamics.MotionType.Static)
            {
                return;
            }

            Body.Velocity = MaskLinear(value);
            WakeIfMoving(value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (!PhysicsChecks.Finite(value, this, "angular velocity"))
            {
                return;
            }

            if (Body is null)
            {
                _pendingAngularVelocity = value;
                return;
            }

            ApplySettings();
            Body.AngularVelocity = MaskAngular(value);
            WakeIfMoving(value);
        }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position + Vector3.Transform(LocalCenterOfMass, Transform.Rotation) : (Vector3)Body.Position;

    /// <summary>The body's position as the physics sees it (the transform's position).</summary>
    public Vector3 Position => Body is null ? Transform.Position : (Vector3)Body.Position - Vector3.Transform(LocalCenterOfMass, (Quaternion)Body.Orientation);

    public Quaternion Rotation => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;

    /// <summary>True while the body is asleep: at rest, not simulated until something wakes it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => RequestWake();

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Puts the body at <paramref name="position"/> at once; a continuous body's triggers do not sweep the way there.</summary>
    public void Teleport(Vector3 position)
    {
        if (!PhysicsChecks.Finite(position, this, "teleport"))
        {
            return;
        }

        Transform.Position = position;
        PhysicsWorld.BreakSweep(this);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsChecks.Finite(position, this, "move position"))
        {
            return;
        }

        if (!_hasMoveTarget)
        {
            _targetRotation = Body is null ? Transform.Rotation : Rotation;
        }

        _targetPosition = position;
        _hasMoveTarget = true;
        _hasKinematicTarget = true;
        if (!isKinematic)
        {
            // A dynamic body is teleported, as its transform would be.
            Transform.Position = position;
        }
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsChecks.Finite(rotation, this, "move rotation"))
        {
            return;
        }

        if (!_hasMoveTarget)
        {
            _targetPosition = Body is null ? Transform.Position : Position;
        }

        _targetRotation = Quaternion.Normalize(rotation);
        _hasMoveTarget = true;
        _hasKinematicTarget = true;
        if (!isKinematic)
        {
            Transform.Rotation = rotation;
        }
    }

    protected internal override void OnEnable() => Scene.Physics().AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal void Attach(PhysicsWorld world, JBody body)
    {
        World = world;
        Body = body;
        _appliedMass = float.NaN;
        _appliedDrag = float.NaN;
        _appliedAngularDrag = float.NaN;
        _appliedConstraints = (RigidbodyConstraints)(-1);
        _appliedKinematic = !isKinematic;
        _appliedGravity = !useGravity;
        _hasMoveTarget = false;
        _hasKinematicTarget = false;
        ApplySettings();
        body.Velocity = MaskLinear(_pendingVelocity);
        body.AngularVelocity = MaskAngular(_pendingAngularVelocity);
    }

    internal void Detach()
    {
        if (Body is not null)
        {
            _pendingVelocity = Body.Velocity;
            _pendingAngularVelocity = Body.AngularVelocity;
        }

        Body = null;
        World = null;
        _deltaVelocity = Vector3.Zero;
        _deltaAngularVelocity = Vector3.Zero;
    }

    /// <summary>Pushes changed setting fields into the solver body.</summary>
    internal void ApplySettings()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        if (_appliedKinematic != isKinematic)
        {
            _appliedKinematic = isKinematic;
            body.MotionType = isKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            _hasKinematicTarget = false;
            RequestWake();
        }

        if (_appliedMass != mass)
        {
            _appliedMass = mass;
            ApplyMass();
        }

        if (_appliedGravity != useGravity)
        {
            _appliedGravity = useGravity;
            body.AffectedByGravity = useGravity;
            RequestWake();
        }

        var dt = Scene.Time.FixedDeltaTime;
        var turnDrag = angularDrag + _settlingExtra;
        if (_appliedDrag != drag || _appliedAngularDrag != turnDrag || _appliedStep != dt)
        {
            // Drag is per second; the solver's damping is per step, so a new step size needs new factors.
            _appliedDrag = drag;
            _appliedAngularDrag = turnDrag;
            _appliedStep = dt;
            body.Damping = (DampingFactor(drag, "drag"), DampingFactor(turnDrag, "angular drag"));
        }

        if (_appliedConstraints != constraints)
        {
            _appliedConstraints = constraints;
            body.AllowedMotion = ToMotionAxes(constraints);
        }
    }

    /// <summary>Scales the inertia the shapes give to the body's mass; an inertia the solver cannot use is replaced (see <see cref="BodyInertia"/>).</summary>
    internal void ApplyMass()
    {
        if (Body is null)
        {
            return;
        }

        var m = mass;
        if (!float.IsFinite(m) || m < PhysicsChecks.MinimumMass)
        {
            Diagnostics.Log.Warning($"{GameObject.Name}: rigid body mass {m} raised to {PhysicsChecks.MinimumMass}", this);
            m = PhysicsChecks.MinimumMass;
            mass = m;
            _appliedMass = m;
        }

        if (!BodyInertia.Apply(Body, m, InertiaFloorPerKilogram) && !_warnedInertia)
        {
            _warnedInertia = true;
            Diagnostics.Log.Warning($"{GameObject.Name}: rigid body shapes give no usable inertia; using the solid box of their bounds", this);
        }

        MeasureSettlingSpin(Body);
    }

    private float DampingFactor(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            Diagnostics.Log.Warning($"{GameObject.Name}: rigid body {what} {value} treated as 0", this);
            return 0f;
        }

        var dt = Scene.Time.FixedDeltaTime;
        return Math.Clamp(value * dt / (1f + (value * dt)), 0f, 1f);
    }

    private static Jitter2.Dynamics.MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = Jitter2.Dynamics.MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularZ;
        }

        return axes;
    }

    private Vector3 MaskLinear(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    private Vector3 MaskAngular(Vector3 v) => LimitSpin(new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z));

    private Vector3 LimitSpin(Vector3 v)
    {
        var limit = maxAngularVelocity;
        if (!(limit < float.PositiveInfinity))
        {
            return v;
        }

        limit = MathF.Max(0f, limit);
        var squared = v.LengthSquared();
        return squared > limit * limit ? v * (limit / MathF.Sqrt(squared)) : v;
    }

    private void WakeIfMoving(Vector3 v)
    {
        if (v != Vector3.Zero)
        {
            RequestWake();
        }
    }

    internal void RequestWake()
    {
        if (Body is not null)
        {
            Body.SetActivationState(true);
            _wakeRequested = true;
        }
    }

    /// <summary>
    /// The solver may already have decided, in the step before, to put the body to sleep; a wake asked
    /// for now would then be lost. Asking again after the step makes it stick.
    /// </summary>
    internal void ConfirmWake()
    {
        if (_wakeRequested)
        {
            _wakeRequested = false;
            if (Body is { IsActive: false } body)
            {
                body.SetActivationState(true);
            }
        }
    }
}
