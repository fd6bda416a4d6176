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

    /// <summary>The body's velocity at the end of the step as its own engine left it (gravity included).</summary>
    public Vector3 LinearVelocity;

    public Vector3 AngularVelocity;

    /// <summary>
    /// The acceleration the body's engine gave it over the step. The rope takes it back out of the
    /// velocity and feeds it in again sub-step by sub-step, so a body hanging still ends at rest.
    /// </summary>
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
    // Body model carried through the sub-steps, relative to the rope's origin.
    internal Vector3 CenterOfMass;
    internal Vector3 Arm;
    internal Vector3 Linear;
    internal Vector3 Angular;
    internal Quaternion Turned;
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
    /// After a step: where the rope put the body's centre of mass, less where the body's own
    /// velocity took it (start position + velocity x step). Add it to a body that has already made its step.
    /// </summary>
    public Vector3 PositionChange { get; internal set; }

    /// <summary>
    /// After a step: the rope's share of the body's turn over the step, in world space. Multiply it
    /// onto (in front of) the rotation of a body that has already made its own turn.
    /// </summary>
    public Quaternion RotationChange { get; internal set; } = Quaternion.Identity;
}
