using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The common part of <see cref="GetOverlapBox"/> and <see cref="GetOverlapSphere"/>: the array that
/// receives what is found (without the owner's own entries unless <see cref="includeOwner"/>), one
/// layer by number, and the event sent when anything was found. On entry it runs
/// <see cref="GetOverlappedObject"/> once; it never finishes.
/// </summary>
public abstract class GetOverlapBase : OverlapQueryAction, IDrawsGizmos
{
    /// <summary>Receives the objects found.</summary>
    public FsmArray array = new();

    /// <summary>Keep the owner's own entries in the results.</summary>
    public FsmBool includeOwner = new();

    /// <summary>One layer number; a layer without a name finds nothing.</summary>
    public FsmInt layerMask = new();

    public FsmEvent? onFoundObject;

    /// <summary>Outline the query shape in the development overlay.</summary>
    public bool drawGizmo;

    public override void Reset()
    {
        fromPosition = None<FsmVector3>();
        array = new FsmArray();
        drawGizmo = false;
    }

    public override void OnEnter() => GetOverlappedObject();

    /// <summary>The query; the base does nothing.</summary>
    public virtual void GetOverlappedObject()
    {
    }

    /// <summary>Outlines the query shape at its centre while the overlay is on and the owner exists.</summary>
    public void DrawGizmos(DevelopmentDrawing draw)
    {
        if (drawGizmo && OwnerObject is { } ownerObject)
        {
            DrawShape(draw, QueryCentre(ownerObject));
        }
    }

    /// <summary>Draws this member's shape at <paramref name="centre"/>.</summary>
    protected abstract void DrawShape(DevelopmentDrawing draw, Vector3 centre);
}
