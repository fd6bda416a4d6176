/*
 * Runs small machines through whole frames and compares the log their recording actions write,
 * which shows who was entered, stepped and left, and in what order. The cases cover work that
 * appears between frames, machines destroyed or switched off, and steps that throw or send events.
 * Several tests clear the log after a set-up frame, so their expected lines hold only what came
 * later. ThrowingStep supplies the faults and writes no log lines itself.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>The frame step skips machines with nothing to do; these check it never skips one that has work.</summary>
public sealed class StateMachineFrameStepTests
{
    [Fact]
    public void ActionFinishedOutsideAStep_RaisesFinishedOnTheNextFrame()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("idle-then-done");
        def.AddState("Wait", new CallbackAction { onEnter = _ => { } }).On("FINISHED", "Done");
        def.AddState("Done", t.Rec("done"));
        var machine = t.Add(def);
        // The callback does not finish by itself, so these frames leave the machine waiting with
        // nothing to step.
        t.Host.RunFrames(3);
        Assert.Equal("Wait", machine.ActiveStateName);

        // Finishing here sends no event and happens between frames, so the next frame step has to
        // notice it. It raises FINISHED there and enters Done, whose action gets no update in that
        // same frame.
        machine.ActionsOf("Wait")[0].Finish();
        t.Host.Step();

        Assert.Equal("Done", machine.ActiveStateName);
        Assert.Equal(["done.enter"], t.Log.Lines);
    }

    [Fact]
    public void IdleMachineGivenWorkByAnEvent_IsSteppedAgain()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("wake");
        def.AddState("Idle").On("GO", "Busy");
        def.AddState("Busy", t.Rec("busy"));
        var machine = t.Add(def);
        t.Host.RunFrames(3);

        machine.SendEvent("GO");
        t.Host.RunFrames(2);

        // The event enters Busy at once, so both frames that follow give it an update.
        Assert.Equal(["busy.enter", "busy.update", "busy.update"], t.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(69)]
    public void MachinesAfterADestroyedOne_KeepTheirFrameStepsInCreationOrder(int destroyed)
    {
        // Over 64 machines, so the step list has grown before the runs after the destroyed one move down.
        var t = new FsmTestScene();
        var machines = new List<StateMachine>();
        for (var i = 0; i < 70; i++)
        {
            var def = new FsmDefinition($"m{i}");
            // Even machines record each step, odd ones have no actions and so nothing to step.
            // Destroying 0 leaves 34 updates to expect; destroying 1 or 69, both odd, leaves all
            // 35.
            def.AddState(i % 2 == 0 ? "Stepping" : "Idle", i % 2 == 0 ? [t.Rec($"m{i}")] : []);
            machines.Add(t.Add(def, objectName: $"m{i}"));
        }

        t.Host.Step();
        t.Scene.Destroy(machines[destroyed].GameObject);
        // The destroyed machine leaves at the end of this frame, so the frame measured is the next
        // one.
        t.Host.Step();
        t.Log.Clear();

        t.Host.Step();

        var expected = Enumerable.Range(0, 70).Where(i => i % 2 == 0 && i != destroyed).Select(i => $"m{i}.update");
        Assert.Equal(expected, t.Log.Lines);
        Assert.Equal(69, t.System.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InactiveMachine_IsNotSteppedNorFinished_UntilActiveAgain(bool byObject)
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("pause");
        def.AddState("Run", t.Rec("run"), new CallbackAction { onEnter = _ => { } }).On("FINISHED", "Done");
        def.AddState("Done", t.Rec("done"));
        var machine = t.Add(def);
        t.Host.Step();
        // Both ways of switching off, the whole object or just the machine, must pause it alike.
        void SetActive(bool active)
        {
            if (byObject)
            {
                machine.GameObject.SetActive(active);
            }
            else
            {
                machine.Enabled = active;
            }
        }

        SetActive(false);
        // With both actions finished the state is done, but FINISHED has to wait while the machine
        // is off.
        machine.ActionsOf("Run")[1].Finish();
        machine.ActionsOf("Run")[0].Finish();
        t.Log.Clear();
        t.Host.RunFrames(3);
        Assert.Empty(t.Log.Lines);
        Assert.Equal("Run", machine.ActiveStateName);

        SetActive(true);
        t.Host.Step();

        Assert.Equal("Done", machine.ActiveStateName);
        // No run.update appears: the action had finished before the machine came back on.
        Assert.Equal(["run.exit", "done.enter"], t.Log.Lines);
    }

    [Fact]
    public void MachineDisabledAndEnabledAgain_StepsItsUnfinishedActionsOnly()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("resume");
        // The single update that "a" needs comes in the first frame, so only "b" has steps left.
        // Switching back on must neither enter the state again nor bring "a" back.
        def.AddState("Run", t.Rec("a", finishAfterUpdates: 1), t.Rec("b"));
        var machine = t.Add(def);
        t.Host.Step();
        machine.Enabled = false;
        t.Host.Step();
        machine.Enabled = true;
        t.Log.Clear();

        t.Host.RunFrames(2);

        Assert.Equal(["b.update", "b.update"], t.Log.Lines);
    }

    [Fact]
    public void FrameStepThatThrows_IsLogged_AndTheStateAndLaterMachinesCarryOn()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("throws");
        def.AddState("A", new ThrowingStep(), t.Rec("a2")).On("GO", "B");
        def.AddState("B", t.Rec("b"));
        var thrower = t.Add(def, objectName: "thrower");
        var after = new FsmDefinition("after");
        after.AddState("Run", t.Rec("later"));
        t.Add(after, objectName: "later");
        t.Host.Step();
        t.Log.Clear();

        t.Host.Step();

        Assert.Equal(["a2.update", "later.update"], t.Log.Lines);
        // The step throws in the set-up frame as well, so this asks for a report, not for exactly
        // one.
        Assert.Contains(sink.Messages, m => m.Contains("thrower/FSM", StringComparison.Ordinal) && m.Contains("OnUpdate failed", StringComparison.Ordinal));
        thrower.SendEvent("GO");
        Assert.Equal("B", thrower.ActiveStateName);
    }

    /// <summary>
    /// After finishing, the machine stays in A because a2 is still unfinished. After sending, GO
    /// leaves A before a2 is stepped, so a2 goes from enter straight to exit, and b is entered
    /// without an update in this frame.
    /// </summary>
    [Theory]
    [InlineData("finish", new[] { "a2.enter", "later.enter", "a2.update", "later.update" }, "A")]
    [InlineData("send", new[] { "a2.enter", "later.enter", "a2.exit", "b.enter", "later.update" }, "B")]
    public void FrameStepThatFinishesOrSendsBeforeItThrows_IsReportedForItsAction_AndWhatItDidStands(string before, string[] expected, string state)
    {
        // A step that finished has emptied its slot before it threw; a step that sent its machine an
        // event has it delivered right after the fault, as after any step.
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var def = new FsmDefinition("throws late");
        def.AddState("A", new ThrowingStep { finishFirst = before == "finish", sendFirst = before == "send" }, t.Rec("a2")).On("GO", "B");
        def.AddState("B", t.Rec("b"));
        var thrower = t.Add(def, objectName: "late-thrower");
        var after = new FsmDefinition("after");
        after.AddState("Run", t.Rec("later"));
        t.Add(after, objectName: "later");

        t.Host.Step();

        Assert.Equal(expected, t.Log.Lines);
        Assert.Equal(state, thrower.ActiveStateName);
        Assert.Single(sink.Messages, m => m.Contains("late-thrower/FSM, state \"A\", action ThrowingStep: OnUpdate failed", StringComparison.Ordinal));
    }

    [Fact]
    public void EventAStepSendsToItsOwnMachine_WaitsForTheStep_AndLaterMachinesStillStep()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("self");
        def.AddState("A", t.Rec("a1", sendOnUpdate: "GO"), t.Rec("a2")).On("GO", "B");
        def.AddState("B", t.Rec("b"));
        t.Add(def, objectName: "self");
        var after = new FsmDefinition("after");
        after.AddState("Run", t.Rec("later"));
        t.Add(after, objectName: "later");

        t.Host.Step();

        // a2 gets no frame step: the state was left as soon as a1's step returned.
        Assert.Equal(["a1.update", "a1.exit", "a2.exit", "b.enter", "later.update"], t.Log.Lines.SkipWhile(l => l != "a1.update"));
    }

    /// <summary>A frame step that always throws; it may finish, or send its machine "GO", first.</summary>
    private sealed class ThrowingStep : FsmAction
    {
        /// <summary>
        /// With both flags false the step only throws. Either one acts before the throw, so its
        /// effect is already there when the exception reaches the machine.
        /// </summary>
        public bool finishFirst;
        public bool sendFirst;

        public override void OnUpdate()
        {
            if (finishFirst)
            {
                Finish();
            }

            if (sendFirst)
            {
                SendEvent("GO");
            }

            throw new InvalidOperationException("boom");
        }
    }
}
