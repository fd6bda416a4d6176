using System.Globalization;
using Slashfall.Engine.Content;
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Platform;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Reads one member of a remote-configuration value that holds a JSON object of strings, and stores
/// it in <see cref="value"/> as a bool, int, float or text, whichever the variable takes.
/// </summary>
public sealed class GetRemoteConfigJsonValueByKey : FsmAction
{
    /// <summary>The remote-configuration key whose value is a JSON object.</summary>
    public FsmString remoteConfigKey = new();

    /// <summary>The member of that object to read.</summary>
    public FsmString jsonKey = new();

    public FsmVar value = new();

    public override void Reset()
    {
        remoteConfigKey = new FsmString();
        jsonKey = new FsmString();
        value = new FsmVar();
    }

    public override void OnEnter()
    {
        var text = GameServices.Current.RemoteConfig?.GetValue(remoteConfigKey.Value).StringValue ?? string.Empty;
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("Remote Config value is empty or null.");
            Finish();
            return;
        }

        var member = GetValueFromJson(text, jsonKey.Value);
        if (member is null)
        {
            Log.Warning("Remote Config Key not found in the JSON string.");
            Finish();
            return;
        }

        Store(member);
        Finish();
    }

    /// <summary>The text of member <paramref name="key"/> of a JSON object of strings; null when the text is no such object or has no such string member.</summary>
    private static string? GetValueFromJson(string jsonString, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(jsonString);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(key, out var member)
                && member.ValueKind == JsonValueKind.String
                ? member.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Store(string text)
    {
        switch (value.Variable)
        {
            case FsmBool boolVariable when bool.TryParse(text.Trim(), out var flag):
                boolVariable.Value = flag;
                break;
            case FsmInt intVariable when int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var whole):
                intVariable.Value = whole;
                break;
            case FsmFloat floatVariable when NumberRule.TryParseFloat(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var number):
                floatVariable.Value = number;
                break;
            case FsmString textVariable:
                textVariable.Value = text;
                break;
            case { } other when other.ValueType.IsAssignableFrom(typeof(string)):
                other.BoxedValue = text;
                break;
            case { } other:
                // A variable that cannot hold the text keeps its value.
                Log.Warning($"Remote Config value \"{text}\" does not fit a {other.Type} variable.");
                break;
        }
    }
}
