using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The common part of <see cref="GetOverlapBox2"/> and <see cref="GetOverlapSphere2"/>: a list of
/// layers (and <see cref="invertMask"/>), the array that receives what is found (the owner's own
/// entries always kept), and the event sent when anything was found. On entry it asks once; it
/// never finishes.
/// </summary>
public abstract class GetOverlapLayerListBase : OverlapQueryAction, IDrawsGizmos
{
    /// <summary>Layer numbers to test; see the layer list rule of <see cref="LayerMasks.FromList"/>.</summary>
    public FsmInt[] layerMask = [];

    public FsmBool invertMask = new();

    public FsmArray array = new();

    public FsmEvent? onFoundObject;

    public bool drawGizmo;

    public override void Reset()
    {
        owner = new FsmOwnerDefault();
        fromPosition = None<FsmVector3>();
        layerMask = [];
        invertMask = false;
        array = new FsmArray();
        onFoundObject = null;
        drawGizmo = false;
    }

    public override void OnEnter()
    {
        var ownerObject = OwnerObject;
        if (fromPosition.IsNone && ownerObject is null)
        {
            // Neither an object nor a position to centre on: nothing to ask.
            return;
        }

        if (!HasShape)
        {
            return;
        }

        var found = Overlap(QueryCentre(ownerObject), LayerMasks.FromList(layerMask, invertMask.Value));
        if (OverlapResults.Fill(array, found, leaveOut: null))
        {
            SendEvent(onFoundObject);
        }
    }

    public void DrawGizmos(DevelopmentDrawing draw)
    {
        if (drawGizmo && OwnerObject is { } ownerObject)
        {
            DrawShape(draw, QueryCentre(ownerObject));
        }
    }

    /// <summary>Whether the query shape has any size; one without asks nothing.</summary>
    protected abstract bool HasShape { get; }

    /// <summary>The colliders on the layers of <paramref name="mask"/> that overlap the shape at <paramref name="centre"/>.</summary>
    protected abstract Collider[] Overlap(Vector3 centre, int mask);

    /// <summary>Outlines the shape at <paramref name="centre"/> in the development overlay.</summary>
    protected abstract void DrawShape(DevelopmentDrawing draw, Vector3 centre);
}
