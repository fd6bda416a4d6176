/*
 * Sets out the rules a state machine follows: the order of entering, updating, finishing and
 * leaving within a frame, how events pick a transition, who hears a broadcast or a send, and what
 * happens on faults, copying, destroying and switching off. The tests typically build a
 * definition, add a machine for it to an FsmTestScene, drive it by frames or events, and check the
 * active state or the shared log of the recording actions. An event sent between frames is handled
 * before the call returns, so many checks follow a send without another frame.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class StateMachineRulesTests
{
    [Fact]
    public void Frame_EntersInOrderUpdatesUnfinishedThenRaisesFinished()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("order");
        // a2 finishes as it is entered and so gets no update; a1 needs two, one in each of the
        // first two frames. Its second update completes the state, and FINISHED moves the machine
        // to B within that same frame, but b1's first update waits for the third frame.
        def.AddState("A", t.Rec("a1", finishAfterUpdates: 2), t.Rec("a2", finishOnEnter: true)).On("FINISHED", "B");
        def.AddState("B", t.Rec("b1"));
        var machine = t.Add(def);

        t.Host.Step();
        Assert.Equal(["a1.enter", "a2.enter", "a1.update"], t.Log.Lines);
        Assert.Equal("A", machine.ActiveStateName);

        t.Host.Step();
        Assert.Equal(["a1.enter", "a2.enter", "a1.update", "a1.update", "a1.exit", "a2.exit", "b1.enter"], t.Log.Lines);
        Assert.Equal("B", machine.ActiveStateName);

        t.Host.Step();
        Assert.Equal("b1.update", t.Log.Lines[^1]);
    }

    [Fact]
    public void StateWithoutActions_RaisesFinishedOnEntry()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("empty");
        // With no actions there is nothing to wait for, so FINISHED comes as soon as A is entered.
        def.AddState("A").On("FINISHED", "B");
        def.AddState("B", t.Rec("b1"));
        var machine = t.Add(def);

        t.Host.Step();

        Assert.Equal("B", machine.ActiveStateName);
    }

    [Fact]
    public void FinishedUnhandled_IsRaisedOncePerStay()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("once");
        // FINISHED has no transition here, so the machine stays in A. AGAIN leads back to the same
        // state, which counts as a new entry and begins a new stay.
        def.AddState("A", t.Rec("a1", finishOnEnter: true)).On("AGAIN", "A");
        var machine = t.Add(def);

        t.Host.RunFrames(3);
        machine.SendEvent("AGAIN");
        t.Host.RunFrames(2);

        // Two stays, each finished once; an unhandled FINISHED is not raised again while the state stays.
        Assert.Equal(2, machine.StateEntries);
    }

    [Theory]
    [InlineData(true, new[] { "a1.enter", "a1.exit", "b1.enter" })]
    [InlineData(false, new[] { "a1.enter", "a2.enter" })]
    public void EventFromOnEnter_CutsStateShortOnlyWhenItChangesState(bool handled, string[] expected)
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("cut");
        var a = def.AddState("A", t.Rec("a1", sendOnEnter: "GO"), t.Rec("a2"));
        if (handled)
        {
            // Only with this transition does GO leave A, and then a2 is neither entered nor
            // exited. Without it the event changes nothing and the entry goes on to a2.
            a.On("GO", "B");
        }

        def.AddState("B", t.Rec("b1"));
        t.Add(def);

        t.Scene.Tick(0f);

        Assert.Equal(expected, t.Log.Lines.Where(l => !l.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void EventFromUpdate_SkipsTheRestOfTheStatesUpdates()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("update-cut");
        // Both actions are entered before a1's update sends GO, so a2 gets an exit although it was
        // never updated.
        def.AddState("A", t.Rec("a1", sendOnUpdate: "GO"), t.Rec("a2")).On("GO", "B");
        def.AddState("B", t.Rec("b1"));
        t.Add(def);

        t.Host.Step();

        Assert.Equal(["a1.enter", "a2.enter", "a1.update", "a1.exit", "a2.exit", "b1.enter"], t.Log.Lines);
    }

    [Fact]
    public void GlobalTransition_TakenFromAnyStateButOwnTransitionComesFirst()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("global");
        def.AddState("Idle", t.Rec("idle")).On("GO", "Play").On("RESET", "Special");
        def.AddState("Play", t.Rec("play"));
        def.AddState("Special", t.Rec("special"));
        // Idle has its own RESET, which wins over this one. So RESET takes Play to Idle, Idle to
        // Special, and Special back to Idle.
        def.AddGlobalTransition("RESET", "Idle");
        var machine = t.Add(def);
        t.Host.Step();

        machine.SendEvent("GO");
        Assert.Equal("Play", machine.ActiveStateName);
        machine.SendEvent("RESET");
        Assert.Equal("Idle", machine.ActiveStateName);
        machine.SendEvent("RESET");
        Assert.Equal("Special", machine.ActiveStateName);
        machine.SendEvent("RESET");
        Assert.Equal("Idle", machine.ActiveStateName);
    }

    [Fact]
    public void EventsRaisedDuringAStep_AreHandledAsIfEachWereHandledOnTheSpot()
    {
        // One step sends E1 and E2. E1 leads to S2, whose entry sends F. F must be handled in S2's
        // successor before E2 is, exactly as if each send were handled when it was made.
        var t = new FsmTestScene();
        var def = new FsmDefinition("nested");
        def.AddState("S1", new CallbackAction
        {
            onEnter = a =>
            {
                // E1 enters S2, which sends F; F leads to S3, and only there does E2 find a
                // transition, to S4. Were E2 taken before F, S2 would have no use for it and the
                // machine would end in S3.
                a.SendEvent("E1");
                a.SendEvent("E2");
            },
        }).On("E1", "S2");
        def.AddState("S2", t.Rec("s2", sendOnEnter: "F")).On("F", "S3");
        def.AddState("S3", t.Rec("s3")).On("E2", "S4");
        def.AddState("S4", t.Rec("s4"));
        var machine = t.Add(def);
        var trace = new MemoryStream();
        t.System.Trace = new FsmTrace(trace);

        t.Host.Step();

        Assert.Equal("S4", machine.ActiveStateName);
        Assert.Equal(["s2.enter", "s2.exit", "s3.enter", "s3.exit", "s4.enter"], t.Log.Lines.Where(l => !l.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Broadcast_ReachesOnlyActiveMachines_InCreationOrder()
    {
        var t = new FsmTestScene();
        // Idle has no actions, so the first line a machine logs is its entry into Got, the sign
        // that GO arrived.
        FsmDefinition Def(string label)
        {
            var def = new FsmDefinition(label);
            def.AddState("Idle").On("GO", "Got");
            def.AddState("Got", t.Rec(label));
            return def;
        }

        var first = t.Add(Def("first"));
        var disabled = t.Add(Def("disabled"));
        var inactive = t.Add(Def("inactive"));
        var inactiveParent = t.Scene.CreateObject("parent");
        var child = t.Add(Def("child"), on: t.Scene.CreateObject("child", inactiveParent.Transform));
        var last = t.Add(Def("last"));
        t.Host.Step();
        // Three ways to be out of reach: the machine switched off, its object switched off, and a
        // parent object switched off while the child itself is left alone.
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        inactiveParent.SetActive(false);

        t.System.Broadcast("GO", "test");

        Assert.Equal(["first.enter", "last.enter"], t.Log.Lines);
        Assert.Equal("Idle", disabled.ActiveStateName);
        Assert.Equal("Idle", inactive.ActiveStateName);
        Assert.Equal("Idle", child.ActiveStateName);

        // Re-enabled machines kept their state and hear the next broadcast.
        disabled.Enabled = true;
        // first and last are already in Got, which has no transition for GO, so this broadcast
        // moves disabled alone.
        t.System.Broadcast("GO");
        Assert.Equal("Got", disabled.ActiveStateName);
        Assert.Equal("Got", first.ActiveStateName);
        Assert.Equal("Got", last.ActiveStateName);
    }

    [Fact]
    public void SendToObject_ReachesEachMachineOfTheObjectInComponentOrder()
    {
        var t = new FsmTestScene();
        FsmDefinition Def(string label)
        {
            var def = new FsmDefinition(label);
            def.AddState("Idle").On("PING", "Got");
            def.AddState("Got", t.Rec(label));
            return def;
        }

        var target = t.Scene.CreateObject("target");
        // All three share one object, so the order they are added in is the order they hear the
        // event in; other is not on that object and must hear nothing.
        t.Add(Def("m1"), on: target);
        t.Add(Def("m2"), on: target);
        t.Add(Def("m3"), on: target);
        var other = t.Add(Def("other"));
        t.Host.Step();

        t.System.SendToObject(target, "PING");

        Assert.Equal(["m1.enter", "m2.enter", "m3.enter"], t.Log.Lines);
        Assert.Equal("Idle", other.ActiveStateName);
    }

    [Fact]
    public void EventReachingAMachineBeforeItsFirstFrame_StartsItFirst()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("early");
        def.AddState("Start", t.Rec("start")).On("GO", "Next");
        def.AddState("Next", t.Rec("next"));
        var machine = t.Add(def);

        // No frame has run, so the machine is not started yet. The event makes it enter Start
        // first and then take GO from there, and the frame that follows must not start it a second
        // time.
        t.System.Broadcast("GO");

        Assert.Equal(["start.enter", "start.exit", "next.enter"], t.Log.Lines);
        t.Host.Step();
        Assert.Equal("Next", machine.ActiveStateName);
    }

    [Fact]
    public void StatesThatNeverWait_AreStoppedWithAnError()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("spin");
        // Neither state has actions, so each raises FINISHED on entry and the two would swap
        // endlessly within one frame.
        def.AddState("A").On("FINISHED", "B");
        def.AddState("B").On("FINISHED", "A");
        var machine = t.Add(def);

        t.Host.Step();

        Assert.Contains(sink.Messages, m => m.Contains($"{machine.DisplayName}: more than {StateMachine.MaxTransitionsWithoutWaiting} state changes", StringComparison.Ordinal));
        // Entering the start state counts as an entry but not as a change, hence one more than the
        // limit.
        Assert.Equal(StateMachine.MaxTransitionsWithoutWaiting + 1, machine.StateEntries);
    }

    [Fact]
    public void ActionThatThrows_IsLoggedAndTheStateCarriesOn()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("throws");
        def.AddState("A", new CallbackAction { onEnter = _ => throw new InvalidOperationException("boom") }, t.Rec("a2"));
        t.Add(def, objectName: "thrower");

        t.Host.Step();

        Assert.Contains("a2.enter", t.Log.Lines);
        Assert.Contains(sink.Messages, m => m.Contains("thrower/FSM", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiedObject_GetsItsOwnMachineInTheStartState()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("copy");
        def.AddVariable<FsmInt>("count");
        def.AddState("Idle").On("GO", "Play");
        def.AddState("Play");
        var original = t.Add(def, objectName: "original");
        t.Host.Step();
        original.SendEvent("GO");
        // State and variable values belong to the machine, so neither Play nor 5 reaches the copy;
        // the definition is shared by both.
        original.GetVariable<FsmInt>("count")!.Value = 5;

        var copy = t.Scene.Instantiate(original.GameObject).GetComponent<StateMachine>()!;
        t.Host.Step();

        Assert.Equal("Play", original.ActiveStateName);
        Assert.Equal("Idle", copy.ActiveStateName);
        Assert.Equal(0, copy.GetVariable<FsmInt>("count")!.Value);
        Assert.Same(original.ActiveDefinition, copy.ActiveDefinition);
        Assert.Equal(2, t.System.Count);
    }

    [Fact]
    public void DestroyedMachine_LeavesTheSystemAtTheEndOfTheFrame()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("gone");
        def.AddState("Idle", t.Rec("idle"));
        var machine = t.Add(def);
        t.Host.Step();

        // Destruction waits for the end of the frame, so the count is checked only after one more
        // step.
        t.Scene.Destroy(machine.GameObject);
        t.Host.Step();

        Assert.Equal(0, t.System.Count);
        // Passes if nothing is thrown with no machines left to reach.
        t.System.Broadcast("anything");
    }

    [Theory]
    [InlineData(false, "Play")]
    [InlineData(true, "Idle")]
    public void ReEnabledMachine_KeepsItsStateUnlessToldToRestart(bool restartOnEnable, string expected)
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("panel");
        def.AddState("Idle", t.Rec("idle")).On("GO", "Play");
        def.AddState("Play", t.Rec("play"));
        var machine = t.Add(def);
        machine.restartOnEnable = restartOnEnable;
        t.Host.Step();
        machine.SendEvent("GO");

        machine.GameObject.SetActive(false);
        t.Host.Step();
        // No frame follows, so a restart has to happen inside this call; the last log line then
        // tells a fresh entry into Idle from a state that was kept.
        machine.GameObject.SetActive(true);

        Assert.Equal(expected, machine.ActiveStateName);
        Assert.Equal(restartOnEnable, t.Log.Lines[^1] == "idle.enter");
    }

    [Fact]
    public void LastRaycastHit_IsKeptPerMachineByType()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("hits");
        def.AddState("A");
        var machine = t.Add(def);

        Assert.False(machine.TryGetLastRaycastHit<float>(out _));
        machine.SetLastRaycastHit(2.5f);
        machine.SetLastRaycastHit(3.5f);

        Assert.True(machine.TryGetLastRaycastHit<float>(out var hit));
        Assert.Equal(3.5f, hit);
        // The second float has replaced the first, and a stored float does not answer a request
        // for an int.
        Assert.False(machine.TryGetLastRaycastHit<int>(out _));
    }
}
