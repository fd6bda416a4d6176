using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// What the overlap-list actions share: the object at the centre of the query, or a position that
/// stands in for it, and the colour their query shape is outlined in.
/// </summary>
public abstract class OverlapQueryAction : FsmAction
{
    /// <summary>Red, as every overlap action outlines its query shape in the development overlay.</summary>
    protected static readonly Color GizmoColor = new(1f, 0f, 0f, 1f);

    /// <summary>The object at the centre of the query.</summary>
    public FsmOwnerDefault owner = new();

    /// <summary>The centre of the query when set.</summary>
    public FsmVector3 fromPosition = new();

    /// <summary>The object <see cref="owner"/> names, or null when it names none (or a destroyed one).</summary>
    protected GameObject? OwnerObject => owner.Resolve(this) is { IsDestroyed: false } found ? found : null;

    /// <summary>The centre: <see cref="fromPosition"/> when set, else the owner object's position.</summary>
    protected Vector3 QueryCentre(GameObject? ownerObject) =>
        !fromPosition.IsNone ? fromPosition.Value : ownerObject?.Transform.Position ?? Vector3.Zero;
}
