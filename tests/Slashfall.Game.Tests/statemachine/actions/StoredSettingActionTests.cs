/*
 * Runs the stored-settings actions inside a small machine and checks them against the settings
 * service behind it. Each test passes its list of actions to Load, and Go enters the state that
 * runs them in the order listed, so a later step sees what an earlier one stored. Results are read
 * from the machine's variables and, for writes, from the settings directly, which keeps a faulty
 * getter from hiding a faulty setter.
 */
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.StateMachines.Actions;

/// <summary>The machines' own stored-settings steps: get and set of int, float and text, has key, delete key.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class StoredSettingActionTests : IDisposable
{
    private readonly ActionHarness _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The actions text is placed inside a JSON array, so several actions need commas between them.
    /// The variables start at -1 and "unset", values that no test expects, so a getter that stores
    /// nothing is noticed.
    /// </summary>
    private void Load(string actions) => _t.Load($$"""
        {
          "start": "Idle",
          "variables": {
            "i": { "type": "int", "value": -1 }, "f": { "type": "float", "value": -1 }, "s": { "type": "string", "value": "unset" },
            "has": { "type": "bool", "value": false }
          },
          "states": {
            "Idle": { "transitions": { "GO": "Go" } },
            "Go": { "actions": [ {{actions}} ], "transitions": { "FINISHED": "Idle", "YES": "Idle", "NO": "Idle" } }
          }
        }
        """);

    /// <summary>
    /// The two frames give the actions time to run and the machine time to leave the state before a
    /// test reads its variables.
    /// </summary>
    private void Go()
    {
        _t.Machine.SendEvent("GO");
        _t.Services.Host.RunFrames(2);
    }

    [Fact]
    public void AbsentKeys_ReadTheirDefaults_AndHasKeySaysNo()
    {
        Load("""
            { "type": "GetStoredInt", "key": "coins", "defaultValue": 7, "storeResult": { "var": "i" } },
            { "type": "GetStoredFloat", "key": "volume", "defaultValue": 0.5, "storeResult": { "var": "f" } },
            { "type": "GetStoredString", "key": "skin", "defaultValue": "default", "storeResult": { "var": "s" } },
            { "type": "HasStoredKey", "key": "coins", "storeResult": { "var": "has" }, "trueEvent": "YES", "falseEvent": "NO" }
            """);
        Go();

        Assert.Equal((7, 0.5f, "default", false), (_t.Var<FsmInt>("i").Value, _t.Var<FsmFloat>("f").Value, _t.Var<FsmString>("s").Value, _t.Var<FsmBool>("has").Value));
        // The variable has already starts as false, so this event is what shows that the key check
        // ran and took its negative branch.
        Assert.Contains("NO", _t.Events);
    }

    [Fact]
    public void SetValues_AreStored_ReadBack_AndDeletingAKeyMakesItAbsentAgain()
    {
        // The getters come last, in the same pass as the writes. Their defaults, 0 and 1, differ
        // from the stored 120 and 0.25, so a matching value must come from the settings. The skin
        // is stored and then deleted, which brings its getter back to "default".
        Load("""
            { "type": "SetStoredInt", "key": "coins", "value": 120 },
            { "type": "SetStoredFloat", "key": "volume", "value": 0.25 },
            { "type": "SetStoredString", "key": "skin", "value": "ninja" },
            { "type": "DeleteStoredKey", "key": "skin" },
            { "type": "GetStoredInt", "key": "coins", "defaultValue": 0, "storeResult": { "var": "i" } },
            { "type": "GetStoredFloat", "key": "volume", "defaultValue": 1, "storeResult": { "var": "f" } },
            { "type": "GetStoredString", "key": "skin", "defaultValue": "default", "storeResult": { "var": "s" } }
            """);
        Go();

        Assert.Equal(120, _t.Services.Settings.GetInt("coins", 0));
        Assert.Equal(0.25f, _t.Services.Settings.GetFloat("volume", 1f));
        Assert.False(_t.Services.Settings.HasKey("skin"));
        Assert.Equal((120, 0.25f, "default"), (_t.Var<FsmInt>("i").Value, _t.Var<FsmFloat>("f").Value, _t.Var<FsmString>("s").Value));
    }

    [Fact]
    public void AKeyOfAnotherType_ReadsAsAbsent()
    {
        // Stores text under a key that is then read as an int. The getter must return its default
        // of 3, neither failing nor converting the text.
        _t.Services.Settings.SetString("coins", "many");
        Load("""{ "type": "GetStoredInt", "key": "coins", "defaultValue": 3, "storeResult": { "var": "i" } }""");
        Go();

        Assert.Equal(3, _t.Var<FsmInt>("i").Value);
    }
}
