using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Ropes;

/// <summary>
/// When the cut rope's object goes (at the end of the frame of the cut), every body its pieces hold
/// by a two-way coupling is handed over to the piece: the body swings freely from it, its sliceable
/// component and rope list learn of the piece, and the piece remembers the stroke that made it so
/// that stroke cannot cut it again.
/// </summary>
public sealed partial class RopeSliceInteraction
{
    private readonly List<RopeConnection> _pieceConnections = [];

    protected override void OnDestroy()
    {
        if (newRopes is null || (newRopes[0] is null && newRopes[1] is null))
        {
            return;
        }

        try
        {
            foreach (var piece in newRopes)
            {
                if (piece.IsAlive())
                {
                    HandOver(piece);
                }
            }
        }
        catch (Exception)
        {
            // A hand-over that fails part way stops there; what it already did stays.
        }
    }

    private void HandOver(Rope piece)
    {
        piece.GetConnections(_pieceConnections);
        foreach (var connection in _pieceConnections)
        {
            if (connection.kind != RopeConnectionKind.TwoWayCoupling || !connection.rigidbody.IsAlive())
            {
                continue;
            }

            var body = connection.rigidbody;
            connection.rigidbodyDamping = 0f;
            if (body.GameObject.Layer == Layers.Cuttable)
            {
                body.isKinematic = false;
            }
            else
            {
                body.constraints = RigidbodyConstraints.FreezeRotation;
            }

            if (body.GetComponent<HeroKnifeSliceableAsync>() is { } sliceable)
            {
                ReplaceRope(sliceable.ropeConnections, GameObject, piece.GameObject);
            }

            if (body.GetComponent<RopeConnectionList>() is { } list)
            {
                list.RopeSplit(currentRope, piece);
            }
        }

        if (piece.GetComponent<RopeSliceInteraction>() is { } cutter)
        {
            cutter.lastSliceId = lastSliceId;
        }
    }

    /// <summary>Puts <paramref name="piece"/> wherever <paramref name="cut"/> stood in <paramref name="ropes"/>; an empty list stays empty.</summary>
    private static void ReplaceRope(List<GameObject> ropes, GameObject cut, GameObject piece)
    {
        if (ropes.Count == 0)
        {
            return;
        }

        var snapshot = ropes.ToArray();
        ropes.Clear();
        foreach (var entry in snapshot)
        {
            ropes.Add(ReferenceEquals(entry, cut) ? piece : entry);
        }
    }
}
