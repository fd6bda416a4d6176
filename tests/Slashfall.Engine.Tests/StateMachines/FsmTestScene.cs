/*
 * Gives the state machine tests a scene that runs without a window, with its FsmSystem and one
 * log. A test adds machines with Add, moves time on through Host, and then reads the machines or
 * the log. The action helpers pass the same log to all they create, so entries from several
 * actions or machines end up in one common order.
 */
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>A headless scene with helpers to put machines on objects.</summary>
internal sealed class FsmTestScene
{
    public FsmTestScene()
    {
        Host = new HeadlessHost(frameTime: 0.1f);
        // Scene is read from Host, so Host has to be assigned first.
        System = FsmSystem.Of(Scene);
        System.Library = new FsmLibrary(Path.GetTempPath());
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public FsmSystem System { get; }

    public StepLog Log { get; } = new();

    public StateMachine Add(FsmDefinition definition, string objectName = "obj", GameObject? on = null, string machineName = "FSM")
    {
        // When an existing object is given, objectName is ignored and no new object is made.
        var obj = on ?? Scene.CreateObject(objectName);
        // The definition is set before the component is attached, so the machine already has it
        // when it joins the object.
        var machine = new StateMachine { inlineDefinition = definition, machineName = machineName };
        obj.AddComponent((Component)machine);
        return machine;
    }

    /// <summary>
    /// Event names are optional: null stays null, meaning no event, and is not passed to
    /// FsmEvent.Get.
    /// </summary>
    public RecordingAction Rec(string label, bool finishOnEnter = false, int finishAfterUpdates = -1, string? sendOnEnter = null, string? sendOnUpdate = null) => new()
    {
        label = label,
        log = Log,
        finishOnEnter = finishOnEnter,
        finishAfterUpdates = finishAfterUpdates,
        sendOnEnter = sendOnEnter is null ? null : FsmEvent.Get(sendOnEnter),
        sendOnUpdate = sendOnUpdate is null ? null : FsmEvent.Get(sendOnUpdate),
    };

    public ScriptedAction Scripted(string label, bool throwOnEnter = false, bool throwOnExit = false, string? sendOnEnter = null, string? sendOnExit = null) => new()
    {
        label = label,
        log = Log,
        throwOnEnter = throwOnEnter,
        throwOnExit = throwOnExit,
        sendOnEnter = sendOnEnter is null ? null : FsmEvent.Get(sendOnEnter),
        sendOnExit = sendOnExit is null ? null : FsmEvent.Get(sendOnExit),
    };
}
