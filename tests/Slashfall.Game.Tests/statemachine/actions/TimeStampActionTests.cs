/*
 * Tests the pair of actions that store the current local time as ticks and later measure how much
 * time has passed since. LoadMachine builds one machine with a Save and a Load state sharing the
 * key last_gift, and Run enters one of them and returns both outputs. Time comes from the harness
 * clock, which moves only when a test advances it, so spans can be compared exactly. Tests may
 * also write the stored text themselves to check how odd content is handled.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.StateMachines.Actions;

[Collection(GameServicesCollection.Name)]
public sealed class TimeStampActionTests : IDisposable
{
    /// <summary>
    /// Compared with logged messages as a whole, so it has to match the action's text letter for
    /// letter. If the two drifted apart, the test that expects no warning would still pass.
    /// </summary>
    private const string TurkishWarning = "Kayıtlı ayarlarda ticks değeri bulunamadı veya geçersiz.";
    private readonly ActionHarness _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both outputs start at 7, a value that no successful measurement here produces, so an
    /// unwritten output can be recognised.
    /// </summary>
    private void LoadMachine() => _t.Load("""
        {
          "start": "Idle",
          "variables": { "seconds": { "type": "float", "value": 7 }, "minutes": { "type": "float", "value": 7 } },
          "states": {
            "Idle": { "transitions": { "SAVE": "Save", "LOAD": "Load" } },
            "Save": { "actions": [ { "type": "SaveCurrentTimeAsTicks", "keyName": "last_gift" } ], "transitions": { "FINISHED": "Idle" } },
            "Load": {
              "actions": [ { "type": "LoadTicksAndCalculateTimeSpan", "keyName": "last_gift", "timeDifferenceInSeconds": { "var": "seconds" }, "timeDifferenceInMinutes": { "var": "minutes" } } ],
              "transitions": { "FINISHED": "Idle" }
            }
          }
        }
        """);

    /// <summary>
    /// Returns the outputs for either event; after SAVE they are simply whatever they were before.
    /// </summary>
    private (float Seconds, float Minutes) Run(string eventName)
    {
        _t.Machine.SendEvent(eventName);
        _t.Services.Host.RunFrames(2);
        return (_t.Var<FsmFloat>("seconds").Value, _t.Var<FsmFloat>("minutes").Value);
    }

    [Fact]
    public void SaveThenLoad_MeasuresTheSpanOnTheLocalClock()
    {
        LoadMachine();
        _t.Services.Host.Step();

        Run("SAVE");
        // The stored form is the plain tick count of the local time, written in the invariant
        // culture.
        Assert.Equal(_t.Services.Clock.GetLocalNow().DateTime.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), _t.Services.Settings.GetString("last_gift"));
        // Two frames have run since saving, yet the span is zero, because frames do not move the
        // clock.
        Assert.Equal((0f, 0f), Run("LOAD"));

        _t.Services.Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal((90f, 1.5f), Run("LOAD"));
    }

    [Fact]
    public void LoadingAKeyNeverSaved_GivesTheSpanSinceYear1WithoutAWarning()
    {
        LoadMachine();
        _t.Services.Host.Step();

        var (seconds, minutes) = Run("LOAD");

        // A key that was never saved counts as tick zero, the start of year 1. The expected span
        // is cast to float in the same way as the outputs, so rounding at this size affects both
        // sides alike.
        var expected = _t.Services.Clock.GetLocalNow().DateTime - DateTime.MinValue;
        Assert.Equal((float)expected.TotalSeconds, seconds);
        Assert.Equal((float)expected.TotalMinutes, minutes);
        // A plausibility check independent of the formula: the range corresponds to clock years
        // from about 1997 to 2060.
        Assert.InRange(seconds, 6.3e10f, 6.5e10f);
        Assert.DoesNotContain(TurkishWarning, _t.LogMessages);
    }

    /// <summary>
    /// An empty text that was stored is rejected, unlike a key that was never saved. The value -1
    /// is a whole number but lies below the smallest DateTime, and the twenty-digit one does not
    /// fit into a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    public void StoredTextThatIsNoMoment_WarnsAndLeavesTheOutputs(string stored)
    {
        _t.Services.Settings.SetString("last_gift", stored);
        LoadMachine();
        _t.Services.Host.Step();

        Assert.Equal((7f, 7f), Run("LOAD"));

        // Single also demands that the warning is logged exactly once, even though two frames have
        // run.
        Assert.Equal(LogLevel.Warning, Assert.Single(_t.Services.LogLines, l => l.Message == TurkishWarning).Level);
        // Bad content must not block the machine: the action still finishes and FINISHED leads
        // back to Idle.
        Assert.Equal("Idle", _t.Machine.ActiveStateName);
    }

    [Fact]
    public void StoredTicks_AllowSpacesAndASign()
    {
        var tenSecondsAgo = _t.Services.Clock.GetLocalNow().DateTime.AddSeconds(-10).Ticks;
        // Leading and trailing spaces and a plus sign are accepted around the digits, so the span
        // comes out as 10 seconds, or a sixth of a minute.
        _t.Services.Settings.SetString("last_gift", "  +" + tenSecondsAgo + " ");
        LoadMachine();
        _t.Services.Host.Step();

        Assert.Equal((10f, 10f / 60f), Run("LOAD"));
    }
}
