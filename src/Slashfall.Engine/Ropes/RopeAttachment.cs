using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>How a particle and the thing it is attached to act on each other.</summary>
public enum RopeAttachmentMode
{
    /// <summary>The particle follows a moving target point; nothing acts back on the target.</summary>
    PinParticle,

    /// <summary>A body is pulled onto the particle; the rope does not feel it.</summary>
    PullBody,

    /// <summary>Particle and body pull on each other, in proportion to their inverse masses.</summary>
    CoupleBody,
}

/// <summary>A rigid body as the rope sees it over one step, in world space.</summary>
public struct RopeBodyState
{
    /// <summary>Centre of mass at the start of the step.</summary>
    public Vector3 Position;

    /// <summary>From the centre of mass to the attachment point, at the start of the step.</summary>
    public Vector3 Anchor;

    /// <summary>Velocity of the centre of mass at the start of the step.</summary>
    public Vector3 LinearVelocity;

    /// <summary>Spin at the start of the step.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Acceleration the body feels during the step (its gravity), applied in every sub-step.</summary>
    public Vector3 Gravity;

    /// <summary>Inverse mass along each world axis (0 on a locked axis, and everywhere for a kinematic or static body).</summary>
    public Vector3 InverseMass;

    /// <summary>World-space inverse inertia tensor (the upper 3x3); zero for a body that cannot turn.</summary>
    public Matrix4x4 InverseInertia;
}

/// <summary>
/// One particle of a <see cref="RopeChain"/> tied to a target for the coming steps. Fill the inputs
/// before <see cref="RopeSolver.Step"/>; the outputs hold what the rope did to the body during it.
/// </summary>
public sealed class RopeAttachment
{
    // The body model carried through the sub-steps: its centre (relative to the rope's origin) and
    // velocity, its spin and how far it has turned since the step began (a rotation vector: turns
    // within one step are small), and the arm to the attachment point as it was at the start.
    internal Vector3 CenterOfMass;
    internal Vector3 Linear;
    internal Vector3 Angular;
    internal Vector3 Turned;
    internal Vector3 Arm;
    internal Vector3 Origin;
    internal int Slot;
    internal bool Active;

    public RopeAttachmentMode Mode { get; set; }

    /// <summary>The attached particle of the chain.</summary>
    public int Particle { get; set; }

    /// <summary>For <see cref="RopeAttachmentMode.PinParticle"/>: the target point at the start of the step.</summary>
    public Vector3 TargetStart { get; set; }

    /// <summary>For <see cref="RopeAttachmentMode.PinParticle"/>: the target point at the end of the step.</summary>
    public Vector3 TargetEnd { get; set; }

    /// <summary>For the body modes: the body at the start of the step.</summary>
    public RopeBodyState Body;

    /// <summary>
    /// Rate per second at which the rope calms the body while attached: its velocities shrink by
    /// exp(-damping x step). 0 lets it move freely.
    /// </summary>
    public float BodyDamping { get; set; }

    /// <summary>After a step: the change of the body's linear velocity caused by the rope.</summary>
    public Vector3 LinearVelocityChange { get; internal set; }

    /// <summary>After a step: the change of the body's angular velocity caused by the rope.</summary>
    public Vector3 AngularVelocityChange { get; internal set; }

    /// <summary>
    /// After a step: where the rope put the body's centre of mass, less where its start velocity
    /// alone would have taken it (start position + start velocity x step); gravity and the rope's
    /// pull are in here.
    /// </summary>
    public Vector3 PositionChange { get; internal set; }

    /// <summary>
    /// After a step: the body's turn over the step beyond what its start spin alone gives, in world
    /// space: multiply it onto (in front of) the rotation the start spin reaches.
    /// </summary>
    public Quaternion RotationChange { get; internal set; } = Quaternion.Identity;
}
