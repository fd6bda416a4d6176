using System.Globalization;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Copies a remote-configuration value, read as a number in the culture-independent format, into
/// a float or int variable (ints round halves to the even neighbour). Text that is no number leaves
/// <see cref="storeResult"/> as it was.
/// </summary>
public sealed class GetRemoteConfigValueAsNumber : FsmAction
{
    public FsmString Key = new();

    /// <summary>The text of a number, used when the key cannot be read.</summary>
    public FsmString DefaultValue = new();

    /// <summary>A float or int variable; other kinds are left unchanged.</summary>
    public FsmVar storeResult = new();

    public override void Reset()
    {
        Key = new FsmString();
        DefaultValue = new FsmString();
        storeResult = new FsmVar();
    }

    public override void OnEnter()
    {
        var text = DefaultValue.Value;
        if (RemoteConfigReading.IsReady(out var config))
        {
            try
            {
                text = RemoteConfigReading.CheckKeyValue(config, Key) ? config.GetValue(Key.Value).StringValue : DefaultValue.Value;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                text = DefaultValue.Value;
            }
        }

        // "1e39" is no float: refused like any text that is not a number, rather than read as infinity.
        if (NumberRule.TryParseFloat(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var number))
        {
            switch (storeResult.Variable)
            {
                case FsmFloat floatVariable:
                    floatVariable.Value = number;
                    break;
                case FsmInt intVariable:
                    intVariable.Value = RoundToInt(number);
                    break;
            }
        }

        Finish();
    }

    /// <summary>Nearest integer, halves to even; values past the int range stop at its ends.</summary>
    private static int RoundToInt(float number)
    {
        var rounded = MathF.Round(number, MidpointRounding.ToEven);
        if (float.IsNaN(rounded))
        {
            return 0;
        }

        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }
}
