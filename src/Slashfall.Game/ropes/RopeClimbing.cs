using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Ropes;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Ropes;

/// <summary>
/// A body clinging to one rope at two hold points, an upper and a lower one. While it clings it is
/// kinematic and follows the two rope particles nearest its holds every physics step, keeping them
/// at their starting distance and weighing them down with whatever rests on it. A cut at or above
/// the lower hold makes it let go: its own state machines hear "Activate Ragdoll", and its rigid
/// body and this component are removed.
/// </summary>
public sealed class RopeClimbing : Component, ICollisionListener
{
    /// <summary>The rope the body clings to.</summary>
    public Rope? rope;

    /// <summary>Upper hold point, along the body's local down axis (so -0.5 is half a unit up).</summary>
    public float extentUp = -0.5f;

    /// <summary>Lower hold point, along the local down axis.</summary>
    public float extentDown = 0.5f;

    /// <summary>Pivot point, along the local up axis.</summary>
    public float extentPivot = 0.5f;

    /// <summary>Upper hold point, along the local right axis.</summary>
    public float extentLeft = -0.5f;

    /// <summary>Lower hold point, along the local right axis.</summary>
    public float extentRight = 0.5f;

    /// <summary>Pivot point, along the local right axis.</summary>
    public float extentPivot2 = 0.5f;

    /// <summary>
    /// A measure of the longitudal stiffness of the plank. That is, how quickly should the particles
    /// on the opposite ropes move to the correct distance between them. (0 to 1.)
    /// </summary>
    public float longitudalStiffness = 0.25f;

    /// <summary>Weight added to the hold particles per unit of mass resting on the body.</summary>
    public float restingRigidbodyMassMultiplier = 5f;

    /// <summary>The body's own rigid body, kinematic while it clings.</summary>
    public Rigidbody? rb;

    /// <summary>Rope particle nearest the upper hold point at start.</summary>
    [NonSerialized]
    public int particleUp;

    /// <summary>Rope particle nearest the lower hold point at start.</summary>
    [NonSerialized]
    public int particleDown;

    /// <summary>Rope particle nearest the pivot point at start.</summary>
    [NonSerialized]
    public int particlePivot;

    /// <summary>Distance between the two hold particles at start.</summary>
    [NonSerialized]
    public float distance;

    /// <summary>Mass of the rigid bodies touching this body, gathered over one physics step.</summary>
    [NonSerialized]
    public float frameTotalMass;

    private static readonly Quaternion HalfTurnAboutUp = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The upper hold point in the body's own space.</summary>
    public Vector3 UpperHold => new(extentLeft, -extentUp, 0f);

    /// <summary>The lower hold point in the body's own space.</summary>
    public Vector3 LowerHold => new(extentRight, -extentDown, 0f);

    /// <summary>The pivot point in the body's own space.</summary>
    public Vector3 Pivot => new(extentPivot2, extentPivot, 0f);

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;

        var up = Transform.TransformPoint(UpperHold);
        var down = Transform.TransformPoint(LowerHold);
        var pivot = Transform.TransformPoint(Pivot);
        if (!rope.IsAlive())
        {
            return;
        }

        particleUp = rope.ClosestParticleToPoint(up);
        particleDown = rope.ClosestParticleToPoint(down);
        particlePivot = rope.ClosestParticleToPoint(pivot);
        Log.Info("particle index up" + particleUp);
        Log.Info("particle index down" + particleDown);
        if (HoldsReadable(rope))
        {
            distance = Vector3.Distance(rope.GetParticlePosition(particleUp), rope.GetParticlePosition(particleDown));
        }
    }

    protected override void FixedUpdate()
    {
        if (!rb.IsAlive())
        {
            return;
        }

        if (!rope.IsAlive())
        {
            rb.isKinematic = false;
            return;
        }

        if (!HoldsReadable(rope))
        {
            return;
        }

        var u = rope.GetParticlePosition(particleUp);
        var d = rope.GetParticlePosition(particleDown);
        Rope.KeepAtDistance(ref u, ref d, distance, longitudalStiffness);

        var r = MathUtil.NormalizeOrZero(u - d);
        if ((u - d).Length() <= 1e-5f)
        {
            r = Vector3.Zero;
        }

        var rotation = Rotations.FromToRotation(Vector3.UnitY, r) * HalfTurnAboutUp;
        rb.MoveRotation(rotation);

        // The midpoint of the two holds goes onto the midpoint of the two particles.
        var offset = new Vector3((extentLeft + extentRight) * 0.5f, -(extentUp + extentDown) * 0.5f, 0f);
        rb.MovePosition(((u + d) * 0.5f) - Vector3.Transform(offset * Transform.LossyScale, rotation));

        rope.SetParticlePosition(particleUp, u);
        rope.SetParticlePosition(particleDown, d);

        var m = (frameTotalMass * restingRigidbodyMassMultiplier) + 1f;
        frameTotalMass = 0f;
        if (rope.GetMassMultiplier(particleUp) > 0f)
        {
            rope.SetMassMultiplier(particleUp, m);
        }

        if (rope.GetMassMultiplier(particleDown) > 0f)
        {
            rope.SetMassMultiplier(particleDown, m);
        }
    }

    void ICollisionListener.OnCollisionStay(Collision collision)
    {
        if (collision.Rigidbody is { } other)
        {
            frameTotalMass += other.mass;
        }
    }

    /// <summary>
    /// The blade cut <see cref="rope"/> at <paramref name="particleIndex"/>; <paramref name="newRope"/>
    /// holds the pieces (slot 0: particles 0 to the cut, slot 1: the rest).
    /// </summary>
    public void RopeSplit(int particleIndex, Rope?[] newRope)
    {
        if (particleDown < particleIndex)
        {
            // Cut below the lower hold: the first piece keeps the particle numbers.
            if (newRope[0] is { } head)
            {
                rope = head;
            }

            return;
        }

        if (newRope[1] is { } tail)
        {
            rope = tail;
        }

        this.SendEventToObject(GameObject, FsmEventNames.ActivateRagdoll);
        Scene.Destroy(rb);
        Scene.Destroy(this);
    }

    private bool HoldsReadable(Rope r) =>
        r.IsReady && (uint)particleUp < (uint)r.ParticleCount && (uint)particleDown < (uint)r.ParticleCount;
}
