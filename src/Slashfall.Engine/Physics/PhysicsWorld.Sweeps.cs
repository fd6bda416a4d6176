using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Swept trigger volumes. A trigger on a body is not only tested where it stands after the step: it
/// is swept along the way it came since the last step, through every position it held at the end
/// of a frame in between (a blade moved by the pointer), so that however fast it moves every body
/// its path crosses is touched. The touched bodies are reported once each, in the order the path
/// meets them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Frame positions kept per trigger between two steps; a longer run keeps its latest ones.</summary>
    private const int MaxWaypoints = 32;

    /// <summary>Moves shorter than this (world units) are not swept: the end-of-step overlap covers them.</summary>
    private const float MinSweep = 1e-4f;

    private readonly List<SweepHit> _sweepHits = [];

    private readonly record struct SweepHit(Collider Other, float PathTime);

    /// <summary>Forgets the way a body's triggers came: its next move is a jump, not a sweep.</summary>
    internal static void BreakSweep(Rigidbody rb)
    {
        foreach (var collider in rb.Colliders)
        {
            collider.TeleportPending = true;
        }
    }

    /// <summary>After every frame: remembers where each moving trigger stood, for the next step's sweep.</summary>
    void ISceneSystem.EndOfFrame()
    {
        foreach (var trigger in _triggers)
        {
            if (!trigger.Bound || !trigger.HasSweepStart || trigger.Attached is not { collisionDetectionMode: CollisionDetectionMode.Continuous } rb)
            {
                continue;
            }

            var waypoints = trigger.SweepWaypoints;
            var at = rb.Transform.Position;
            var jump = trigger.TeleportPending;
            trigger.TeleportPending = false;
            if (!jump && waypoints.Count > 0 && Vector3.DistanceSquared(waypoints[^1].Position, at) < MinSweep * MinSweep)
            {
                continue;
            }

            if (waypoints.Count == MaxWaypoints)
            {
                waypoints.RemoveAt(0);
            }

            waypoints.Add(new SweepWaypoint(at, jump));
        }
    }

    /// <summary>
    /// Sweeps <paramref name="trigger"/> from where it stood after the last step to where it stands
    /// now and touches what the path meets, in path order. False when it did not move (the plain
    /// overlap test then does the work).
    /// </summary>
    private bool SweepTrigger(Collider trigger, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        JVector end = body.Position;
        var hadStart = trigger.HasSweepStart;
        var start = trigger.SweepStart;
        trigger.HasSweepStart = true;
        trigger.SweepStart = end;
        var waypoints = trigger.SweepWaypoints;
        var jumpToEnd = trigger.TeleportPending;
        trigger.TeleportPending = false;
        if (!hadStart || trigger.Attached is not { collisionDetectionMode: CollisionDetectionMode.Continuous } rb)
        {
            waypoints.Clear();
            return false;
        }

        // Waypoints are transform positions; the body's origin keeps its offset from the transform.
        var offset = (Vector3)end - rb.Transform.Position;
        var moved = false;
        var from = start;
        var segment = 0;
        _sweepHits.Clear();
        for (var i = 0; i <= waypoints.Count; i++)
        {
            var to = i < waypoints.Count ? waypoints[i].Position + offset : (Vector3)end;
            var jumped = i < waypoints.Count ? waypoints[i].JumpedTo : jumpToEnd;
            if (jumped)
            {
                // A teleport: the way there is no stroke.
                from = to;
            }
            else if (Vector3.DistanceSquared(from, to) >= MinSweep * MinSweep)
            {
                moved = true;
                SweepSegment(trigger, shape, body.Orientation, from, to, segment);
                from = to;
                segment++;
            }
        }

        waypoints.Clear();
        if (!moved)
        {
            return false;
        }

        // Each body once, at the first point the path meets it, in path order.
        _sweepHits.Sort(static (a, b) => a.PathTime.CompareTo(b.PathTime));
        foreach (var hit in _sweepHits)
        {
            TouchTriggerPair(trigger, hit.Other);
        }

        _sweepHits.Clear();
        return true;
    }

    private void SweepSegment(Collider trigger, RigidBodyShape shape, JQuaternion orientation, Vector3 from, Vector3 to, int segment)
    {
        shape.CalculateBoundingBox(orientation, from, out var boxFrom);
        shape.CalculateBoundingBox(orientation, to, out var boxTo);
        var box = new JBoundingBox(JVector.Min(boxFrom.Min, boxTo.Min), JVector.Max(boxFrom.Max, boxTo.Max));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        JVector sweep = to - from;
        JVector still = JVector.Zero;
        JVector position = from;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Owner: var other } || proxy is not RigidBodyShape otherShape
                || !CanTouch(trigger, other, out var otherBody))
            {
                continue;
            }

            var otherOrientation = otherBody.Orientation;
            var otherPosition = otherBody.Position;
            if (!NarrowPhase.Sweep(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition,
                    in sweep, in still, out _, out _, out _, out var lambda) || !(lambda <= 1f))
            {
                continue;
            }

            var time = segment + Math.Max(0f, lambda);
            var known = _sweepHits.FindIndex(h => ReferenceEquals(h.Other, other));
            if (known < 0)
            {
                _sweepHits.Add(new SweepHit(other, time));
            }
            else if (time < _sweepHits[known].PathTime)
            {
                _sweepHits[known] = new SweepHit(other, time);
            }
        }
    }
}

/// <summary>A frame-end position of a swept trigger's body; <c>JumpedTo</c> when it was teleported there.</summary>
internal readonly record struct SweepWaypoint(Vector3 Position, bool JumpedTo);
