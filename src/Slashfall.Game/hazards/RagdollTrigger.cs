using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Keeps a character's blade trigger (the box on its root) around its limbs once it has gone limp.
/// The root stays where the character stood or hung while the limbs fall away from it, so without
/// this a fallen character could not be cut where it lies, and the empty air where it stood could.
/// The blade sweeps the plane z = 0 under the pointer, and a limp body may fall out of that plane
/// (towards the camera or away), so the box covers the body's shadow on that plane as the camera
/// sees it: what the player sees under the stroke is what the blade meets. The box is only rebuilt when the limbs have moved <see cref="MinimumMove"/> since the last fit,
/// and not even measured while every limb sleeps, so a body lying on the ground costs nothing.
/// </summary>
public sealed class RagdollTrigger : Component
{
    /// <summary>Room added around the limbs on every side, in the root's own units.</summary>
    public float Margin = 0.05f;

    /// <summary>How far the fitted box's centre or size must drift before the box is fitted again.</summary>
    public float MinimumMove = 0.1f;

    private RagdollEnabler? _ragdoll;
    private BoxCollider? _trigger;

    protected override void Awake()
    {
        _ragdoll = GetComponent<RagdollEnabler>();
        foreach (var box in GameObject.GetComponents<BoxCollider>())
        {
            if (box.isTrigger)
            {
                _trigger = box;
                break;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_ragdoll is not { IsRagdoll: true } || !_trigger.IsAlive() || (_trigger.Enabled && LimbsAsleep()) || !TryLimbBounds(out var min, out var max))
        {
            return;
        }

        var center = (min + max) * 0.5f;
        var size = max - min + new Vector3(2f * Margin);
        if (!_trigger.Enabled
            || Vector3.Distance(center, _trigger.center) > MinimumMove
            || Vector3.Distance(size, _trigger.size) > MinimumMove)
        {
            _trigger.center = center;
            _trigger.size = size;
            _trigger.Enabled = true;
        }
    }

    /// <summary>Whether every limb sleeps: none of them has moved since the box was last fitted.</summary>
    private bool LimbsAsleep()
    {
        foreach (var body in _ragdoll!.Rigidbodies)
        {
            if (body.IsAlive() && !body.IsSleeping)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The limbs' solid colliders as one box in the root's own frame; false when none is in the physics.</summary>
    private bool TryLimbBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        var toLocal = Transform.WorldToLocalMatrix;
        var camera = Scene.MainCamera?.Transform.Position;
        var any = false;
        foreach (var collider in _ragdoll!.GatheredColliders)
        {
            if (!collider.IsAlive() || collider.isTrigger || !collider.Enabled || ReferenceEquals(collider, _trigger))
            {
                continue;
            }

            var bounds = collider.Bounds;
            if (bounds.Extents == Vector3.Zero)
            {
                continue;
            }

            any = true;
            var lo = bounds.Min;
            var hi = bounds.Max;
            for (var corner = 0; corner < 8; corner++)
            {
                var world = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                Include(world, toLocal, ref min, ref max);
                if (camera is { } eye && MathF.Abs(world.Z - eye.Z) > 1e-3f && MathF.Abs(eye.Z) > 1e-3f)
                {
                    // Where the line from the camera through this corner meets the blade's plane.
                    Include(eye + (world - eye) * (-eye.Z / (world.Z - eye.Z)), toLocal, ref min, ref max);
                }
            }
        }

        return any;
    }

    private static void Include(Vector3 world, in Matrix4x4 toLocal, ref Vector3 min, ref Vector3 max)
    {
        var local = Vector3.Transform(world, toLocal);
        min = Vector3.Min(min, local);
        max = Vector3.Max(max, local);
    }
}
