using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// As <see cref="GetOverlapSphere"/>, with a list of layers (and <see cref="invertMask"/>) instead of
/// one layer, and the owner's own entries always kept.
/// </summary>
public sealed class GetOverlapSphere2 : FsmAction, IDrawsGizmos
{
    public FsmOwnerDefault owner = new();

    public FsmVector3 fromPosition = new();

    public FsmFloat radius = new();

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
        radius = 1f;
        layerMask = [];
        invertMask = false;
        array = new FsmArray();
        onFoundObject = null;
        drawGizmo = false;
    }

    public override void OnEnter()
    {
        if (fromPosition.IsNone && owner.Resolve(this) is null or { IsDestroyed: true })
        {
            // Neither an object nor a position to centre on: nothing to ask.
            return;
        }

        if (radius.Value == 0f)
        {
            return;
        }

        var found = Scene.Physics().OverlapSphere(Centre(), radius.Value, LayerMasks.FromList(layerMask, invertMask.Value));
        if (OverlapResults.Fill(array, found, leaveOut: null))
        {
            SendEvent(onFoundObject);
        }
    }

    public void DrawGizmos(DevelopmentDrawing draw)
    {
        if (drawGizmo && owner.Resolve(this) is { IsDestroyed: false })
        {
            draw.WireSphere(Centre(), radius.Value, new Color(1f, 0f, 0f, 1f));
        }
    }

    private Vector3 Centre() =>
        !fromPosition.IsNone ? fromPosition.Value : owner.Resolve(this) is { IsDestroyed: false } o ? o.Transform.Position : Vector3.Zero;
}
