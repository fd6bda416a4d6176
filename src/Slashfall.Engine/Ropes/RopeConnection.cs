using System.Numerics;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// Ties one particle of the rope on this object to something else: a transform (either way) or a
/// rigid body (pulled, or pulling back). Connections act in their order on the object, in every
/// fixed step; destroying one takes effect at the end of the frame.
/// </summary>
public sealed partial class RopeConnection : Component
{
    /// <summary>What the particle is tied to and which way the pull goes.</summary>
    public RopeConnectionKind kind;

    /// <summary>The attached particle, counted from the rope's first particle.</summary>
    public int particleIndex;

    /// <summary>The transform of the two pin kinds. A rope pinned to no transform is held where its particle was.</summary>
    public Transform? target;

    /// <summary>The body of the two rigid-body kinds.</summary>
    public Rigidbody? rigidbody;

    /// <summary>How strongly the rope calms its body, per second (0 lets it move freely).</summary>
    public float rigidbodyDamping;

    /// <summary>Attachment point in the target's (or the rigid body's) local space.</summary>
    public Vector3 targetOffset;

    private readonly RopeAttachment _attachment = new();
    private Vector3 _lastPoint;
    private bool _hasLastPoint;

    /// <summary>True for a copy that a split left on the piece that does not hold its particle: it is being destroyed and never acts.</summary>
    public bool IsDropped { get; private set; }

    /// <summary>The rope this connection belongs to (the one on the same object).</summary>
    public Rope? Rope => GameObject.GetComponent<Rope>();

    /// <summary>The attachment as the solver saw it in the last step (for the body kinds, what the rope did to the body).</summary>
    public RopeAttachment Attachment => _attachment;

    /// <summary>
    /// Where the connection holds on, in world space: the offset point of its body or target, else
    /// the particle itself, else this object's position.
    /// </summary>
    public Vector3 WorldAttachmentPoint
    {
        get
        {
            if (BodyPoint(out var bodyPoint))
            {
                return bodyPoint;
            }

            if (target.IsAlive())
            {
                return target.TransformPoint(targetOffset);
            }

            var rope = Rope;
            return rope is { IsReady: true } && (uint)particleIndex < (uint)rope.ParticleCount
                ? rope.GetParticlePosition(particleIndex)
                : Transform.Position;
        }
    }

    internal bool Acts => !IsDropped && !IsDestroyed && IsActiveAndEnabled;

    internal void Drop()
    {
        IsDropped = true;
        Scene.Destroy(this);
    }

    internal void BeforeStep(RopeChain chain, float dt)
    {
        if ((uint)particleIndex >= (uint)chain.ParticleCount)
        {
            return;
        }

        switch (kind)
        {
            case RopeConnectionKind.PinRopeToTransform:
                var point = target.IsAlive()
                    ? target.TransformPoint(targetOffset)
                    : _hasLastPoint ? _lastPoint : chain.GetPosition(particleIndex);
                _attachment.Mode = RopeAttachmentMode.PinParticle;
                _attachment.Particle = particleIndex;
                _attachment.TargetStart = _hasLastPoint ? _lastPoint : point;
                _attachment.TargetEnd = point;
                _lastPoint = point;
                _hasLastPoint = true;
                chain.Attachments.Add(_attachment);
                break;
            case RopeConnectionKind.PullRigidbodyToRope:
            case RopeConnectionKind.TwoWayCoupling:
                PrepareBody(chain, dt);
                break;
        }
    }

    internal void AfterStep(RopeChain chain, float dt)
    {
        if ((uint)particleIndex >= (uint)chain.ParticleCount)
        {
            return;
        }

        switch (kind)
        {
            case RopeConnectionKind.PinTransformToRope when target.IsAlive():
                target.Position += chain.GetPosition(particleIndex) - target.TransformPoint(targetOffset);
                break;
            case RopeConnectionKind.PullRigidbodyToRope:
            case RopeConnectionKind.TwoWayCoupling:
                ApplyToBody(dt);
                break;
        }
    }

}
