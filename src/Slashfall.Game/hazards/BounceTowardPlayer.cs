using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A ball that leaves every solid contact along a blend of the mirror image of its last direction and
/// the vector to the player: <see cref="bias"/> 0 is a plain bounce, 1 flies straight at the player.
/// </summary>
public sealed class BounceTowardPlayer : Component, ICollisionListener
{
    /// <summary>0 = regular bounce ignoring player | 1 = direct to the player.</summary>
    public float bias = 0.5f;

    /// <summary>Velocity given when the ball becomes active (a debugging aid).</summary>
    public Vector3 initialVelocity;

    /// <summary>The player to bounce toward.</summary>
    public Transform? playerTransform;

    /// <summary>Factor from the bounce direction to the new velocity.</summary>
    public float bounceVelocity = 10f;

    private Vector3 lastFrameVelocity;
    private Rigidbody? rb;

    protected override void OnEnable()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.Velocity = initialVelocity;
        }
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
        if (collision.ContactCount == 0)
        {
            return;
        }

        var normal = collision.GetContact(0).Normal;
        var reflected = BounceMath.Reflect(BounceMath.Normalize(lastFrameVelocity), normal);

        var outward = reflected;
        if (playerTransform.IsAlive())
        {
            // Not normalised: the farther the player, the harder the ball flies at it.
            var toPlayer = playerTransform.Position - Transform.Position;
            outward = reflected + ((toPlayer - reflected) * Math.Clamp(bias, 0f, 1f));
        }

        Log.Info(BounceMath.OutDirection(outward), this);
        if (rb.IsAlive())
        {
            rb.Velocity = outward * bounceVelocity;
        }
    }
}
