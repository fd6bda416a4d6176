using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Hands out the objects inside a sphere one per entry into its state: each entry stores the next
/// one in <see cref="overlapingObject"/> and sends <see cref="loopEvent"/>; when the list is used up
/// (or a new query found nothing, after <see cref="noOverlapEvent"/>) it sends
/// <see cref="finishedEvent"/>, and the entry after that queries again. The list and the place in it
/// survive leaving the state.
/// </summary>
public sealed class GetNextPhysicsOverlapSphere : FsmAction
{
    public FsmOwnerDefault fromObject = new();

    /// <summary>Centre used when <see cref="fromObject"/> gives no object.</summary>
    public FsmVector3 fromPosition = new();

    public FsmFloat radius = new();

    /// <summary>Layer numbers to test; see the layer list rule of <see cref="LayerMasks.FromList"/>.</summary>
    public FsmInt[] layerMask = [];

    public FsmBool invertMask = new();

    public FsmGameObject overlapingObject = new();

    public FsmEvent? loopEvent;

    public FsmEvent? noOverlapEvent;

    public FsmEvent? finishedEvent;

    private Collider[] overlaps = [];

    /// <summary>The next result to hand out; 0 also means the next entry queries again.</summary>
    private int nextOverlapIndex;

    /// <summary>The index of the next result to hand out (0: a new query is due).</summary>
    public int NextOverlapIndex => nextOverlapIndex;

    public override void Reset()
    {
        fromObject = new FsmOwnerDefault();
        fromPosition = None<FsmVector3>();
        radius = 1f;
        layerMask = [];
        invertMask = false;
        overlapingObject = None<FsmGameObject>();
        loopEvent = null;
        noOverlapEvent = null;
        finishedEvent = null;
    }

    public override void OnEnter()
    {
        if (nextOverlapIndex == 0)
        {
            DoOverlap();
        }

        if (overlaps.Length == 0)
        {
            nextOverlapIndex = 0;
            SendEvent(noOverlapEvent);
            SendEvent(finishedEvent);
        }
        else if (nextOverlapIndex < overlaps.Length)
        {
            Log.Info("getting index" + nextOverlapIndex.ToString(CultureInfo.InvariantCulture), Machine);
            Store(overlapingObject, overlaps[nextOverlapIndex].GameObject);
            nextOverlapIndex++;
            SendEvent(loopEvent);
        }
        else
        {
            nextOverlapIndex = 0;
            SendEvent(finishedEvent);
        }

        Finish();
    }

    private void DoOverlap()
    {
        Log.Info("DoOverlap", Machine);
        var from = fromObject.Resolve(this);
        var centre = from is not null && !from.IsDestroyed ? from.Transform.Position : fromPosition.Value;
        overlaps = Scene.Physics().OverlapSphere(centre, radius.Value, LayerMasks.FromList(layerMask, invertMask.Value));
    }
}
