/*
 * Covers the actions that read remote configuration into machine variables as bool, text, number
 * or a member of a JSON text. A test registers the service defaults, serves values over them, or
 * does neither, and then RunAction executes a single action and the variable is compared. Which
 * source wins, and whether bad input yields a default or leaves the variable alone, is the main
 * subject. The classes in this xUnit collection do not run in parallel with each other, which
 * matters because the current services are held in a static property.
 */
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.StateMachines.Actions;

[Collection(GameServicesCollection.Name)]
public sealed class RemoteConfigReaderTests : IDisposable
{
    private readonly ActionHarness _t = new();

    public void Dispose() => _t.Dispose();

    private void RegisterDefaults() => RegisterDefaults(_t);

    private static void RegisterDefaults(ActionHarness t) => t.Services.RemoteConfig.SetDefaultsAsync(RemoteConfigDefaults.Build()).Wait();

    /// <summary>
    /// Values must be set, fetched and activated in this order before an action can read them. Each
    /// Wait blocks until its step is done, so the action never runs against a half-finished update.
    /// </summary>
    private void Serve(Dictionary<string, string> server)
    {
        _t.Services.RemoteConfig.Server = server;
        _t.Services.RemoteConfig.FetchAsync(TimeSpan.Zero).Wait();
        _t.Services.RemoteConfig.ActivateAsync().Wait();
    }

    /// <summary>Runs one action with the given fields against a machine of the usual variables.</summary>
    private void RunAction(string type, string fields)
    {
        _t.Load($$"""
            {
              "start": "Read",
              "variables": {
                "flag": { "type": "bool" }, "text": { "type": "string", "value": "before" },
                "whole": { "type": "int", "value": -7 }, "real": { "type": "float", "value": -7 },
                "spot": { "type": "vector3", "value": [1, 2, 3] }, "ready": { "type": "bool", "value": true }
              },
              "states": { "Read": { "actions": [ { "type": "{{type}}", {{fields}} } ] } }
            }
            """);
        _t.Services.Host.Step();
        // Each reader has to finish within its first frame, even when it finds no usable value.
        Assert.True(_t.Machine.ActionsOf("Read")[0].Finished);
    }

    [Fact]
    public void IsRemoteConfigReady_IsFalseBeforeTheDefaultsAndTrueAfter()
    {
        // The variable ready starts as true, so reading false proves that the action wrote it.
        RunAction("IsRemoteConfigReady", "\"storeResult\": { \"var\": \"ready\" }");
        Assert.False(_t.Var<FsmBool>("ready").Value);

        // A second harness gives the later state its own services and machine, with the defaults
        // registered before the machine is loaded.
        using var after = new ActionHarness();
        RegisterDefaults(after);
        after.Load("""{ "start": "R", "variables": { "ready": { "type": "bool" } }, "states": { "R": { "actions": [ { "type": "IsRemoteConfigReady", "storeResult": { "var": "ready" } } ] } } }""");
        after.Services.Host.Step();
        Assert.True(after.Machine.GetVariable<FsmBool>("ready")!.Value);
    }

    /// <summary>
    /// With defaults registered, show_ads is true even though the action says false, and a served
    /// "no" overrides that. The last three rows register nothing, so the action's own default is
    /// stored, also for a null key.
    /// </summary>
    [Theory]
    [InlineData("show_ads", null, true, false, true)]
    [InlineData("show_ads", "no", true, false, false)]
    [InlineData("show_ads", "garbage", true, true, true)]
    [InlineData("fever_is_active", null, false, true, true)]
    [InlineData("SHOW_ADS", null, false, true, true)]
    [InlineData(null, null, false, true, true)]
    public void BoolReader_ReadsListedKeysAndFallsBackToItsOwnDefault(string? key, string? server, bool defaults, bool actionDefault, bool expected)
    {
        if (defaults)
        {
            RegisterDefaults();
        }

        if (server is not null)
        {
            Serve(new() { ["show_ads"] = server });
        }

        // A missing key has to be written as a bare JSON null, since quotes would turn it into the
        // text "null".
        var keyField = key is null ? "null" : $"\"{key}\"";
        RunAction("GetRemoteConfigValueAsBool", $"\"Key\": {keyField}, \"DefaultValue\": {(actionDefault ? "true" : "false")}, \"storeResult\": {{ \"var\": \"flag\" }}");

        Assert.Equal(expected, _t.Var<FsmBool>("flag").Value);
    }

    [Fact]
    public void BoolReader_WithNoServiceAtAll_StoresItsDefault()
    {
        _t.Services.Wire(Platform.DependencyStatus.Available);
        // Replaces the wired services after Wire with an object that has only its settings filled
        // in, so the action must cope without a remote configuration service.
        Platform.GameServices.Current = new Platform.GameServices { Settings = _t.Services.Settings };

        RunAction("GetRemoteConfigValueAsBool", "\"Key\": \"show_ads\", \"DefaultValue\": true, \"storeResult\": { \"var\": \"flag\" }");

        Assert.True(_t.Var<FsmBool>("flag").Value);
    }

    /// <summary>
    /// The first two keys take their text from the registered defaults. The name ab_group_name ends
    /// with the action's own default, just like a key that is missing.
    /// </summary>
    [Theory]
    [InlineData("fail_button_color", "green")]
    [InlineData("rate_us_levels", "5,15,22,30")]
    [InlineData("missing_key", "mine")]
    [InlineData("ab_group_name", "mine")]
    public void StringReader_ReadsTheTextOrItsOwnDefault(string key, string expected)
    {
        RegisterDefaults();

        RunAction("GetRemoteConfigValueAsString", $"\"Key\": \"{key}\", \"DefaultValue\": \"mine\", \"storeResult\": {{ \"var\": \"text\" }}");

        Assert.Equal(expected, _t.Var<FsmString>("text").Value);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Commas count as group
    /// separators, so "4,5" is 45 and not four and a half. Text that is no number, NaN, infinity,
    /// or 1e39, which is beyond the float range, leaves the variable at -7.
    /// </summary>
    [Theory]
    [InlineData("2.5", "whole", 2)]
    [InlineData("3.5", "whole", 4)]
    [InlineData("-2.5", "whole", -2)]
    [InlineData(" 1,234.5 ", "real", 1234.5f)]
    [InlineData("1e3", "whole", 1000)]
    [InlineData("abc", "whole", -7)]
    [InlineData("", "real", -7)]
    [InlineData("4,5", "real", 45f)]
    [InlineData("1e39", "real", -7)]
    [InlineData("-1e39", "whole", -7)]
    [InlineData("Infinity", "real", -7)]
    [InlineData("NaN", "real", -7)]
    public void NumberReader_ParsesCultureFreeAndRoundsHalvesToEven(string server, string variable, float expected)
    {
        RegisterDefaults();
        Serve(new() { ["ad_interval"] = server });

        // The default of 9 appears in none of the expected values: once the service has an entry
        // for the key, unreadable text does not fall back to the action's default.
        RunAction("GetRemoteConfigValueAsNumber", $"\"Key\": \"ad_interval\", \"DefaultValue\": \"9\", \"storeResult\": {{ \"var\": \"{variable}\" }}");

        if (variable == "whole")
        {
            Assert.Equal((int)expected, _t.Var<FsmInt>("whole").Value);
        }
        else
        {
            Assert.Equal(expected, _t.Var<FsmFloat>("real").Value);
        }
    }

    /// <summary>
    /// A service default of 3 beats the action's 7, and the 7 is used when the key is not listed or
    /// no defaults exist. An empty own default is not a number, so the variable keeps -7.
    /// </summary>
    [Theory]
    [InlineData(true, "interstitial_start_level", "7", 3)]
    [InlineData(true, "not_listed", "7", 7)]
    [InlineData(false, "interstitial_start_level", "7", 7)]
    [InlineData(true, "not_listed", "", -7)]
    public void NumberReader_UsesTheServiceDefaultsOrItsOwnText(bool defaults, string key, string ownDefault, int expected)
    {
        if (defaults)
        {
            RegisterDefaults();
        }

        RunAction("GetRemoteConfigValueAsNumber", $"\"Key\": \"{key}\", \"DefaultValue\": \"{ownDefault}\", \"storeResult\": {{ \"var\": \"whole\" }}");

        Assert.Equal(expected, _t.Var<FsmInt>("whole").Value);
    }

    [Fact]
    public void NumberReader_LeavesOtherKindsAlone()
    {
        RegisterDefaults();

        RunAction("GetRemoteConfigValueAsNumber", "\"Key\": \"ad_interval\", \"DefaultValue\": \"1\", \"storeResult\": { \"var\": \"spot\" }");

        // The key does hold a number, so the untouched vector shows that the variable's type
        // decided it.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), _t.Var<FsmVector3>("spot").Value);
    }

    [Theory]
    [InlineData("3", "text", "Level_3")]
    [InlineData("1", "text", "Level_1")]
    public void JsonReader_PicksTheMemberOfTheDefaultLevelList(string jsonKey, string variable, string expected)
    {
        RegisterDefaults();

        RunAction("GetRemoteConfigJsonValueByKey", $"\"remoteConfigKey\": \"remote_level_list\", \"jsonKey\": \"{jsonKey}\", \"value\": {{ \"var\": \"{variable}\" }}");

        Assert.Equal(expected, _t.Var<FsmString>("text").Value);
        // A successful read must log no warning, and the two warnings tested below share this
        // prefix.
        Assert.DoesNotContain(_t.LogMessages, m => m.StartsWith("Remote Config", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null server value keeps the default level list, which has no member "9". Only a text
    /// member is usable: arrays, numbers, null and nested objects are reported as not found, the
    /// same as text that is not JSON. Empty text gets a warning of its own.
    /// </summary>
    [Theory]
    [InlineData(null, "9", "Remote Config Key not found in the JSON string.")]
    [InlineData("", "3", "Remote Config value is empty or null.")]
    [InlineData("not json", "3", "Remote Config Key not found in the JSON string.")]
    [InlineData("[\"Level_3\"]", "0", "Remote Config Key not found in the JSON string.")]
    [InlineData("{\"3\":3}", "3", "Remote Config Key not found in the JSON string.")]
    [InlineData("{\"3\":null}", "3", "Remote Config Key not found in the JSON string.")]
    [InlineData("{\"3\":{\"a\":\"b\"}}", "3", "Remote Config Key not found in the JSON string.")]
    public void JsonReader_WithNoUsableMember_WarnsAndLeavesTheValue(string? server, string jsonKey, string warning)
    {
        RegisterDefaults();
        if (server is not null)
        {
            Serve(new() { ["remote_level_list"] = server });
        }

        RunAction("GetRemoteConfigJsonValueByKey", $"\"remoteConfigKey\": \"remote_level_list\", \"jsonKey\": \"{jsonKey}\", \"value\": {{ \"var\": \"text\" }}");

        Assert.Equal("before", _t.Var<FsmString>("text").Value);
        Assert.Contains(warning, _t.LogMessages);
    }

    [Fact]
    public void JsonReader_OnAKeyWithNoValue_WarnsEmpty()
    {
        // No defaults are registered here, and a key without any value gives the same warning as a
        // served empty text.
        RunAction("GetRemoteConfigJsonValueByKey", "\"remoteConfigKey\": \"nothing_here\", \"jsonKey\": \"3\", \"value\": { \"var\": \"text\" }");

        Assert.Contains("Remote Config value is empty or null.", _t.LogMessages);
    }

    /// <summary>
    /// The member is always text and is converted to the type of the target variable. Bool parsing
    /// ignores case and outer spaces but does not take "yes" as true, "forty" leaves the int at -7,
    /// and a vector is not written at all.
    /// </summary>
    [Theory]
    [InlineData("flag", " TRUE ", "flag", true)]
    [InlineData("whole", "42", "whole", 42)]
    [InlineData("real", "2.5", "real", 2.5f)]
    [InlineData("whole", "forty", "whole", -7)]
    [InlineData("flag", "yes", "flag", false)]
    [InlineData("spot", "1", "spot", null)]
    public void JsonReader_StoresByTheKindOfTheVariable(string variable, string member, string read, object? expected)
    {
        RegisterDefaults();
        Serve(new() { ["offers"] = $"{{\"m\":\"{member}\"}}" });

        RunAction("GetRemoteConfigJsonValueByKey", $"\"remoteConfigKey\": \"offers\", \"jsonKey\": \"m\", \"value\": {{ \"var\": \"{variable}\" }}");

        object actual = read switch
        {
            "flag" => _t.Var<FsmBool>("flag").Value,
            "whole" => _t.Var<FsmInt>("whole").Value,
            "real" => _t.Var<FsmFloat>("real").Value,
            _ => _t.Var<FsmVector3>("spot").Value,
        };
        // A null expectation stands for the vector's starting value, because attribute arguments
        // cannot hold a Vector3.
        Assert.Equal(expected ?? new System.Numerics.Vector3(1, 2, 3), actual);
    }
}
