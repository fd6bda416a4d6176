using System.Collections;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.Routines;
using Slashfall.Engine.Slicing;
using Slashfall.Game.Ropes;

namespace Slashfall.Game.Blade;

/// <summary>
/// The rope steps of a cut: the ropes that held the body are locked against cutting while the
/// halves come apart, and a tenth of a second later each two-way coupling moves over to the half
/// that now sits at its attachment point.
/// </summary>
public sealed partial class HeroKnifeSliceableAsync
{
    private const float HandOverDelay = 0.1f;
    private const float HandOverReach = 0.5f;
    private static readonly int CuttableMask = 1 << Layers.Cuttable;

    private readonly List<RopeConnection> _ropeCouplings = [];

    /// <summary>Result step 8: no rope that held the body can be cut until the hand-over has found it a half.</summary>
    private void LockRopes()
    {
        ropeConnections.RemoveAll(static rope => !rope.IsAlive());
        foreach (var rope in ropeConnections)
        {
            if (rope.GetComponent<RopeSliceInteraction>() is { } cutter)
            {
                cutter.waitForSplit = true;
            }
        }
    }

    /// <summary>
    /// Result step 9. The cut body's own object goes at the end of this frame and its routines with
    /// it, so the hand-over runs on a half's copy of this component (it still works on this body's
    /// rope list and hands the ropes to both halves).
    /// </summary>
    private void StartRopeHandOver(SliceResult result)
    {
        var owner = result.Positive?.GetComponent<HeroKnifeSliceableAsync>()
            ?? result.Negative?.GetComponent<HeroKnifeSliceableAsync>()
            ?? this;
        owner.StartRoutine(RopeHandOver(result));
    }

    /// <summary>
    /// The rope hand-over, not yet started: after 0.1 s of real time, every two-way coupling of the
    /// body's ropes takes the "Cuttable" collider nearest its attachment point (within half a unit)
    /// as its body, or goes if there is none; then each half lists the ropes that now hold it, and
    /// those ropes can be cut again.
    /// </summary>
    public IEnumerator RopeHandOver(SliceResult result)
    {
        yield return new WaitForSecondsRealtime(HandOverDelay);
        if (ropeConnections.Count == 0)
        {
            yield break;
        }

        var records = new List<RopeConnectionData>();
        var physics = Scene.Physics();
        foreach (var ropeObject in ropeConnections.ToArray())
        {
            if (!ropeObject.IsAlive() || ropeObject.GetComponent<Rope>() is not { } rope)
            {
                continue;
            }

            rope.GetConnections(_ropeCouplings);
            foreach (var connection in _ropeCouplings)
            {
                if (connection.kind != RopeConnectionKind.TwoWayCoupling)
                {
                    continue;
                }

                var p = connection.WorldAttachmentPoint;
                var nearest = Nearest(physics.OverlapSphere(p, HandOverReach, CuttableMask), p);
                if (nearest is null)
                {
                    ropeConnections.Remove(ropeObject);
                    Scene.Destroy(connection);
                }
                else if (nearest.AttachedRigidbody is { } body)
                {
                    // The half has fallen for a tenth of a second: it takes hold where the rope meets
                    // it now. Held at the old offset it would be snapped up to the rope and flung.
                    connection.rigidbody = body;
                    connection.targetOffset = body.Transform.InverseTransformPoint(p);
                    records.Add(new RopeConnectionData { connectionBody = nearest.GameObject, connectionRope = ropeObject });
                }
            }
        }

        var positive = result.Positive?.GetComponent<HeroKnifeSliceableAsync>();
        var negative = result.Negative?.GetComponent<HeroKnifeSliceableAsync>();
        positive?.ropeConnections.Clear();
        negative?.ropeConnections.Clear();
        foreach (var record in records)
        {
            if (ReferenceEquals(record.connectionBody, result.Negative))
            {
                negative?.ropeConnections.Add(record.connectionRope!);
            }
            else if (ReferenceEquals(record.connectionBody, result.Positive))
            {
                positive?.ropeConnections.Add(record.connectionRope!);
            }

            if (record.connectionRope!.GetComponent<RopeSliceInteraction>() is { } cutter)
            {
                cutter.waitForSplit = false;
            }
        }
    }

    /// <summary>The collider nearest <paramref name="point"/> (to its surface); of equally near ones the first.</summary>
    private static Collider? Nearest(Collider[] colliders, System.Numerics.Vector3 point)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var collider in colliders)
        {
            var distance = System.Numerics.Vector3.DistanceSquared(collider.ClosestPoint(point), point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = collider;
            }
        }

        return best;
    }
}
