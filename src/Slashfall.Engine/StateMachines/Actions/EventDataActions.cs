using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// The six slots of the shared event data as machine values, each left out (none) unless the file
/// sets it: what <see cref="SetEventData"/> writes and <see cref="GetEventData"/> reads.
/// </summary>
public abstract class EventDataSlotsAction : FsmAction
{
    public FsmGameObject gameObject = new();
    public FsmVector3 position = new();
    public FsmInt intValue = new();
    public FsmFloat floatValue = new();
    public FsmString text = new();
    public FsmBool boolValue = new();

    public override void Reset()
    {
        gameObject = new FsmGameObject { source = FsmValueSource.None };
        position = new FsmVector3 { source = FsmValueSource.None };
        intValue = new FsmInt { source = FsmValueSource.None };
        floatValue = new FsmFloat { source = FsmValueSource.None };
        text = new FsmString { source = FsmValueSource.None };
        boolValue = new FsmBool { source = FsmValueSource.None };
    }
}

/// <summary>
/// Writes slots of the shared event data before a send; none fields leave their slot as the last
/// writer left it. With <see cref="fresh"/> a new, empty record replaces the shared one first.
/// </summary>
public sealed class SetEventData : EventDataSlotsAction
{
    public bool fresh;

    public override void Reset()
    {
        base.Reset();
        fresh = false;
    }

    public override void OnEnter()
    {
        if (fresh)
        {
            System.EventData = new FsmEventData();
        }

        var data = System.EventData;
        if (!gameObject.IsNone)
        {
            data.Object = gameObject.Value;
        }

        if (!position.IsNone)
        {
            data.Position = position.Value;
        }

        if (!intValue.IsNone)
        {
            data.Int = intValue.Value;
        }

        if (!floatValue.IsNone)
        {
            data.Float = floatValue.Value;
        }

        if (!text.IsNone)
        {
            data.Text = text.Value;
        }

        if (!boolValue.IsNone)
        {
            data.Bool = boolValue.Value;
        }

        Finish();
    }
}

/// <summary>Copies slots of the event data of the event that led here into variables; none fields are skipped.</summary>
public sealed class GetEventData : EventDataSlotsAction
{
    public override void OnEnter()
    {
        var data = Machine.EventData;
        if (!gameObject.IsNone)
        {
            gameObject.Value = data.Object;
        }

        if (!position.IsNone)
        {
            position.Value = data.Position;
        }

        if (!intValue.IsNone)
        {
            intValue.Value = data.Int;
        }

        if (!floatValue.IsNone)
        {
            floatValue.Value = data.Float;
        }

        if (!text.IsNone)
        {
            text.Value = data.Text;
        }

        if (!boolValue.IsNone)
        {
            boolValue.Value = data.Bool;
        }

        Finish();
    }
}
