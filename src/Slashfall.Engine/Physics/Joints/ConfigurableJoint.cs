/*
 * Turns six per-axis motion settings into solver constraints between this object's body and the
 * other one. Build handles the linear axes first, then the angular ones, and adds what it creates
 * to the joint's inherited Constraints list. Where several axes are locked together, one combined
 * constraint replaces separate ones. Snapshot gathers the settings that shape the result, so
 * AcceptSettings can store them and SettingsChanged can compare against them later.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics.Joints;

/// <summary>How a configurable joint treats one axis.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>
/// A joint whose three linear and three angular axes are each locked, limited or free. X is
/// <see cref="Joint.axis"/>, Y is <see cref="secondaryAxis"/>, Z is their cross product, all in this
/// object's frame. Linear limits are ± <see cref="linearLimit"/> along each limited axis; angular
/// limits are in degrees from the pose the joint was built in.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>
    /// Only the part at right angles to the main axis counts: with axis (1,0,0), a value of (1,1,0)
    /// gives Y as (0,1,0). If the two are parallel, JointFrame.From picks a substitute direction.
    /// </summary>
    public Vector3 secondaryAxis = Vector3.UnitY;

    /// <summary>
    /// While all six motions stay Free, Build creates no constraint, so the bodies move
    /// independently of each other.
    /// </summary>
    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;

    /// <summary>How far the anchor may move along each limited linear axis.</summary>
    public float linearLimit;

    public float lowAngularXLimit;
    public float highAngularXLimit;

    /// <summary>Swing limit about Y (toward Z), degrees.</summary>
    public float angularYLimit;

    /// <summary>Swing limit about Z (toward Y), degrees.</summary>
    public float angularZLimit;

    private (Vector3, Vector3, Vector3, int, int, float, float, float, float, float) _built;

    internal override void Build(Jitter2.World world, JBody own, JBody other, in JointFrame frame)
    {
        BuildLinear(world, own, other, frame);
        BuildAngular(world, own, other, frame);
    }

    private void BuildLinear(Jitter2.World world, JBody own, JBody other, in JointFrame frame)
    {
        // With all three axes locked the anchor cannot move at all, which one ball socket
        // expresses in place of three planes.
        if (xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(other, own);
            socket.Initialize(frame.Anchor);
            Constraints.Add(socket);
            return;
        }

        AddPlane(world, own, other, frame.Axis, frame.Anchor, xMotion);
        AddPlane(world, own, other, frame.Secondary, frame.Anchor, yMotion);
        AddPlane(world, own, other, frame.Tertiary, frame.Anchor, zMotion);
    }

    /// <summary>
    /// Limits the anchor's travel along one world-space normal, leaving movement across it to the
    /// other axes' planes. Both bodies start from the same anchor point, so the offset is measured
    /// from zero at build time.
    /// </summary>
    private void AddPlane(Jitter2.World world, JBody own, JBody other, Vector3 normal, Vector3 anchorPoint, ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free)
        {
            return;
        }

        // The sign is dropped, so -0.2 and 0.2 both allow -0.2 to 0.2; a non-finite limit leaves
        // no travel.
        var reach = float.IsFinite(linearLimit) ? MathF.Abs(linearLimit) : 0f;
        var limit = motion == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-reach, reach);
        var plane = world.CreateConstraint<PointOnPlane>(other, own);
        plane.Initialize(normal, anchorPoint, anchorPoint, limit);
        Constraints.Add(plane);
    }

    /// <summary>
    /// The cases run from most to least restricted, and the first two return early so that a cone
    /// or twist limit is not stacked on a constraint that already covers those axes.
    /// </summary>
    private void BuildAngular(Jitter2.World world, JBody own, JBody other, in JointFrame frame)
    {
        var swingLocked = angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked;
        if (swingLocked && angularXMotion == ConfigurableJointMotion.Locked)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(other, own);
            fixedAngle.Initialize();
            Constraints.Add(fixedAngle);
            return;
        }

        if (swingLocked)
        {
            // Only the twist axis turns: a hinge about X.
            var hinge = world.CreateConstraint<HingeAngle>(other, own);
            // A free X still needs the hinge with a full range, because the hinge is what keeps Y
            // and Z locked.
            hinge.Initialize(frame.Axis, angularXMotion == ConfigurableJointMotion.Free ? AngularLimit.Full : TwistRange());
            Constraints.Add(hinge);
            return;
        }

        if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
        {
            // The solver's cone is elliptical: a locked swing axis becomes the narrowest cone it allows.
            var cone = world.CreateConstraint<EllipticalConeLimit>(other, own);
            // Turning about Y swings the X axis toward Z, so the Z direction goes in as the cone's
            // reference and Y's limit comes first.
            cone.Initialize(frame.Axis, frame.Axis, frame.Tertiary, SwingLimit(angularYMotion, angularYLimit), SwingLimit(angularZMotion, angularZLimit));
            Constraints.Add(cone);
        }

        // A free twist needs no constraint here, since the cone above restricts swing alone.
        if (angularXMotion != ConfigurableJointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(other, own);
            twist.Initialize(frame.Axis, frame.Axis, angularXMotion == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : TwistRange());
            Constraints.Add(twist);
        }
    }

    /// <summary>
    /// Reversed finite limits are swapped, then held within 179 degrees either way: low 40 and high
    /// -200 give -179 to 40.
    /// </summary>
    private AngularLimit TwistRange()
    {
        var low = float.IsFinite(lowAngularXLimit) ? Math.Clamp(MathF.Min(lowAngularXLimit, highAngularXLimit), -179f, 179f) : 0f;
        var high = float.IsFinite(highAngularXLimit) ? Math.Clamp(MathF.Max(lowAngularXLimit, highAngularXLimit), -179f, 179f) : 0f;
        return AngularLimit.FromDegree(low, high);
    }

    /// <summary>
    /// Gives the cone's half-angle for one swing axis. The cone needs a value for both axes even
    /// when just one is restricted, so a free axis gets the widest, 177. A limited axis ignores
    /// sign and stays within 0.5 to 177: -30 becomes 30, and 0 becomes 0.5.
    /// </summary>
    private static AngularLimit SwingLimit(ConfigurableJointMotion motion, float degrees)
    {
        var angle = motion switch
        {
            ConfigurableJointMotion.Locked => 0.5f,
            ConfigurableJointMotion.Free => 177f,
            _ => float.IsFinite(degrees) ? Math.Clamp(MathF.Abs(degrees), 0.5f, 177f) : 177f,
        };
        return new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(angle));
    }

    internal override Vector3 SecondaryAxisLocal => secondaryAxis;

    internal override bool SettingsChanged() => _built != Snapshot();

    internal override void AcceptSettings() => _built = Snapshot();

    /// <summary>
    /// Each motion is 0, 1 or 2 and so fits in two bits: Locked, Limited, Free packs to 0 + 4 + 32
    /// = 36. A new field that affects Build must be added here too, or changing it will go
    /// unnoticed.
    /// </summary>
    private (Vector3, Vector3, Vector3, int, int, float, float, float, float, float) Snapshot() => (
        anchor,
        axis,
        secondaryAxis,
        (int)xMotion | ((int)yMotion << 2) | ((int)zMotion << 4),
        (int)angularXMotion | ((int)angularYMotion << 2) | ((int)angularZMotion << 4),
        linearLimit,
        lowAngularXLimit,
        highAngularXLimit,
        angularYLimit,
        angularZLimit);
}
