using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>
/// A broadcast walks every machine in creation order and changes the state of each idle one on the
/// spot. Whatever one machine's actions do on the way (throw, broadcast again, create, destroy or
/// switch off machines), the machines after it hear the event as they would have without it.
/// </summary>
public sealed class StateMachineBroadcastTests
{
    [Theory]
    [InlineData("exit", "midrow/FSM, state \"A\", action ScriptedAction: OnExit failed")]
    [InlineData("enter", "midrow/FSM, state \"B\", action ScriptedAction: OnEnter failed")]
    public void MachineWhoseActionThrows_IsReportedOnce_AndTheMachinesAfterItStillHearTheBroadcast(string throwsOn, string report)
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var first = t.Add(Toggle(t, "first"), objectName: "first");
        var faultyDefinition = new FsmDefinition("faulty");
        faultyDefinition.AddState("A", t.Scripted("f.a1", throwOnExit: throwsOn == "exit"), t.Scripted("f.a2")).On("GO", "B");
        faultyDefinition.AddState("B", t.Scripted("f.b1", throwOnEnter: throwsOn == "enter"), t.Scripted("f.b2"));
        var faulty = t.Add(faultyDefinition, objectName: "midrow");
        var last = t.Add(Toggle(t, "last"), objectName: "last");
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");
        t.Host.Step();

        Assert.Equal(
            ["first.a.exit", "first.b.enter", "f.a1.exit", "f.a2.exit", "f.b1.enter", "f.b2.enter", "last.a.exit", "last.b.enter", "first.b.update", "f.b1.update", "f.b2.update", "last.b.update"],
            t.Log.Lines);
        Assert.Equal(["B", "B", "B"], new[] { first, faulty, last }.Select(m => m.ActiveStateName));
        // The log is shared with tests running beside this one: the object names are this test's own.
        Assert.Single(sink.Messages, m => m.Contains(report, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("enter")]
    public void EventSentToAMachineWhoseActionThrows_ChangesItsState_AndTheNextEventIsTakenAsUsual(string throwsOn)
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("faulty");
        def.AddState("A", t.Scripted("a", throwOnExit: throwsOn == "exit")).On("GO", "B");
        def.AddState("B", t.Scripted("b1", throwOnEnter: throwsOn == "enter"), t.Scripted("b2")).On("BACK", "A");
        var machine = t.Add(def, objectName: "sent-to-faulty");
        t.Host.Step();
        t.Log.Clear();

        machine.SendEvent("GO");
        machine.SendEvent("BACK");

        Assert.Equal(["a.exit", "b1.enter", "b2.enter", "b1.exit", "b2.exit", "a.enter"], t.Log.Lines);
        Assert.Equal("A", machine.ActiveStateName);
        Assert.Single(sink.Messages, m => m.Contains("sent-to-faulty/FSM", StringComparison.Ordinal));
    }

    [Fact]
    public void BroadcastFromAnEnteringAction_ReachesEveryMachineBeforeTheOuterBroadcastGoesOn()
    {
        // The outer machine's entry broadcasts "INNER"; a machine that throws on it does not stop the
        // inner broadcast, nor the outer machine's entry, nor the outer broadcast.
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var outerDefinition = new FsmDefinition("outer");
        outerDefinition.AddState("A").On("GO", "B");
        outerDefinition.AddState("B", new CallbackAction { onEnter = a => a.Machine.System.Broadcast("INNER") }, t.Rec("outer.b2"));
        var innerDefinition = new FsmDefinition("inner");
        innerDefinition.AddState("Idle").On("INNER", "Hit");
        innerDefinition.AddState("Hit", t.Scripted("inner.hit", throwOnEnter: true));
        var listenerDefinition = new FsmDefinition("listener");
        listenerDefinition.AddState("Idle").On("INNER", "Heard").On("GO", "Went");
        listenerDefinition.AddState("Heard", t.Rec("listener.heard")).On("GO", "Went");
        listenerDefinition.AddState("Went", t.Rec("listener.went"));
        var outer = t.Add(outerDefinition, objectName: "outer");
        var inner = t.Add(innerDefinition, objectName: "inner-thrower");
        var listener = t.Add(listenerDefinition, objectName: "listener");
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");

        Assert.Equal(["inner.hit.enter", "listener.heard.enter", "outer.b2.enter", "listener.heard.exit", "listener.went.enter"], t.Log.Lines);
        Assert.Equal("B", outer.ActiveStateName);
        Assert.Equal("Hit", inner.ActiveStateName);
        Assert.Equal("Went", listener.ActiveStateName);
        Assert.Single(sink.Messages, m => m.Contains("inner-thrower/FSM, state \"Hit\"", StringComparison.Ordinal));
    }

    [Fact]
    public void MachinesCreatedDestroyedOrSwitchedOffDuringABroadcast_HearItAsTheFrameStoodWhenItReachedThem()
    {
        // Created during the broadcast: not reached. Destroyed: still reached, since destruction waits
        // for the end of the frame. Switched off: not reached.
        var t = new FsmTestScene();
        StateMachine doomed = null!;
        StateMachine switchedOff = null!;
        StateMachine? created = null;
        var makerDefinition = new FsmDefinition("maker");
        makerDefinition.AddState("A").On("GO", "B");
        makerDefinition.AddState("B", new CallbackAction
        {
            onEnter = _ =>
            {
                created = t.Add(Toggle(t, "created"), objectName: "created");
                t.Scene.Destroy(doomed.GameObject);
                switchedOff.GameObject.SetActive(false);
            },
        });
        t.Add(makerDefinition, objectName: "maker");
        doomed = t.Add(Toggle(t, "doomed"), objectName: "doomed");
        switchedOff = t.Add(Toggle(t, "off"), objectName: "off");
        var last = t.Add(Toggle(t, "last"), objectName: "last");
        t.Host.Step();
        t.Log.Clear();

        t.System.Broadcast("GO");

        Assert.Equal(["doomed.a.exit", "doomed.b.enter", "last.a.exit", "last.b.enter"], t.Log.Lines);
        Assert.Equal("B", last.ActiveStateName);
        Assert.Equal("A", switchedOff.ActiveStateName);

        // The machine made during the broadcast starts with the next frame and hears the next one.
        t.Host.Step();
        Assert.Equal(4, t.System.Count);
        t.System.Broadcast("GO");
        Assert.Equal("B", created!.ActiveStateName);
    }

    [Fact]
    public void ExitThatSwitchesItsObjectOff_LeavesTheNewStateUnentered()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("off");
        def.AddState("A", new ExitCallbackAction { onExit = a => a.Owner.SetActive(false) }).On("GO", "B");
        def.AddState("B", t.Rec("b"));
        var machine = t.Add(def);
        t.Host.Step();

        t.System.Broadcast("GO");
        t.Host.Step();

        Assert.Empty(t.Log.Lines);
        Assert.Equal("B", machine.ActiveStateName);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 32)]
    [InlineData(40, 41)]
    public void ActionThatFinishedInAnEarlierStay_IsUnfinishedOnceItsStateIsEnteredAgain(int aIndex, int bIndex)
    {
        // "f" finishes in the first stay of A, and still says so after A is left. In the second stay
        // the gate leaves before "f" is entered: a new stay began, so "f" has not finished. The
        // indices put the states far apart, past the first 32, or both.
        var t = new FsmTestScene();
        var leave = false;
        var def = new FsmDefinition("stays");
        var gate = new CallbackAction
        {
            onEnter = a =>
            {
                if (leave)
                {
                    a.SendEvent("AWAY");
                }
            },
        };
        for (var i = 0; i <= Math.Max(aIndex, bIndex); i++)
        {
            if (i == aIndex)
            {
                def.AddState("A", gate, t.Rec("f", finishOnEnter: true)).On("AWAY", "B");
            }
            else if (i == bIndex)
            {
                def.AddState("B").On("BACK", "A");
            }
            else
            {
                def.AddState($"Filler{i}").On("START", "A");
            }
        }

        def.StartState = aIndex == 0 ? "A" : "Filler0";
        var machine = t.Add(def);
        t.Host.Step();
        machine.SendEvent("START");
        var f = machine.ActionsOf("A")[1];
        Assert.True(f.Finished);

        machine.SendEvent("AWAY");
        Assert.True(f.Finished);

        leave = true;
        machine.SendEvent("BACK");

        Assert.Equal("B", machine.ActiveStateName);
        Assert.False(f.Finished);
    }

    /// <summary>Two states that swap on "GO", each with one logging action.</summary>
    private static FsmDefinition Toggle(FsmTestScene t, string label)
    {
        var def = new FsmDefinition(label);
        def.AddState("A", t.Scripted($"{label}.a")).On("GO", "B");
        def.AddState("B", t.Scripted($"{label}.b")).On("GO", "A");
        return def;
    }

    private sealed class ExitCallbackAction : FsmAction
    {
        public Action<FsmAction> onExit = null!;

        public override void OnExit() => onExit(this);
    }
}
