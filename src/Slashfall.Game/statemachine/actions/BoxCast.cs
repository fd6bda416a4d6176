using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Sweeps a box, never rotated, from an object's position along a direction and reports the first
/// collider it meets: whether it hit, the object, the contact point, normal and distance, and
/// <see cref="hitEvent"/> or <see cref="noHitEvent"/> after every cast. <see cref="repeatInterval"/>
/// 0 casts once and finishes; N above 0 casts again every N frames; below 0 casts on entry only and
/// never finishes. With <see cref="debug"/> the sweep shows as three lines in the development overlay.
/// </summary>
public sealed class BoxCast : FsmAction
{
    /// <summary>Longest debug line drawn for a sweep without limit.</summary>
    private const float LongestDebugLine = 10000f;

    public FsmOwnerDefault fromObject = new();

    private Vector3 center;

    /// <summary>Half the box's size along each world axis.</summary>
    public FsmVector3 halfExtents = new();

    public FsmVector3 direction = new();

    /// <summary>Receives the identity rotation at every cast: the box is never rotated.</summary>
    public FsmQuaternion orientation = new();

    /// <summary>How far to sweep; none sweeps without limit.</summary>
    public FsmFloat maxDistance = new();

    /// <summary>Whether trigger volumes count: 0 follow the physics setting, 1 ignore them, 2 include them.</summary>
    public QueryTriggerInteraction triggerInteraction;

    public FsmEvent? hitEvent;

    public FsmEvent? noHitEvent;

    public FsmBool storeDidHit = new();

    public FsmGameObject storeHitObject = new();

    public FsmVector3 storeHitPoint = new();

    public FsmVector3 storeHitNormal = new();

    public FsmFloat storeHitDistance = new();

    /// <summary>0: cast once and finish; N above 0: every N frames; below 0: on entry only, without finishing.</summary>
    public FsmInt repeatInterval = new();

    /// <summary>Layer numbers to test; see the layer list rule of <see cref="LayerMasks.FromList"/>.</summary>
    public FsmInt[] layerMask = [];

    public FsmBool invertMask = new();

    public FsmColor debugColor = new();

    public FsmBool debug = new();

    private RaycastHit hitInfo;

    private int repeat;

    private float _distance;

    /// <summary>The start point of the latest cast.</summary>
    public Vector3 LastCenter => center;

    /// <summary>The sweep distance of the latest cast (infinite without a limit).</summary>
    public float LastDistance => _distance;

    public override void Reset()
    {
        fromObject = new FsmOwnerDefault();
        halfExtents = new FsmVector3();
        direction = new FsmVector3();
        orientation = new FsmQuaternion();
        maxDistance = None<FsmFloat>();
        triggerInteraction = QueryTriggerInteraction.UseGlobal;
        hitEvent = null;
        noHitEvent = null;
        storeDidHit = None<FsmBool>();
        storeHitObject = None<FsmGameObject>();
        storeHitPoint = None<FsmVector3>();
        storeHitNormal = None<FsmVector3>();
        storeHitDistance = None<FsmFloat>();
        repeatInterval = 1;
        layerMask = [];
        invertMask = false;
        debugColor = new Color(1f, 235f / 255f, 4f / 255f, 1f);
        debug = false;
    }

    public override void OnEnter()
    {
        DoCast();
        if (repeatInterval.Value == 0)
        {
            Finish();
        }
    }

    public override void OnUpdate()
    {
        repeat--;
        if (repeat == 0)
        {
            DoCast();
        }
    }

    private void DoCast()
    {
        repeat = repeatInterval.Value;

        // An empty object field leaves nothing to start from: the cast is skipped, with no event.
        if (fromObject.Resolve(this) is not { } from || from.IsDestroyed)
        {
            return;
        }

        center = from.Transform.Position;
        _distance = maxDistance.IsNone ? float.PositiveInfinity : maxDistance.Value;
        orientation.Value = Quaternion.Identity;
        var mask = LayerMasks.FromList(layerMask, invertMask.Value);
        var didHit = Scene.Physics().BoxCast(center, halfExtents.Value, direction.Value, out hitInfo, Quaternion.Identity, _distance, mask, triggerInteraction);
        Machine.SetLastRaycastHit(hitInfo);
        Store(storeDidHit, didHit);
        if (debug.Value && DevelopmentDrawing.IfOn(Scene) is { } draw)
        {
            var along = direction.Value * MathF.Min(_distance, LongestDebugLine);
            var half = halfExtents.Value;
            var color = debugColor.Value;
            draw.Line(center, center + along, color);
            draw.Line(center + half, center + half + along, color);
            draw.Line(center - half, center - half + along, color);
        }

        if (didHit)
        {
            Store(storeHitObject, hitInfo.GameObject);
            Store(storeHitPoint, hitInfo.Point);
            Store(storeHitNormal, hitInfo.Normal);
            Store(storeHitDistance, hitInfo.Distance);
            SendEvent(hitEvent);
        }
        else
        {
            SendEvent(noHitEvent);
        }
    }
}
