using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// As <see cref="GetOverlapSphere"/>, with a list of layers (and <see cref="GetOverlapLayerListBase.invertMask"/>)
/// instead of one layer, and the owner's own entries always kept.
/// </summary>
public sealed class GetOverlapSphere2 : GetOverlapLayerListBase
{
    public FsmFloat radius = new();

    public override void Reset()
    {
        base.Reset();
        radius = 1f;
    }

    protected override bool HasShape => radius.Value != 0f;

    protected override Collider[] Overlap(Vector3 centre, int mask) =>
        Scene.Physics().OverlapSphere(centre, radius.Value, mask);

    protected override void DrawShape(DevelopmentDrawing draw, Vector3 centre) => draw.WireSphere(centre, radius.Value, GizmoColor);
}
