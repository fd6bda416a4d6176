using System.Globalization;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Compares each of <see cref="booleans"/> with the expected value at the same index of
/// <see cref="conditions"/> and sends <see cref="passEvent"/> or <see cref="failEvent"/> when the
/// outcome changes: the first evaluation after entering the state always sends one.
/// </summary>
public sealed class BoolMultiCondition : FsmAction
{
    public FsmBool[] booleans = [];

    /// <summary>The expected value of each entry of <see cref="booleans"/>.</summary>
    public FsmBool[] conditions = [];

    public FsmEvent? passEvent;

    public FsmEvent? failEvent;

    /// <summary>Receives the outcome of each evaluation.</summary>
    public FsmBool result = new();

    /// <summary>Evaluate again every frame; the action then never finishes on its own.</summary>
    public bool everyFrame;

    /// <summary>Log each evaluation.</summary>
    public bool debug;

    /// <summary>Outcome of the previous evaluation in this stay: -1 none yet, 0 failed, 1 passed.</summary>
    private int _lastResult = -1;

    public override void Reset()
    {
        booleans = [];
        conditions = [];
        passEvent = null;
        failEvent = null;
        result = new FsmBool();
        everyFrame = false;
        debug = false;
    }

    public override void OnEnter()
    {
        _lastResult = -1;
        result.Value = DoEvaluate();
        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => result.Value = DoEvaluate();

    private bool DoEvaluate()
    {
        if (conditions.Length != booleans.Length)
        {
            Log.Error("<color=red>BoolMultiCondition Action Fatal Error:</color> The number of <i>Booleans</i> and <i>Conditions</i> must be equal!");
            Finish();
            return false;
        }

        for (var i = 0; i < booleans.Length; i++)
        {
            if (booleans[i].Value == conditions[i].Value)
            {
                continue;
            }

            if (debug)
            {
                var variableName = booleans[i].UsesVariable ? booleans[i].name : string.Empty;
                Log.Info("Failure at bool <b>Element " + i.ToString(CultureInfo.InvariantCulture) + ": (" + variableName
                    + ")</b> against its pass condition of <b>" + (conditions[i].Value ? "True" : "False") + ".</b>");
            }

            if (_lastResult != 0)
            {
                _lastResult = 0;
                SendEvent(failEvent);
            }

            return false;
        }

        if (debug)
        {
            Log.Info("All " + booleans.Length.ToString(CultureInfo.InvariantCulture) + " boolean conditions passed.");
        }

        if (_lastResult != 1)
        {
            _lastResult = 1;
            SendEvent(passEvent);
        }

        return true;
    }
}
