using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>
/// An event reaching an idle machine from outside (a broadcast, a send from a component): the
/// state change it makes follows the same rules as any other, whatever the actions do meanwhile.
/// </summary>
public sealed class StateMachineDeliveryTests
{
    [Fact]
    public void ActionsThatThrowWhileTheStateChanges_AreReported_AndTheOthersStillRun()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("faults");
        def.AddState("A", t.Scripted("a1", throwOnExit: true), t.Scripted("a2")).On("GO", "B");
        def.AddState("B", t.Scripted("b1", throwOnEnter: true), t.Scripted("b2"));
        t.Add(def, objectName: "faulty");
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");
        t.Host.Step();

        // b1 threw on its way in, but it is entered all the same, so it gets its frame step.
        Assert.Equal(["a1.exit", "a2.exit", "b1.enter", "b2.enter", "b1.update", "b2.update"], t.Log.Lines);
        Assert.Contains(sink.Messages, m => m.Contains("faulty/FSM, state \"A\", action ScriptedAction: OnExit failed", StringComparison.Ordinal));
        Assert.Contains(sink.Messages, m => m.Contains("faulty/FSM, state \"B\", action ScriptedAction: OnEnter failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("exit", new[] { "a1.exit", "a2.exit", "b1.enter", "b2.enter", "b1.exit", "b2.exit", "c.enter" })]
    [InlineData("enter", new[] { "a1.exit", "a2.exit", "b1.enter", "b1.exit", "c.enter" })]
    public void EventSentWhileTheStateChanges_WaitsForTheNewStatesEntry(string sentOn, string[] expected)
    {
        // Sent on the way out, it waits until the new state's actions are all entered; sent by an
        // entering action, it cuts the rest of the entry short.
        var t = new FsmTestScene();
        var def = new FsmDefinition("waits");
        var onExit = sentOn == "exit" ? "NEXT" : null;
        var onEnter = sentOn == "enter" ? "NEXT" : null;
        def.AddState("A", t.Scripted("a1", sendOnExit: onExit), t.Scripted("a2")).On("GO", "B");
        def.AddState("B", t.Scripted("b1", sendOnEnter: onEnter), t.Scripted("b2")).On("NEXT", "C");
        def.AddState("C", t.Scripted("c"));
        var machine = t.Add(def);
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");

        Assert.Equal(expected, t.Log.Lines);
        Assert.Equal("C", machine.ActiveStateName);
    }

    [Fact]
    public void StateWhoseActionsFinishOnEntry_RaisesFinishedAtOnce()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("done");
        def.AddState("A", t.Rec("a")).On("GO", "B");
        def.AddState("B", t.Rec("b1", finishOnEnter: true), t.Rec("b2", finishOnEnter: true)).On("FINISHED", "C");
        def.AddState("C", t.Rec("c"));
        var machine = t.Add(def);
        t.Host.Step();

        t.System.Broadcast("GO");

        Assert.Equal("C", machine.ActiveStateName);
    }

    [Fact]
    public void ActionThatDeactivatesItsObjectOnEntry_StopsTheEntry()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("off");
        def.AddState("A", t.Rec("a")).On("GO", "B");
        def.AddState("B", new CallbackAction { onEnter = a => a.Owner.SetActive(false) }, t.Rec("b2"));
        var machine = t.Add(def);
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");
        t.Host.Step();

        Assert.Equal(["a.exit"], t.Log.Lines);
        Assert.Equal("B", machine.ActiveStateName);
    }

    [Fact]
    public void TwoMachinesThatHandEventsBackAndForth_TripTheGuardOnTheFirstOne()
    {
        // "ping" sends to "pong" on every entry, and "pong" answers. Each answer reaches "ping" while
        // it is still busy entering, so its changes pile up in one go; "pong" gets each event on its
        // own, so its count starts afresh every time.
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var pingDefinition = new FsmDefinition("ping");
        var pongDefinition = new FsmDefinition("pong");
        StateMachine ping = null!;
        StateMachine pong = null!;
        pingDefinition.AddState("Wait").On("SERVE", "Hit");
        pingDefinition.AddState("Hit", new CallbackAction { onEnter = _ => pong.SendEvent("PING") }).On("PONG", "Hit");
        pongDefinition.AddState("Back", new CallbackAction { onEnter = _ => ping.SendEvent("PONG") }).On("PING", "Back");
        ping = t.Add(pingDefinition, objectName: "pinger");
        pong = t.Add(pongDefinition, objectName: "ponger");
        t.Host.Step();
        var pongEntries = pong.StateEntries;

        ping.SendEvent("SERVE");

        // The log is shared with tests running beside this one: only this test's machines count.
        var tripped = sink.Messages.Where(m => m.Contains("pinger/FSM", StringComparison.Ordinal) || m.Contains("ponger/FSM", StringComparison.Ordinal)).ToList();
        Assert.Equal($"state machine pinger/FSM: more than {StateMachine.MaxTransitionsWithoutWaiting} state changes without waiting, stopped in state \"Hit\"; its waiting events are dropped", Assert.Single(tripped));
        Assert.Equal(StateMachine.MaxTransitionsWithoutWaiting + 1, ping.StateEntries);
        Assert.Equal(StateMachine.MaxTransitionsWithoutWaiting, pong.StateEntries - pongEntries);

        // Nothing is left waiting: the next frame is quiet, and both machines take events again.
        t.Host.Step();
        Assert.Equal(StateMachine.MaxTransitionsWithoutWaiting + 1, ping.StateEntries);
        Assert.Equal("Hit", ping.ActiveStateName);
    }
}
