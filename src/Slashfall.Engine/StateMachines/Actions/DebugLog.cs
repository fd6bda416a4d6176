using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Writes a line to the engine log, with the machine as its context. Named "Log" in machine files.</summary>
[FsmActionName("Log")]
public sealed class DebugLog : FsmAction
{
    public FsmString text = new();
    public LogLevel level;

    public override void OnEnter()
    {
        Log.Write(level, text.Value, Machine);
        Finish();
    }
}
