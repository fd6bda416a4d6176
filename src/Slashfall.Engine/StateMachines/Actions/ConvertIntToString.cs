using System.Globalization;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Writes an int variable into a text variable through a format ("Score: {0}"), for HUD texts.
/// The text is rebuilt only when the number changed since the last run.
/// </summary>
public sealed class ConvertIntToString : FsmEveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmString stringVariable = new();

    /// <summary>A composite format with the number as {0}; empty writes the number alone.</summary>
    public string format = "";

    private int? _last;

    public override void OnLoad(FsmLoadContext context)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format, 0);
        }
        catch (FormatException)
        {
            context.Fail(nameof(format), $"expected a format with the number as {{0}}, found \"{format}\"");
        }
    }

    public override void OnEnter()
    {
        _last = null;
        base.OnEnter();
    }

    protected override void Act()
    {
        var number = intVariable.Value;
        if (_last == number)
        {
            return;
        }

        _last = number;
        stringVariable.Value = format.Length == 0
            ? number.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, format, number);
    }
}
