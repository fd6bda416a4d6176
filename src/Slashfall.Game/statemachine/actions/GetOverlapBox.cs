using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The objects whose colliders overlap a box of full size <see cref="boxSize"/>, aligned with the
/// world axes, on one layer: they go into the array (without the owner's own entries unless asked)
/// and <see cref="GetOverlapBase.onFoundObject"/> is sent whenever anything was found. A box of no
/// size, or a query that finds nothing, sends nothing and leaves the array as it was.
/// </summary>
public sealed class GetOverlapBox : GetOverlapBase
{
    /// <summary>Full size of the box.</summary>
    public FsmVector3 boxSize = new();

    public override void GetOverlappedObject()
    {
        var mask = LayerMasks.FromSingleLayer(layerMask.Value);
        var size = boxSize.Value;
        if (!(size.LengthSquared() > 0f))
        {
            return;
        }

        var ownerObject = OwnerObject;
        if (ownerObject is null && fromPosition.IsNone)
        {
            // Neither an object nor a position to centre on: nothing to ask.
            return;
        }

        var found = Scene.Physics().OverlapBox(QueryCentre(ownerObject), size / 2f, Quaternion.Identity, mask);
        if (OverlapResults.Fill(array, found, includeOwner.Value ? null : ownerObject))
        {
            SendEvent(onFoundObject);
        }
    }

    protected override void DrawShape(DevelopmentDrawing draw, Vector3 centre) => draw.WireBox(centre, boxSize.Value, GizmoColor);
}
