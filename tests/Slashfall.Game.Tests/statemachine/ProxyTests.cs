/*
 * Tests the two components that pass an event on to state machines. FSMProxyParent sends to one
 * static target taken from a parent's machine, while FSMProxyTarget sends to the machines on the
 * object of its targetFSM. Each test builds objects with Machine, steps a frame so that the
 * proxies can start, calls SendEventProxy, and counts arrivals with Hits. Hits relies on Machine
 * giving its states a transition for each event, so that an arrival is also a state entry.
 */
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Tests.StateMachines;

/// <summary>The parent proxy's target is class-wide, so its tests never run beside each other.</summary>
[CollectionDefinition(nameof(ProxyParentCollection), DisableParallelization = true)]
public sealed class ProxyParentCollection
{
}

/// <summary>
/// Joins the collection defined above; without it another class touching the static target could
/// run at the same time and change it between a send and its check.
/// </summary>
[Collection(nameof(ProxyParentCollection))]
public sealed class ProxyTests
{
    private readonly HeadlessHost _host = new();

    private Scene Scene => _host.Scene;

    [Fact]
    public void ParentProxy_CreatedLastDecidesWhereEveryParentProxySends()
    {
        var firstParent = Scene.CreateObject("first parent");
        var secondParent = Scene.CreateObject("second parent");
        var firstMachine = Machine(firstParent, "first");
        var secondMachine = Machine(secondParent, "second");
        var proxyA = Scene.CreateObject("proxy a", firstParent.Transform).AddComponent<FSMProxyParent>();
        var proxyB = Scene.CreateObject("proxy b", secondParent.Transform).AddComponent<FSMProxyParent>();
        // Both proxies must have had their first frame before either sends, since the result
        // depends on which one set the shared target last.
        _host.Step();

        proxyA.SendEventProxy();
        proxyB.SendEventProxy();

        // Proxy A sits under the first parent, yet its event goes to the second machine: that one
        // gets 2 events and the first gets 0.
        Assert.Equal(0, Hits(firstMachine));
        Assert.Equal(2, Hits(secondMachine));
    }

    [Fact]
    public void ParentProxy_WithoutParentMachine_SendsNothing()
    {
        var parent = Scene.CreateObject("parent");
        var machine = Machine(parent, "parent machine");
        Scene.CreateObject("proxy", parent.Transform).AddComponent<FSMProxyParent>();
        // The orphan is created after a proxy that does have a parent machine, so it has to
        // replace that target with null rather than leave it standing.
        var orphan = Scene.CreateObject("orphan").AddComponent<FSMProxyParent>();
        _host.Step();

        orphan.SendEventProxy();

        Assert.Null(FSMProxyParent.Target);
        Assert.Equal(0, Hits(machine));
    }

    [Fact]
    public void ParentProxy_WhoseMachineWasDestroyed_SendsNothing()
    {
        var parent = Scene.CreateObject("parent");
        var machine = Machine(parent, "parent machine");
        var proxy = Scene.CreateObject("proxy", parent.Transform).AddComponent<FSMProxyParent>();
        _host.Step();
        Scene.Destroy(machine);
        // A frame passes after Destroy, so the removal has taken effect when the proxy sends; the
        // send must then end quietly and the target must read as null.
        _host.Step();

        proxy.SendEventProxy();

        Assert.Null(FSMProxyParent.Target);
    }

    [Fact]
    public void TargetProxy_SendsOnceToEachMachineOfTheTargetObject_InOrder()
    {
        var target = Scene.CreateObject("target");
        var machines = new[] { Machine(target, "one"), Machine(target, "two"), Machine(target, "three") };
        var proxy = Scene.CreateObject("proxy").AddComponent<FSMProxyTarget>();
        // The middle machine is named on purpose: it shows that the field only selects the object,
        // and that sending starts at the object's first machine, not at the named one.
        proxy.targetFSM = machines[1];
        _host.Step();
        var trace = new MemoryStream();
        // Attached after the first frame, so the trace holds only what is sent from here on.
        FsmTrace.Attach(Scene, new FsmTrace(trace));

        proxy.SendEventProxy();

        Assert.All(machines, m => Assert.Equal(1, Hits(m)));
        // The trace is one JSON object per line. Only entries of kind "event" are kept, and their
        // targets, written as object/machine, give the order of delivery that the hit counts
        // cannot show.
        var targets = System.Text.Encoding.UTF8.GetString(trace.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("target").GetString())
            .ToList();
        Assert.Equal(["target/one", "target/two", "target/three"], targets);
    }

    [Fact]
    public void TargetProxy_WithoutTarget_LogsAnErrorAndSendsNothing()
    {
        using var sink = new CapturedLog();
        var bystander = Machine(Scene.CreateObject("bystander"), "bystander");
        var proxy = Scene.CreateObject("lonely proxy").AddComponent<FSMProxyTarget>();
        _host.Step();

        proxy.SendEventProxy();

        // The error carries the proxy as its context, which is how it is picked out from other log
        // entries.
        var error = Assert.Single(sink.Entries, e => e.Context == proxy);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("proxy state machine is missing", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, Hits(bystander));
    }

    [Fact]
    public void RenamedEventName_ChangesOnlyThatProxysEvent()
    {
        var target = Scene.CreateObject("target");
        var machine = Machine(target, "listener", "Custom");
        var renamed = Scene.CreateObject("renamed").AddComponent<FSMProxyTarget>();
        var plain = Scene.CreateObject("plain").AddComponent<FSMProxyTarget>();
        renamed.targetFSM = plain.targetFSM = machine;
        renamed.EventName = "Custom";
        _host.Step();

        renamed.SendEventProxy();
        Assert.Equal("Custom", machine.ActiveStateName);
        // The machine now stands in "Custom", so this also needs the transition from that state to
        // the default event's state.
        plain.SendEventProxy();
        Assert.Equal(FsmEventNames.SendEventProxy, machine.ActiveStateName);
        Assert.Equal(FsmEventNames.SendEventProxy, plain.EventName);
    }

    /// <summary>A machine on <paramref name="on"/> that moves to a state named after each event it gets.</summary>
    private static StateMachine Machine(GameObject on, string machineName, params string[] extraEvents)
    {
        var def = new FsmDefinition(machineName);
        def.AddState("Idle");
        foreach (var name in extraEvents.Append(FsmEventNames.SendEventProxy))
        {
            def.AddState(name);
        }

        foreach (var state in def.States)
        {
            // Skip(1) leaves out "Idle", which has to be added first, so nothing leads back to the
            // start. Each state also gets a transition to itself; without it a repeated event
            // would cause no entry and go uncounted. Two default events thus make three entries,
            // and Hits returns 2.
            foreach (var other in def.States.Skip(1))
            {
                state.On(other.Name, other.Name);
            }
        }

        return StateMachine.AddTo(on, def, machineName);
    }

    /// <summary>Events received so far: every state entry after the start state.</summary>
    private static int Hits(StateMachine machine) => machine.StateEntries - 1;
}
