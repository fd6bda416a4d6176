using System.Numerics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Moves an object toward a target object (or a point, when no target is given) at a speed in
/// units per game second, every frame, and sends <see cref="arriveEvent"/> once when it comes within
/// <see cref="arriveDistance"/>. Only the horizontal and vertical plane of the play is used when
/// <see cref="keepDepth"/> is set.
/// </summary>
public sealed class MoveTowards : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmGameObject target = new();
    public FsmVector3 targetPosition = new();
    public FsmFloat speed = new();
    public FsmFloat arriveDistance = new();
    public bool keepDepth;
    public FsmEvent? arriveEvent;

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        target = new FsmGameObject { source = FsmValueSource.None };
        targetPosition = new FsmVector3 { source = FsmValueSource.None };
        speed = 1f;
        arriveDistance = 0.1f;
        keepDepth = true;
        arriveEvent = null;
    }

    public override void OnEnter() => Step(0f);

    public override void OnUpdate() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        var mover = gameObject.Resolve(this);
        if (!mover.IsAlive())
        {
            Finish();
            return;
        }

        var goal = Goal(mover);
        if (goal is not { } to)
        {
            return;
        }

        var from = mover.Transform.Position;
        if (keepDepth)
        {
            to.Z = from.Z;
        }

        var offset = to - from;
        var distance = offset.Length();
        if (distance <= arriveDistance.Value)
        {
            SendEvent(arriveEvent);
            Finish();
            return;
        }

        var stepLength = MathF.Min(distance, speed.Value * dt);
        if (stepLength > 0f)
        {
            mover.Transform.Position = from + (offset * (stepLength / distance));
        }
    }

    private Vector3? Goal(GameObject mover)
    {
        if (!target.IsNone)
        {
            var t = target.Value;
            return t.IsAlive() ? t.Transform.Position : null;
        }

        return targetPosition.IsNone ? null : targetPosition.Value;
    }
}

/// <summary>
/// Swings an object back and forth around where it stood when the state was entered: its position
/// is that point plus <see cref="offset"/> times the sine of the game time, one full swing every
/// <see cref="period"/> seconds. Never finishes.
/// </summary>
public sealed class Oscillate : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector3 offset = new();
    public FsmFloat period = new();

    /// <summary>Where in the swing to start, 0 to 1 of a period.</summary>
    public FsmFloat phase = new();

    private Vector3 _origin;
    private float _elapsed;

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        period = 2f;
    }

    public override void OnEnter()
    {
        var mover = gameObject.Resolve(this);
        _origin = mover.IsAlive() ? mover.Transform.Position : Vector3.Zero;
        _elapsed = 0f;
        Place(mover);
    }

    public override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        Place(gameObject.Resolve(this));
    }

    private void Place(GameObject? mover)
    {
        if (!mover.IsAlive() || period.Value <= 0f)
        {
            return;
        }

        var angle = MathF.Tau * ((_elapsed / period.Value) + phase.Value);
        mover.Transform.Position = _origin + (offset.Value * MathF.Sin(angle));
    }
}

/// <summary>Finds the first active object with a tag; sends <see cref="notFoundEvent"/> when there is none.</summary>
public sealed class FindObjectWithTag : FsmAction
{
    public FsmString tag = new();
    public FsmGameObject storeObject = new();
    public FsmEvent? foundEvent;
    public FsmEvent? notFoundEvent;

    public override void OnEnter()
    {
        var found = Scene.FindWithTag(tag.Value);
        storeObject.Value = found;
        SendEvent(found is null ? notFoundEvent : foundEvent);
        Finish();
    }
}
