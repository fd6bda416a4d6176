/*
 * Checks the two stores that machines of one FsmSystem share: the EventData record, which a sender
 * fills before it broadcasts, and the named Globals. The event tests build listeners whose states
 * write the data they see on entry to the scene's log, then compare those lines. A sender must
 * therefore write its slots first and broadcast second. The globals tests compare variable
 * identity and value instead, to tell a shared variable from a detached one.
 */
using System.Numerics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class EventDataAndGlobalsTests
{
    /// <summary>A machine with one state per event, each reachable from every state, that logs the event data on entry.</summary>
    private static StateMachine Listener(FsmTestScene t, string label, params string[] events)
    {
        var def = new FsmDefinition(label);
        def.AddState("Idle");
        foreach (var name in events)
        {
            // The label carries both machine and event name, so a log line such as "flow Enemy
            // Sliced: ..." shows who reacted and to what.
            def.AddState(name, new EventDataProbe { label = $"{label} {name}", log = t.Log });
        }

        // This runs after all states exist, so Idle and the event states alike get every
        // transition, including one to themselves, and events can arrive in any order.
        foreach (var state in def.States)
        {
            foreach (var name in events)
            {
                state.On(name, name);
            }
        }

        return t.Add(def, objectName: label);
    }

    [Fact]
    public void SlotNotWrittenBySender_KeepsWhatTheLastWriterLeft()
    {
        var t = new FsmTestScene();
        Listener(t, "flow", "Enemy Sliced", "Bonus Coins Rewarded");
        // The machine has to be in Idle before the first broadcast, as the transitions hang on
        // states.
        t.Host.Step();
        var enemy = t.Scene.CreateObject("enemy");

        t.System.EventData.Object = enemy;
        t.System.EventData.Position = new Vector3(1, 2, 3);
        t.System.Broadcast("Enemy Sliced");
        // Only Position is written again. Object still holds the enemy from the first send, which
        // is what the second expected line shows.
        t.System.EventData.Position = new Vector3(5, 5, 5);
        t.System.Broadcast("Bonus Coins Rewarded");

        Assert.Equal(
            [
                "flow Enemy Sliced: object=enemy position=<1, 2, 3> int=0 text=",
                "flow Bonus Coins Rewarded: object=enemy position=<5, 5, 5> int=0 text=",
            ],
            t.Log.Lines);
    }

    [Fact]
    public void FreshRecord_ReplacesEverySlot()
    {
        var t = new FsmTestScene();
        Listener(t, "flow", "Callback Success");
        t.Host.Step();
        t.System.EventData.Position = new Vector3(9, 9, 9);
        t.System.EventData.Int = 4;
        var target = t.Scene.CreateObject("mesh");

        // Replacing the record, rather than writing one slot, drops the 9, 9, 9 and the 4 set
        // above, so the probe reads a zero position and int 0.
        t.System.EventData = new FsmEventData { Object = target };
        t.System.Broadcast("Callback Success");

        Assert.Equal(["flow Callback Success: object=mesh position=<0, 0, 0> int=0 text="], t.Log.Lines);
    }

    [Fact]
    public void EventQueuedWhileBusy_IsDeliveredWithTheDataItWasSentWith()
    {
        // The machine's own step broadcasts twice with different positions; its own copy of the first
        // event waits for the step to end, and must still carry the first position.
        var t = new FsmTestScene();
        var def = new FsmDefinition("self");
        def.AddState("Send", new CallbackAction
        {
            onEnter = a =>
            {
                a.Machine.System.EventData.Position = Vector3.UnitX;
                a.Machine.System.Broadcast("FIRST", a);
                a.Machine.System.EventData.Position = Vector3.UnitY;
                a.Machine.System.Broadcast("SECOND", a);
            },
        }).On("FIRST", "Read");
        def.AddState("Read", new EventDataProbe { label = "read", log = t.Log });
        var other = Listener(t, "other", "FIRST");

        t.Add(def, objectName: "sender");
        t.Host.Step();

        // When the sender reaches Read, the shared record already holds UnitY from the second
        // send. Seeing 1, 0, 0 here proves that the waiting event kept its own data.
        Assert.Contains("read: object=null position=<1, 0, 0> int=0 text=", t.Log.Lines);
        Assert.Contains("other FIRST: object=null position=<1, 0, 0> int=0 text=", t.Log.Lines);
        // The listener knows only FIRST, so the SECOND broadcast leaves it where it is.
        Assert.Equal("FIRST", other.ActiveStateName);
    }

    [Fact]
    public void MissingGlobal_ReadsAsADetachedVariableHoldingTheDefault()
    {
        var t = new FsmTestScene();

        // The returned variable bears the requested name but is not registered, so the write below
        // is lost: Find gives null and the next read gives zero again.
        var missing = t.System.Globals.GetVector3("globalMovementVector");
        missing.Value = Vector3.One;

        Assert.Equal("globalMovementVector", missing.name);
        Assert.Null(t.System.Globals.Find("globalMovementVector"));
        Assert.Equal(Vector3.Zero, t.System.Globals.GetVector3("globalMovementVector").Value);
    }

    [Fact]
    public void GlobalOfAnotherKind_ReadsAsDetached()
    {
        var t = new FsmTestScene();
        t.System.Globals.GetOrAdd<FsmFloat>("speed").Value = 3f;

        // The kinds do not match, so the int read yields the default 0 and not a converted 3,
        // while the stored float stays as it was.
        Assert.Equal(0, t.System.Globals.GetInt("speed").Value);
        Assert.Equal(3f, t.System.Globals.GetFloat("speed").Value);
    }

    [Fact]
    public void GlobalDeclaredByAMachine_IsSharedWithComponentsAndOtherMachines()
    {
        var t = new FsmTestScene();
        var writer = new FsmDefinition("writer");
        // The value given with the declaration becomes the starting value of the shared global
        // once the machine is in the scene.
        writer.AddGlobal<FsmVector3>("globalMovementVector").Value = new Vector3(0, 0, -1);
        writer.AddState("Idle");
        t.Add(writer);
        t.Host.Step();

        var seen = t.System.Globals.GetVector3("globalMovementVector");
        Assert.Equal(new Vector3(0, 0, -1), seen.Value);

        // A second machine declaring the same global does not reset it.
        var second = new FsmDefinition("second");
        second.AddGlobal<FsmVector3>("globalMovementVector").Value = Vector3.One;
        second.AddState("Idle");
        t.Add(second);
        // Identity matters as well as value: a component that fetched the variable earlier must go
        // on seeing later writes.
        Assert.Same(seen, t.System.Globals.GetVector3("globalMovementVector"));
        Assert.Equal(new Vector3(0, 0, -1), seen.Value);
    }
}
