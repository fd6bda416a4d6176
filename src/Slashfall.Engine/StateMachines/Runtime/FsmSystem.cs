using System.Numerics;
using System.Runtime.CompilerServices;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// The scene's state machines: steps them once per frame after routines, in the order they were
/// created; delivers broadcasts (to every active machine, in that same order) and sends; keeps the
/// shared event data and the global variables. Reach it with <see cref="Of"/>.
/// Every method runs on the main thread.
/// </summary>
public sealed partial class FsmSystem : ISceneSystem
{
    private StateMachine?[] _machines = new StateMachine?[64];
    private int _count;
    private int _holes;
    private int _walking;

    // The machine the innermost broadcast is delivering to, for the report of a fault.
    private int _broadcastAt = -1;
    private FsmEventData _eventData = new();

    public FsmSystem(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>After physics (0) and ropes (100); state machines only use the after-routines hook.</summary>
    public int Order => 200;

    public Scene Scene { get; }

    /// <summary>The scene's global variables.</summary>
    public FsmGlobals Globals { get; } = new();

    /// <summary>
    /// The shared event data. Senders write slots before they send; no slot is cleared between
    /// senders. Setting a fresh record replaces the shared one for every later reader.
    /// </summary>
    public FsmEventData EventData
    {
        get => _eventData;
        set => _eventData = value ?? new FsmEventData();
    }

    /// <summary>The random numbers of the scene's machines; seed it for a repeatable run.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Where machine definitions named by path are loaded from.</summary>
    public FsmLibrary Library { get; set; } = FsmLibrary.Default;

    /// <summary>When set, every send, broadcast and state change is written to it.</summary>
    public FsmTrace? Trace { get; set; }

    /// <summary>Number of machines, active or not.</summary>
    public int Count => _count - _holes;

    /// <summary>The system of <paramref name="scene"/>, created on first use.</summary>
    public static FsmSystem Of(Scene scene) => scene.GetOrAddSystem(static s => new FsmSystem(s));

    /// <summary>Every machine in creation order (a new list; not for per-frame code).</summary>
    public List<StateMachine> Machines()
    {
        var list = new List<StateMachine>(Count);
        for (var i = 0; i < _count; i++)
        {
            if (_machines[i] is { } machine)
            {
                list.Add(machine);
            }
        }

        return list;
    }

    /// <summary>Fills <paramref name="list"/> with every machine in creation order (allocates only to grow the list).</summary>
    public void CopyMachinesTo(List<StateMachine> list)
    {
        list.Clear();
        for (var i = 0; i < _count; i++)
        {
            if (_machines[i] is { } machine)
            {
                list.Add(machine);
            }
        }
    }

    /// <summary>When set, told of every event each machine receives (the development inspector); null costs nothing.</summary>
    public IFsmWatcher? Watcher { get; set; }

    /// <summary>Delivers <paramref name="eventName"/> to every active machine, in creation order.</summary>
    public void Broadcast(string eventName, object? sender = null) => Broadcast(FsmEvent.Get(eventName), sender);

    /// <summary>Delivers <paramref name="fsmEvent"/> to every active machine, in creation order.</summary>
    public void Broadcast(FsmEvent fsmEvent, object? sender = null)
    {
        Trace?.EventSent(Scene.Time.FrameCount, sender, null, fsmEvent.Name, _eventData);

        // Machines created while the broadcast runs do not receive it.
        var count = _count;
        _walking++;
        try
        {
            var next = 0;
            while (next < count)
            {
                next = BroadcastRun(fsmEvent, sender, next, count);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>
    /// Delivers to the machines in [<paramref name="start"/>, <paramref name="end"/>); returns where
    /// to go on from, which is <paramref name="end"/> unless an action threw. A machine's action that
    /// throws during a state change is caught here, once for the run, so neither the walk nor the
    /// change carries a guarded region; the machine takes the change up after the faulty action.
    /// </summary>
    private int BroadcastRun(FsmEvent fsmEvent, object? sender, int start, int end)
    {
        var outer = _broadcastAt;
        try
        {
            return DeliverToRun(fsmEvent, sender, start, end);
        }
        catch (Exception e)
        {
            // Broadcasts sent from inside the change have put this one's place back by now.
            var at = _broadcastAt;
            if ((uint)at >= (uint)_machines.Length || _machines[at] is not { InIdleChange: true } machine)
            {
                throw;
            }

            machine.TakeUpFault(fsmEvent, e);
            return at + 1;
        }
        finally
        {
            _broadcastAt = outer;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int DeliverToRun(FsmEvent fsmEvent, object? sender, int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            var machine = _machines[i];
            if (machine is null || !machine.IsLive)
            {
                continue;
            }

            _broadcastAt = i;
            Watcher?.Received(machine, fsmEvent, sender);
            if (IsStepping(machine))
            {
                machine.Wait(fsmEvent);
                _afterStepWork = true;
            }
            else
            {
                machine.ReceiveBroadcast(fsmEvent);
            }
        }

        return end;
    }

    /// <summary>Delivers an event to one machine, if it is active.</summary>
    public void Send(StateMachine machine, FsmEvent fsmEvent, object? sender = null)
    {
        if (!machine.IsAlive())
        {
            return;
        }

        Trace?.EventSent(Scene.Time.FrameCount, sender, machine, fsmEvent.Name, _eventData);
        if (Watcher is { } watcher && machine.IsLive)
        {
            watcher.Received(machine, fsmEvent, sender);
        }

        Deliver(machine, fsmEvent);
    }

    public void Send(StateMachine machine, string eventName, object? sender = null) => Send(machine, FsmEvent.Get(eventName), sender);

    /// <summary>Delivers an event to each machine of <paramref name="target"/>, in the order the object lists them.</summary>
    public void SendToObject(GameObject target, FsmEvent fsmEvent, object? sender = null)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is StateMachine machine && !machine.IsDestroyed)
            {
                Send(machine, fsmEvent, sender);
            }
        }
    }

    public void SendToObject(GameObject target, string eventName, object? sender = null) => SendToObject(target, FsmEvent.Get(eventName), sender);

    /// <summary>The first machine of <paramref name="target"/> called <paramref name="name"/>, or null.</summary>
    public static StateMachine? FindOn(GameObject target, string name)
    {
        foreach (var component in target.Components)
        {
            if (component is StateMachine machine && !machine.IsDestroyed && machine.machineName == name)
            {
                return machine;
            }
        }

        return null;
    }

    void ISceneSystem.AfterRoutines() => StepAll();

    void ISceneSystem.ComponentDestroyed(Component component)
    {
        if (component is StateMachine machine)
        {
            Unregister(machine);
        }
    }

    internal void Register(StateMachine machine)
    {
        if (_count == _machines.Length)
        {
            Compact();
            if (_count == _machines.Length)
            {
                Array.Resize(ref _machines, _machines.Length * 2);
            }
        }

        machine.Slot = _count;
        _machines[_count++] = machine;
        ReserveSteps(machine);
    }

    internal void Unregister(StateMachine machine)
    {
        var index = machine.Slot;
        if (index < 0 || index >= _count || !ReferenceEquals(_machines[index], machine))
        {
            return;
        }

        _machines[index] = null;
        ReleaseSteps(machine);
        machine.Slot = -1;
        _holes++;
        Compact();
    }

    private void EndWalk()
    {
        _walking--;
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0 || _walking > 0)
        {
            return;
        }

        // Machines only move down, so each one's run of steps can move with it in the same pass.
        var write = 0;
        var stepWrite = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_machines[read] is { } machine)
            {
                machine.Slot = write;
                _machines[write++] = machine;
                stepWrite = MoveSteps(machine, stepWrite);
            }
        }

        Array.Clear(_machines, write, _count - write);
        Array.Clear(_steps, stepWrite, _stepCount - stepWrite);
        Array.Clear(_stepOwners, stepWrite, _stepCount - stepWrite);
        _count = write;
        _stepCount = stepWrite;
        _holes = 0;
    }
}
