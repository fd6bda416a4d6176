using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The objects whose colliders overlap a sphere of <see cref="radius"/> on one layer: they go into
/// the array (without the owner's own entries unless asked) and
/// <see cref="GetOverlapBase.onFoundObject"/> is sent whenever anything was found. A radius of
/// exactly 0, or a query that finds nothing, sends nothing and leaves the array as it was.
/// </summary>
public sealed class GetOverlapSphere : GetOverlapBase
{
    public FsmFloat radius = new();

    public override void GetOverlappedObject()
    {
        var mask = LayerMasks.FromSingleLayer(layerMask.Value);
        if (radius.Value == 0f)
        {
            return;
        }

        var ownerObject = OwnerObject;
        if (ownerObject is null && fromPosition.IsNone)
        {
            // Neither an object nor a position to centre on: nothing to ask.
            return;
        }

        var found = Scene.Physics().OverlapSphere(QueryCentre(ownerObject), radius.Value, mask);
        if (OverlapResults.Fill(array, found, includeOwner.Value ? null : ownerObject))
        {
            SendEvent(onFoundObject);
        }
    }

    protected override void DrawShape(DevelopmentDrawing draw, Vector3 centre) => draw.WireSphere(centre, radius.Value, GizmoColor);
}
