using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A homing missile: flies along its forward axis at <see cref="speed"/>, keeps turning toward the
/// object tagged "Player", and explodes 10 seconds after it starts or when told to.
/// </summary>
public sealed class BulletMissile : Component
{
    /// <summary>Seconds of game time from start to the missile's own explosion.</summary>
    public const float FuseSeconds = 10f;

    /// <summary>Seconds an explosion effect stays before it is removed.</summary>
    public const float ExplosionLifetime = 2f;

    private const string PlayerTag = "Player";

    // Fraction of the remaining turn taken per second of frame time.
    private const float TurnRate = 10f;

    /// <summary>What the missile steers toward; found again at start (the first active object tagged "Player").</summary>
    public Transform? target;

    /// <summary>Forward speed in world units per second; 0 after the explosion.</summary>
    public float speed = 2f;

    /// <summary>Effect spawned where the missile explodes.</summary>
    public ObjectTemplate? explosion;

    protected override void Start()
    {
        target = Scene.FindWithTag(PlayerTag)?.Transform;
        Invoke(Explode, FuseSeconds);
        SoundCues.Of(Scene).Play(SoundCue.MissileLaunch, Transform.Position);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * (speed * dt);
        if (!target.IsAlive())
        {
            return;
        }

        var toTarget = MathUtil.NormalizeOrZero(target.Position - Transform.Position);
        var look = MathUtil.LookRotation(toTarget, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, dt * TurnRate);
    }

    /// <summary>Stops the missile, leaves an explosion effect for 2 seconds where it is, and removes the missile.</summary>
    public void Explode()
    {
        speed = 0f;
        if (explosion is not null && explosion.Instantiate(Scene, Transform.Position, Transform.Rotation) is { } blast)
        {
            Scene.Destroy(blast, ExplosionLifetime);
        }

        Scene.Destroy(GameObject);
    }
}
