using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A ball under physics that, when <see cref="reflection"/> is on, leaves every contact along the
/// mirror image of the direction it had in the last frame, at <see cref="speed"/>, with a fixed spin.
/// </summary>
public sealed class BallBouncer : Component, ICollisionListener, ITriggerListener
{
    /// <summary>The spin given at launch and at every bounce: a torque impulse about the world z axis.</summary>
    public static readonly Vector3 SpinImpulse = new(0f, 0f, 200f);

    /// <summary>Launch direction (normalised before use).</summary>
    public Vector3 initialDirection;

    /// <summary>Bounce on contacts when true; when false the ball is left to plain physics.</summary>
    public bool reflection;

    /// <summary>Launch and bounce speed.</summary>
    public float speed = 1f;

    /// <summary>Kept with the ball's settings; the spin actually given is <see cref="SpinImpulse"/>.</summary>
    public float torque = 150f;

    private Vector3 lastFrameVelocity;
    private Rigidbody? rb;

    protected override void OnEnable()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is null)
        {
            return;
        }

        rb.Velocity = BounceMath.Normalize(initialDirection) * speed;
        rb.AddTorque(SpinImpulse, ForceMode.Impulse);
    }

    protected override void Update()
    {
        if (rb.IsAlive())
        {
            lastFrameVelocity = rb.Velocity;
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (reflection && collision.ContactCount > 0)
        {
            Bounce(collision.GetContact(0).Normal);
        }
    }

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (!reflection)
        {
            return;
        }

        var position = Transform.Position;
        Bounce(BounceMath.Normalize(position - other.ClosestPoint(position)));
    }

    private void Bounce(Vector3 normal)
    {
        var direction = BounceMath.Normalize(lastFrameVelocity);
        var outward = BounceMath.Reflect(direction, normal);
        Log.Info(BounceMath.OutDirection(outward), this);
        if (rb.IsAlive())
        {
            rb.Velocity = outward * speed;
            rb.AddTorque(SpinImpulse, ForceMode.Impulse);
        }
    }
}
