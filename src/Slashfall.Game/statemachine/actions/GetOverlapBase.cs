using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The common part of <see cref="GetOverlapBox"/> and <see cref="GetOverlapSphere"/>: which object
/// sits at the centre (and is left out of the results unless <see cref="includeOwner"/>), the
/// array that receives what is found, one layer by number, and the event sent when anything was
/// found. On entry it runs <see cref="GetOverlappedObject"/> once; it never finishes.
/// </summary>
public abstract class GetOverlapBase : FsmAction, IDrawsGizmos
{
    /// <summary>Red, as every overlap action outlines its query shape in the development overlay.</summary>
    protected static readonly Color GizmoColor = new(1f, 0f, 0f, 1f);

    /// <summary>The object at the centre of the query, and the object whose entries are left out.</summary>
    public FsmOwnerDefault owner = new();

    /// <summary>The centre of the query when set.</summary>
    public FsmVector3 fromPosition = new();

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

    /// <summary>The centre: <see cref="fromPosition"/> when set, else the owner object's position.</summary>
    protected Vector3 QueryCentre(GameObject? ownerObject) =>
        !fromPosition.IsNone ? fromPosition.Value : ownerObject?.Transform.Position ?? Vector3.Zero;

    /// <summary>The object <see cref="owner"/> names, or null when it names none (or a destroyed one).</summary>
    protected GameObject? OwnerObject => owner.Resolve(this) is { IsDestroyed: false } found ? found : null;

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
