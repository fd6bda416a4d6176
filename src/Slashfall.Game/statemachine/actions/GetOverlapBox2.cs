using System.Numerics;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// As <see cref="GetOverlapBox"/>, with a list of layers (and <see cref="GetOverlapLayerListBase.invertMask"/>)
/// instead of one layer, and the owner's own entries always kept.
/// </summary>
public sealed class GetOverlapBox2 : GetOverlapLayerListBase
{
    /// <summary>Full size of the box.</summary>
    public FsmVector3 boxSize = new();

    public override void Reset()
    {
        base.Reset();
        boxSize = Vector3.Zero;
    }

    protected override bool HasShape => boxSize.Value.LengthSquared() > 0f;

    protected override Collider[] Overlap(Vector3 centre, int mask) =>
        Scene.Physics().OverlapBox(centre, boxSize.Value / 2f, Quaternion.Identity, mask);

    protected override void DrawShape(DevelopmentDrawing draw, Vector3 centre) => draw.WireBox(centre, boxSize.Value, GizmoColor);
}
