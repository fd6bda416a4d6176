using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Slashfall.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics.Joints;

/// <summary>
/// Ties the rigid body on this object to <see cref="connectedBody"/> (or to the world when that is
/// empty). The joint is built from the bodies' placement when it first becomes live; destroying the
/// joint, either body or their objects removes it.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; empty ties this body to a fixed point in the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint's pivot in this object's own frame.</summary>
    public Vector3 anchor;

    /// <summary>The joint's main axis in this object's own frame.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>
    /// Whether the two connected bodies collide with each other. Limbs of a ragdoll whose colliders
    /// already overlap when collision is turned on never do: they would push apart against the
    /// joint for ever.
    /// </summary>
    public bool enableCollision;

    internal PhysicsWorld? World;
    internal readonly List<Constraint> Constraints = [];
    internal Rigidbody? BuiltBody;
    internal Rigidbody? BuiltConnected;
    internal bool Pending;
    internal bool IgnoringPair;
    internal bool OverlapChecked;
    internal bool StartedOverlapping;
    internal bool Registered;

    private bool _warnedMissingBody;

    /// <summary>Whether the joint is holding its bodies now.</summary>
    public bool IsBuilt => BuiltBody is not null;

    protected internal override void OnEnable() => Scene.Physics().AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Adds the solver constraints between <paramref name="own"/> (this object's body) and <paramref name="other"/>.</summary>
    internal abstract void Build(Jitter2.World world, JBody own, JBody other, in JointFrame frame);

    /// <summary>True when a field that shapes the joint changed since it was built.</summary>
    internal abstract bool SettingsChanged();

    internal abstract void AcceptSettings();

    /// <summary>True for joints between limbs, which are modelled overlapping around their pivot.</summary>
    internal virtual bool HoldsOverlappingLimbs => false;

    /// <summary>The second axis of the joint's frame, in this object's own frame.</summary>
    internal abstract Vector3 SecondaryAxisLocal { get; }

    internal void WarnMissingBody()
    {
        if (!_warnedMissingBody)
        {
            _warnedMissingBody = true;
            Diagnostics.Log.Warning($"{GameObject.Name}: {GetType().Name} needs a rigid body on the same object; it holds nothing until one is added", this);
        }
    }

}

/// <summary>The joint's pivot and axes in world space, taken from this object when the joint is built.</summary>
internal readonly record struct JointFrame(Vector3 Anchor, Vector3 Axis, Vector3 Secondary, Vector3 Tertiary)
{
    public static JointFrame From(Transform transform, Vector3 anchor, Vector3 axis, Vector3 secondary)
    {
        var primary = MathUtil.NormalizeOrZero(transform.TransformDirection(axis));
        if (primary == Vector3.Zero)
        {
            primary = transform.Right;
        }

        var second = transform.TransformDirection(secondary);
        second -= primary * Vector3.Dot(second, primary);
        if (second.LengthSquared() < 1e-8f)
        {
            var helper = MathF.Abs(primary.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            second = helper - (primary * Vector3.Dot(helper, primary));
        }

        second = Vector3.Normalize(second);
        return new JointFrame(transform.TransformPoint(anchor), primary, second, Vector3.Cross(primary, second));
    }
}
