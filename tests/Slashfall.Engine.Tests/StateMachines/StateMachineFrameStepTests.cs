using Slashfall.Engine.StateMachines;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>The frame step skips machines with nothing to do; these check it never skips one that has work.</summary>
public sealed class StateMachineFrameStepTests
{
    [Fact]
    public void ActionFinishedOutsideAStep_RaisesFinishedOnTheNextFrame()
    {
        var t = new FsmTestScene();
        var def = new StateMachineDefinition("idle-then-done");
        def.AddState("Wait", new CallbackAction { onEnter = _ => { } }).On("FINISHED", "Done");
        def.AddState("Done", t.Rec("done"));
        var machine = t.Add(def);
        t.Host.RunFrames(3);
        Assert.Equal("Wait", machine.ActiveStateName);

        machine.ActionsOf("Wait")[0].Finish();
        t.Host.Step();

        Assert.Equal("Done", machine.ActiveStateName);
        Assert.Equal(["done.enter"], t.Log.Lines);
    }

    [Fact]
    public void IdleMachineGivenWorkByAnEvent_IsSteppedAgain()
    {
        var t = new FsmTestScene();
        var def = new StateMachineDefinition("wake");
        def.AddState("Idle").On("GO", "Busy");
        def.AddState("Busy", t.Rec("busy"));
        var machine = t.Add(def);
        t.Host.RunFrames(3);

        machine.SendEvent("GO");
        t.Host.RunFrames(2);

        Assert.Equal(["busy.enter", "busy.update", "busy.update"], t.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(69)]
    public void MachinesAfterADestroyedOne_KeepTheirFrameStepsInCreationOrder(int destroyed)
    {
        // Over 64 machines, so the ones that move down cross from one word of step marks to another.
        var t = new FsmTestScene();
        var machines = new List<StateMachine>();
        for (var i = 0; i < 70; i++)
        {
            var def = new StateMachineDefinition($"m{i}");
            def.AddState(i % 2 == 0 ? "Stepping" : "Idle", i % 2 == 0 ? [t.Rec($"m{i}")] : []);
            machines.Add(t.Add(def, objectName: $"m{i}"));
        }

        t.Host.Step();
        t.Scene.Destroy(machines[destroyed].GameObject);
        t.Host.Step();
        t.Log.Clear();

        t.Host.Step();

        var expected = Enumerable.Range(0, 70).Where(i => i % 2 == 0 && i != destroyed).Select(i => $"m{i}.update");
        Assert.Equal(expected, t.Log.Lines);
        Assert.Equal(69, t.System.Count);
    }
}
