using System.Numerics;
using Jitter2.Collision;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Moves its object as an upright capsule that collides and slides: <see cref="Move"/> carries the
/// object along a motion, stopping at static colliders and kinematic bodies and sliding along their
/// surfaces, climbs ledges up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>.
/// Trigger volumes, dynamic bodies, the object's own colliders, layers the collision matrix keeps
/// apart from this object's layer and <see cref="excludeLayers"/> are passed through. The
/// controller is not a collider itself: give the object one for contacts and trigger volumes.
/// </summary>
public sealed class CharacterController : Component
{
    private const int MaxSlides = 4;

    /// <summary>Centre of the capsule in the object's space.</summary>
    public Vector3 center;

    public float radius = 0.5f;

    /// <summary>End to end, caps included.</summary>
    public float height = 2f;

    /// <summary>Steepest slope, in degrees, the capsule walks up; steeper ones act as walls.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest ledge the capsule steps onto while moving sideways.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Gap kept between the capsule and what it stops at, so the next move starts clear of it.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Moves shorter than this do not move the object.</summary>
    public float minMoveDistance = 0.001f;

    /// <summary>Layers (a bit per layer) the capsule passes through.</summary>
    public int excludeLayers;

    private DynamicTree.SweepCastFilterPre? _accept;
    private bool _moved;
    private Vector3 _positionAfterMove;

    /// <summary>The last move's actual displacement divided by the frame (or step) time it took.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>True when the last move ended standing on something below the capsule.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>
    /// True when something other than <see cref="Move"/> has placed the object since its last move
    /// (or it never moved): the stretch since then was a jump, not a path the capsule travelled. Only
    /// the position counts: an object that turns as it moves (a blade facing its stroke) has not jumped.
    /// </summary>
    public bool PlacedSinceLastMove => !_moved || Transform.Position != _positionAfterMove;

    /// <summary>Moves the object by <paramref name="motion"/> as far as the colliders allow, sliding along what it meets.</summary>
    public void Move(Vector3 motion)
    {
        var start = Transform.Position;
        if (!MathUtil.IsFinite(motion) || motion.Length() < minMoveDistance)
        {
            Finish(start, start, grounded: isGrounded && motion.Y <= 0f);
            return;
        }

        var world = Scene.Physics();
        _accept ??= Accepts;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var position = start;
        var grounded = false;

        if (horizontal != Vector3.Zero)
        {
            var plain = Slide(world, position, horizontal, walls: true, ref grounded);
            if (stepOffset > 0f && Progress(plain - position, horizontal) < horizontal.Length() - skinWidth)
            {
                var stepped = StepUp(world, position, horizontal);
                if (stepped is { } landed && Progress(landed - position, horizontal) > Progress(plain - position, horizontal) + 1e-4f)
                {
                    plain = landed;
                    grounded = true;
                }
            }

            position = plain;
        }

        if (motion.Y != 0f)
        {
            position = Slide(world, position, new Vector3(0f, motion.Y, 0f), walls: false, ref grounded);
        }

        Finish(start, position, grounded);
    }

    /// <summary>Tries the sideways move lifted by the step height, then sets the capsule down again; null if it lands nowhere walkable.</summary>
    private Vector3? StepUp(PhysicsWorld world, Vector3 from, Vector3 horizontal)
    {
        var ignored = false;
        var lifted = Slide(world, from, new Vector3(0f, stepOffset, 0f), walls: false, ref ignored);
        var climbed = lifted.Y - from.Y;
        if (climbed <= 1e-4f)
        {
            return null;
        }

        var across = Slide(world, lifted, horizontal, walls: true, ref ignored);
        var (bottom, halfLength) = Capsule(across);
        if (!world.CapsuleCast(bottom, Radius, halfLength, -Vector3.UnitY, climbed + skinWidth, _accept!, out var floor)
            || floor.Normal.Y < MathF.Cos(slopeLimit * MathUtil.Deg2Rad))
        {
            return null;
        }

        return across - new Vector3(0f, MathF.Max(floor.Distance - skinWidth, 0f), 0f);
    }

    /// <summary>Carries the capsule along <paramref name="motion"/>, stopping short of each surface and sliding on along it.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 position, Vector3 motion, bool walls, ref bool grounded)
    {
        var walkable = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = motion.Length();
            if (distance < 1e-6f)
            {
                break;
            }

            var direction = motion / distance;
            var (capsuleCentre, halfLength) = Capsule(position);
            if (!world.CapsuleCast(capsuleCentre, Radius, halfLength, direction, distance + skinWidth, _accept!, out var hit))
            {
                position += motion;
                break;
            }

            var travel = MathF.Max(hit.Distance - skinWidth, 0f);
            position += direction * travel;
            var normal = hit.Normal;
            if (normal.Y > 1e-3f && direction.Y < 0f)
            {
                grounded = true;
            }

            if (walls && normal.Y < walkable)
            {
                // Too steep to walk up: push along it sideways only.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                normal = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : normal;
            }

            var remaining = direction * (distance - travel);
            motion = remaining - (Vector3.Dot(remaining, normal) * normal);
        }

        return position;
    }

    private void Finish(Vector3 start, Vector3 end, bool grounded)
    {
        Transform.Position = end;
        var dt = Time.DeltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        isGrounded = grounded;
        _moved = true;
        _positionAfterMove = Transform.Position;
    }

    private float Radius => MathF.Max(radius, 1e-3f);

    private (Vector3 Centre, float HalfLength) Capsule(Vector3 position) =>
        (position + Vector3.Transform(center, Transform.Rotation), MathF.Max((height * 0.5f) - Radius, 0f));

    private static float Progress(Vector3 moved, Vector3 wanted) => Vector3.Dot(moved, Vector3.Normalize(wanted));

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var collider } || collider.ShapeIsTrigger)
        {
            return false;
        }

        var layer = collider.AppliedLayer;
        if ((excludeLayers & (1 << layer)) != 0 || !Scene.Physics().LayerCollisions.Collides(GameObject.Layer, layer))
        {
            return false;
        }

        if (collider.Attached is { isKinematic: false })
        {
            return false;
        }

        return collider.Transform != Transform && !collider.Transform.IsChildOf(Transform);
    }
}
