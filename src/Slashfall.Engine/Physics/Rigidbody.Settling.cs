using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>Settling: extra angular drag for a body that has moved only slowly for a while.</summary>
public sealed partial class Rigidbody
{
    /// <summary>Below this speed (world units per second) a body counts as settling.</summary>
    internal const float SettlingSpeed = 1f;

    /// <summary>Below this spin (radians per second) a body counts as settling.</summary>
    internal const float SettlingSpin = 3f;

    /// <summary>Seconds of settling before the drag starts to grow, and again until it is whole.</summary>
    internal const float SettlingDelay = 1f;

    /// <summary>
    /// Angular drag the body gains while it barely moves and turns only slowly: after
    /// <see cref="SettlingDelay"/> seconds of that it grows, over as long again, to this value. 0 (the
    /// default) for none. A last limb still swinging slowly on a ragdoll that is otherwise at rest
    /// dies out instead of keeping the whole heap awake; any faster move takes the drag away at once,
    /// so a piece knocked or cut again falls and tumbles as before.
    /// </summary>
    public float settlingDrag;

    private float _stepSeconds;
    private float _settlingFor;
    private float _settlingExtra;

    /// <summary>After a step of an awake dynamic body: how long it has been settling, and the drag that gives it from the next step.</summary>
    private void Settle(JBody body)
    {
        if (settlingDrag > 0f
            && body.Velocity.LengthSquared() < SettlingSpeed * SettlingSpeed
            && body.AngularVelocity.LengthSquared() < SettlingSpin * SettlingSpin)
        {
            _settlingFor += _stepSeconds;
            _settlingExtra = settlingDrag * Math.Clamp((_settlingFor - SettlingDelay) / SettlingDelay, 0f, 1f);
        }
        else
        {
            StopSettling();
        }
    }

    private void StopSettling()
    {
        _settlingFor = 0f;
        _settlingExtra = 0f;
    }
}
