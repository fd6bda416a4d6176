using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>A shared list of what happened, passed to actions by reference (plain classes are shared, not copied).</summary>
internal sealed class StepLog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}

/// <summary>Records its lifecycle steps; can finish, or send events, on enter or after some updates.</summary>
internal sealed class RecordingAction : FsmAction
{
    public string label = "";
    public StepLog log = null!;
    public bool finishOnEnter;
    public int finishAfterUpdates = -1;
    public FsmEvent? sendOnEnter;
    public FsmEvent? sendOnUpdate;
    private int _updates;

    public override void OnEnter()
    {
        _updates = 0;
        log.Add($"{label}.enter");
        if (sendOnEnter is not null)
        {
            SendEvent(sendOnEnter);
        }

        if (finishOnEnter)
        {
            Finish();
        }
    }

    public override void OnUpdate()
    {
        _updates++;
        log.Add($"{label}.update");
        if (sendOnUpdate is not null)
        {
            SendEvent(sendOnUpdate);
        }

        if (_updates == finishAfterUpdates)
        {
            Finish();
        }
    }

    public override void OnExit() => log.Add($"{label}.exit");
}

/// <summary>Logs the event data its machine shows when its state is entered.</summary>
internal sealed class EventDataProbe : FsmAction
{
    public string label = "";
    public StepLog log = null!;

    public override void OnEnter()
    {
        var data = Machine.EventData;
        log.Add($"{label}: object={data.Object?.Name ?? "null"} position={data.Position} int={data.Int} text={data.Text}");
    }
}

/// <summary>Runs a callback on enter, to act on the scene from inside a step.</summary>
internal sealed class CallbackAction : FsmAction
{
    public Action<FsmAction> onEnter = null!;

    public override void OnEnter() => onEnter(this);
}

/// <summary>Logs its steps; may send an event or throw on the way in or out (after logging).</summary>
internal sealed class ScriptedAction : FsmAction
{
    public string label = "";
    public StepLog log = null!;
    public bool throwOnEnter;
    public bool throwOnExit;
    public FsmEvent? sendOnEnter;
    public FsmEvent? sendOnExit;

    public override void OnEnter()
    {
        log.Add($"{label}.enter");
        SendEvent(sendOnEnter);
        if (throwOnEnter)
        {
            throw new InvalidOperationException("boom on enter");
        }
    }

    public override void OnUpdate() => log.Add($"{label}.update");

    public override void OnExit()
    {
        log.Add($"{label}.exit");
        SendEvent(sendOnExit);
        if (throwOnExit)
        {
            throw new InvalidOperationException("boom on exit");
        }
    }
}
