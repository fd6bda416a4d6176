using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// A step that a state runs. The lifecycle, as the machine drives it:
/// <list type="bullet">
/// <item><see cref="Reset"/> gives the defaults an action has when it is added to a state, before the
/// machine's file sets any field.</item>
/// <item><see cref="OnEnter"/> runs when the state is entered, for each action in order.</item>
/// <item><see cref="OnUpdate"/> runs once per frame while the state is active and the action has not
/// finished (only for action types that override it).</item>
/// <item><see cref="Finish"/> tells the state this action is done; when every action is done the state
/// raises "FINISHED".</item>
/// <item><see cref="SendEvent(FsmEvent?)"/> sends an event to the action's own machine; it takes effect
/// as soon as the current step returns, and the rest of the state's actions do not run.</item>
/// <item><see cref="OnExit"/> runs for every action of a state that is left.</item>
/// </list>
/// Scene-set fields (public ones, and private ones marked [SceneField]) are the action's settings,
/// copied for every machine built; other fields are per-machine state and start from the constructor.
/// </summary>
public abstract class FsmAction
{
    /// <summary>The machine running this action; set when the machine is built.</summary>
    public StateMachine Machine { get; internal set; } = null!;

    /// <summary>The object that carries the state machine.</summary>
    public GameObject Owner => Machine.GameObject;

    public Scene Scene => Machine.GameObject.Scene;

    /// <summary>The scene's clock.</summary>
    protected GameTime Time => Scene.Time;

    /// <summary>The scene's input.</summary>
    protected Input Input => Scene.Input;

    /// <summary>The state machines of the scene: broadcasting, globals, event data.</summary>
    protected FsmSystem System => Machine.System;

    /// <summary>True once the action finished in the current stay in its state.</summary>
    public bool Finished { get; private set; }

    /// <summary>The state this action belongs to.</summary>
    public FsmStateDefinition State { get; internal set; } = null!;

    internal ActionTypeInfo TypeInfo { get; set; } = null!;

    /// <summary>Index of <see cref="State"/> in the machine's definition.</summary>
    internal int StateIndex { get; private set; }

    /// <summary>Position of this action in its state, which is the order it is entered in.</summary>
    internal int IndexInState { get; private set; }

    /// <summary>Position among the actions of its state that have a per-frame step, or -1 when it has none.</summary>
    internal int UpdatingIndex { get; set; } = -1;

    internal void Attach(StateMachine machine, FsmStateDefinition state, int stateIndex, int indexInState, ActionTypeInfo info)
    {
        Machine = machine;
        State = state;
        StateIndex = stateIndex;
        IndexInState = indexInState;
        TypeInfo = info;
    }

    /// <summary>A new action of type <typeparamref name="T"/> with its reset defaults, as a machine file would start it.</summary>
    public static T Create<T>()
        where T : FsmAction, new()
    {
        var action = new T();
        action.Reset();
        return action;
    }

    /// <summary>Sets the defaults the action has when added to a state; the file's fields are applied after it.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>
    /// Checks and prepares the settings once, when the definition is loaded: resolve names, compile
    /// calls. Report a bad setting with <see cref="FsmLoadContext.Fail"/>. Runs on the prototype; the
    /// machines built later copy what it set in scene-set fields.
    /// </summary>
    public virtual void OnLoad(FsmLoadContext context)
    {
    }

    /// <summary>Runs when the state is entered.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs once per frame while the state is active and this action has not finished.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Runs when the state is left.</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>Tells the state this action is done: no more per-frame steps in this stay.</summary>
    public void Finish()
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        Machine.ActionFinished(this);
    }

    /// <summary>Sends <paramref name="fsmEvent"/> to this action's own machine; none does nothing.</summary>
    public void SendEvent(FsmEvent? fsmEvent)
    {
        if (fsmEvent is not null)
        {
            System.Send(Machine, fsmEvent, Owner);
        }
    }

    /// <summary>Sends an event by name to this action's own machine.</summary>
    public void SendEvent(string eventName) => SendEvent(FsmEvent.Get(eventName));

    internal void BeginStay() => Finished = false;

    public override string ToString() => GetType().Name;
}
