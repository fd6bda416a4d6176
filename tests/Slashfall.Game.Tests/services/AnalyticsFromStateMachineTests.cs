/*
 * Plays one level through a small state machine written as JSON and checks that its CallMethod
 * actions reach the analytics component with the right arguments. The machine loads and starts
 * level 10, waits in Play for the WIN event and then completes the level. The analytics object
 * must be in the scene before the machine runs, because the actions address it by its path.
 */
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

/// <summary>The game flow reaches the analytics operations by name from its machine files.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class AnalyticsFromStateMachineTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    [Fact]
    public void ALevelPlayedByTheFlowMachine_SendsTheLevelEvents()
    {
        // The JSON names the component only as text, so the game's assembly is registered before
        // the machine is parsed and run.
        FsmTypeRegistry.RegisterAssembly(typeof(AnalyticsEvents).Assembly);
        // The harness names this object "Analytics", which is what the path /Analytics in the
        // actions refers to.
        _services.AddAnalytics();
        var flow = FsmLoader.Parse("""
            {
              "start": "Load",
              "variables": { "level": { "type": "int", "value": 10 }, "name": { "type": "string", "value": "Level_10" } },
              "states": {
                "Load": {
                  "actions": [
                    { "type": "CallMethod", "gameObject": "/Analytics", "component": "AnalyticsEvents", "method": "LevelLoaded" },
                    { "type": "CallMethod", "gameObject": "/Analytics", "component": "AnalyticsEvents", "method": "LevelStart",
                      "parameters": [ { "var": "level" }, { "var": "name" }, { "type": "bool", "value": false } ] }
                  ],
                  "transitions": { "FINISHED": "Play" }
                },
                "Play": { "transitions": { "WIN": "Won" } },
                "Won": {
                  "actions": [
                    { "type": "CallMethod", "gameObject": "/Analytics", "component": "AnalyticsEvents", "method": "LevelCompleted",
                      "parameters": [ { "var": "name" }, { "type": "int", "value": 100 }, { "type": "bool", "value": false } ] }
                  ]
                }
              }
            }
            """, "flow.fsm.json");
        var machine = StateMachine.AddTo(_services.Scene.CreateObject("Flow"), flow);

        // These frames take the machine through Load into Play. WIN has a transition only in Play,
        // so the event must not be sent before then.
        _services.Host.RunFrames(3);
        machine.SendEvent("WIN");
        _services.Host.RunFrames(3);

        Assert.Equal(["level_start", "level_finish"], _services.Secondary.Records.Select(r => r.EventType));
        // Level 10 is a milestone, so its own event comes ahead of the ordinary level start, and
        // its token is tracked below.
        Assert.Equal(["level_10_start", BackendAnalyticsNames.EventLevelStart, "level_complete"], _services.Backend.Names);
        Assert.Equal(["lvl010"], _services.Attribution.Tracked);
        // Only the start moves the count, from 1 to 2; the completion leaves it alone.
        Assert.Equal(2, _services.Settings.GetInt(StoredKeys.LevelCount, 0));
    }
}
