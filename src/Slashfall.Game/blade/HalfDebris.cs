using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Routines;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.Blade;

/// <summary>What the sliceable bodies do to their cut halves: shrink them away and kick them.</summary>
internal static class HalfDebris
{
    // The lightest mass the physics takes for a body, so a bad mass never divides by zero here.
    private const float MinimumMass = 0.0001f;

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, then shrinks <paramref name="transform"/>
    /// toward <paramref name="upScale"/> by t^duration / duration and destroys its object once t
    /// reaches twice <paramref name="duration"/>. Ends quietly if the transform goes first.
    /// </summary>
    public static IEnumerator Shrink(Transform transform, Vector3 upScale, float duration, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!transform.IsAlive())
        {
            yield break;
        }

        var initial = transform.LocalScale;
        var t = 0f;
        while (true)
        {
            if (!transform.IsAlive())
            {
                yield break;
            }

            if (t >= 2f * duration)
            {
                transform.Scene.Destroy(transform.GameObject);
                yield break;
            }

            var f = Math.Clamp(MathF.Pow(t, duration) / duration, 0f, 1f);
            transform.LocalScale = initial + ((upScale - initial) * f);
            yield return null;
            t += transform.Scene.Time.DeltaTime;
        }
    }

    /// <summary>
    /// Blows a half away: every rigid body on it and its active descendants gets an explosion force
    /// centred on itself, then a spin. The force is the same for every piece, so a light one would
    /// take off far faster than a heavy one (a sliver of a head, a tenth of its mass, flew 120 m up):
    /// a piece whose push would change its speed by more than <paramref name="maxSpeedChange"/> m/s
    /// gets a push scaled down to exactly that; heavier pieces keep their push. 0 or less: no cap.
    /// <paramref name="scratch"/> is the caller's reusable list.
    /// </summary>
    public static void Kick(GameObject half, List<Rigidbody> scratch, float force, float radius, float upwardModifier, float maxSpeedChange)
    {
        scratch.Clear();
        half.GetComponentsInChildren(scratch);
        foreach (var body in scratch)
        {
            var at = body.Transform.Position;
            body.AddExplosionForce(force * KickShare(body, force, at, radius, upwardModifier, maxSpeedChange), at, radius, upwardModifier, ForceMode.Force);
            body.AddTorque(at + Vector3.UnitY, ForceMode.Impulse);
        }
    }

    /// <summary>The share of the force a body takes so its change of speed stays within the cap (1 when it already does).</summary>
    private static float KickShare(Rigidbody body, float force, Vector3 at, float radius, float upwardModifier, float maxSpeedChange)
    {
        if (!(maxSpeedChange > 0f) || ExplosionForce.Compute(force, at, radius, upwardModifier, body.WorldCenterOfMass) is not { } push)
        {
            return 1f;
        }

        // A push in force mode acts over one fixed step: speed change = force / mass x step.
        var speedChange = push.Length() / MathF.Max(body.mass, MinimumMass) * body.Scene.Time.FixedDeltaTime;
        return speedChange > maxSpeedChange ? maxSpeedChange / speedChange : 1f;
    }

    /// <summary>
    /// The last steps of a half's clean-up: its state machines go when <paramref name="destroyMachines"/>
    /// is set, and the objects its <see cref="DestroyWhenSlice"/> names go with the cut.
    /// <paramref name="scratch"/> is the caller's reusable list.
    /// </summary>
    public static void DropMachinesAndMarkedExtras(GameObject item, List<StateMachine> scratch, bool destroyMachines)
    {
        var scene = item.Scene;
        scratch.Clear();
        item.GetComponents(scratch);
        if (scratch.Count > 0 && destroyMachines)
        {
            foreach (var machine in scratch)
            {
                scene.Destroy(machine);
            }
        }

        if (item.GetComponent<DestroyWhenSlice>() is { } marker)
        {
            foreach (var extra in marker.destroyObjects)
            {
                scene.Destroy(extra);
            }
        }
    }
}
