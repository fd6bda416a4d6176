/*
 * Checks how an inspector watches state machines, from event history to a pinned view with
 * variables. Both tests build the same small two-state flow, run it in a test scene and take the
 * inspector from that scene. The first switches watching on and off around sent events; the second
 * narrows the line list by name and clicks a line. Lines are read only after Rebuild.
 */
using Slashfall.Engine.Development;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Engine.Tests.StateMachines;

namespace Slashfall.Engine.Tests.Development;

public sealed class FsmInspectorTests
{
    private static FsmDefinition Flow()
    {
        var definition = new FsmDefinition("Flow");
        definition.AddState("Idle").On("GO", "Busy");
        definition.AddState("Busy").On("STOP", "Idle");
        definition.AddVariable<FsmInt>("count").Value = 3;
        return definition;
    }

    [Fact]
    public void Off_HearsNothing_On_KeepsTheLastEventsWithSenderAndFrame()
    {
        var test = new FsmTestScene();
        var machine = test.Add(Flow(), "Hero");
        var sender = test.Scene.CreateObject("Button");
        var inspector = FsmInspector.Of(test.Scene);
        test.Host.Step();

        machine.SendEvent("GO", sender);
        Assert.Null(test.System.Watcher);
        Assert.Empty(inspector.EventsOf(machine));

        inspector.Enabled = true;
        // Two more events than are kept, so the oldest must drop out. The machine is already Busy,
        // so STOP first and GO next each fit its current state. The last index is EventsKept + 1,
        // which gives GO only while EventsKept is even.
        for (var i = 0; i < FsmInspector.EventsKept + 2; i++)
        {
            test.System.Broadcast(i % 2 == 0 ? "STOP" : "GO", sender);
            test.Host.Step();
        }

        var events = inspector.EventsOf(machine);
        Assert.Equal(FsmInspector.EventsKept, events.Count);
        Assert.Equal(("GO", "Button"), (events[^1].Name, events[^1].Sender));
        // One Step follows the last broadcast, so that event's frame is one behind the count.
        Assert.Equal(test.Scene.Time.FrameCount - 1, events[^1].Frame);
        Assert.True(events[0].Frame < events[^1].Frame);

        inspector.Enabled = false;
        Assert.Null(test.System.Watcher);
    }

    [Fact]
    public void List_FiltersByObjectName_AndAClickPinsThatMachineWithItsVariables()
    {
        var test = new FsmTestScene();
        var hero = test.Add(Flow(), "Hero");
        test.Add(Flow(), "Enemy 1");
        test.Add(Flow(), "Enemy 2");
        var inspector = FsmInspector.Of(test.Scene);
        inspector.Enabled = true;
        test.Host.Step();

        inspector.Filter = "ENEMY";
        inspector.Rebuild();
        Assert.Equal(2, inspector.Lines.Count(l => l.Machine is not null));

        inspector.Filter = "";
        inspector.Rebuild();
        // The index is searched for because the list also holds lines that carry no machine.
        var heroLine = inspector.Lines.ToList().FindIndex(l => ReferenceEquals(l.Machine, hero));
        Assert.Contains("[Idle]", inspector.Lines[heroLine].Text);

        inspector.ClickLine(heroLine);
        inspector.Rebuild();
        Assert.Same(hero, inspector.Pinned);
        Assert.Contains(inspector.Lines, l => l.Text.Contains("count = 3", StringComparison.Ordinal));

        inspector.ClickLine(0);
        Assert.Null(inspector.Pinned);
    }
}
