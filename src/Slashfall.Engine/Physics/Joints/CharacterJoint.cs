using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics.Joints;

/// <summary>
/// A ball socket for ragdoll limbs: the limb turns freely about <see cref="Joint.anchor"/> within a
/// swing cone around <see cref="Joint.axis"/> (<see cref="swing1Limit"/> toward
/// <see cref="swingAxis"/>, <see cref="swing2Limit"/> across it) and a twist range about the axis.
/// Angles in degrees, measured from the pose the joint was built in.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The direction, in this object's frame, that <see cref="swing1Limit"/> measures toward.</summary>
    public Vector3 swingAxis = Vector3.UnitY;

    public float lowTwistLimit = -20f;

    public float highTwistLimit = 70f;

    public float swing1Limit = 40f;

    public float swing2Limit = 40f;

    private (Vector3, Vector3, Vector3, float, float, float, float) _built;

    internal override void Build(Jitter2.World world, JBody own, JBody other, in JointFrame frame)
    {
        var socket = world.CreateConstraint<BallSocket>(other, own);
        socket.Initialize(frame.Anchor);
        Constraints.Add(socket);

        var cone = world.CreateConstraint<EllipticalConeLimit>(other, own);
        cone.Initialize(frame.Axis, frame.Axis, frame.Secondary, Swing(swing1Limit), Swing(swing2Limit));
        Constraints.Add(cone);

        var twist = world.CreateConstraint<TwistAngle>(other, own);
        var low = MathF.Min(lowTwistLimit, highTwistLimit);
        var high = MathF.Max(lowTwistLimit, highTwistLimit);
        twist.Initialize(frame.Axis, frame.Axis, AngularLimit.FromDegree(Math.Clamp(low, -179f, 179f), Math.Clamp(high, -179f, 179f)));
        Constraints.Add(twist);
    }

    internal override Vector3 SecondaryAxisLocal => swingAxis;

    internal override bool HoldsOverlappingLimbs => true;

    internal override bool SettingsChanged() =>
        _built != (anchor, axis, swingAxis, lowTwistLimit, highTwistLimit, swing1Limit, swing2Limit);

    internal override void AcceptSettings() =>
        _built = (anchor, axis, swingAxis, lowTwistLimit, highTwistLimit, swing1Limit, swing2Limit);

    /// <summary>The solver takes a cone half-angle strictly between 0 and 180 degrees.</summary>
    private static AngularLimit Swing(float degrees)
    {
        var clamped = float.IsFinite(degrees) ? Math.Clamp(MathF.Abs(degrees), 0.5f, 177f) : 177f;
        return new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(clamped));
    }
}
