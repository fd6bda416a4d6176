using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>Settling: extra angular drag for a body that has moved only slowly for a while.</summary>
public sealed partial class Rigidbody
{
    /// <summary>Below this speed (world units per second) a body counts as settling.</summary>
    internal const float SettlingSpeed = 1f;

    /// <summary>
    /// Below this spin (radians per second) a body counts as settling; a body short enough that its
    /// farthest point still moves under <see cref="SettlingSpeed"/> at a faster spin has that spin instead.
    /// </summary>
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
    private float _settlingSpinLimit = SettlingSpin;
    private float _settlingFor;
    private float _settlingExtra;

    /// <summary>After a step of an awake dynamic body: how long it has been settling, and the drag that gives it from the next step.</summary>
    private void Settle(JBody body)
    {
        if (settlingDrag > 0f
            && body.Velocity.LengthSquared() < SettlingSpeed * SettlingSpeed
            && body.AngularVelocity.LengthSquared() < _settlingSpinLimit * _settlingSpinLimit)
        {
            _settlingFor += _stepSeconds;
            _settlingExtra = settlingDrag * Math.Clamp((_settlingFor - SettlingDelay) / SettlingDelay, 0f, 1f);
        }
        else
        {
            StopSettling();
        }
    }

    /// <summary>
    /// The spin under which <paramref name="body"/> counts as settling, from its size: a short piece
    /// swings fast for the same small motion (a stub of a cut arm left on its shoulder swings back and
    /// forth twice a second, its spin peaking over 3 rad/s in every swing while its end moves at a
    /// third of a metre a second). Its reach is that of a solid box with the same inertia per
    /// kilogram: the trace of a box's inertia is two thirds of its mass times its half-diagonal squared.
    /// </summary>
    private void MeasureSettlingSpin(JBody body)
    {
        var moments = BodyInertia.MomentsPerKilogram(body);
        var reach = MathF.Sqrt(1.5f * (moments.X + moments.Y + moments.Z));
        _settlingSpinLimit = reach > 0f && float.IsFinite(reach) ? MathF.Max(SettlingSpin, SettlingSpeed / reach) : SettlingSpin;
    }

    private void StopSettling()
    {
        _settlingFor = 0f;
        _settlingExtra = 0f;
    }
}
