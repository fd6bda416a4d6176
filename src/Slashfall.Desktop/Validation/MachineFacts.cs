using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Desktop.Validation;

/// <summary>What the validator reads off one loaded machine: the events it waits for and sends, and its states no transition reaches.</summary>
internal static class MachineFacts
{
    /// <summary>Every event a transition of the machine waits for (its states' and its global ones), with the state that waits.</summary>
    public static IEnumerable<(string Event, string Where)> WaitedFor(FsmDefinition machine)
    {
        foreach (var state in machine.States)
        {
            foreach (var transition in state.Transitions)
            {
                yield return (transition.Event.Name, $"$.states['{state.Name}'].transitions['{transition.Event.Name}']");
            }
        }

        foreach (var transition in machine.GlobalTransitions)
        {
            yield return (transition.Event.Name, $"$.globalTransitions['{transition.Event.Name}']");
        }
    }

    /// <summary>Every event name and text an action of the machine holds: what its actions send (or may send).</summary>
    public static IEnumerable<string> Sent(FsmDefinition machine)
    {
        foreach (var action in machine.States.SelectMany(s => s.Actions))
        {
            foreach (var field in FieldPlan.For(action.GetType()).Fields)
            {
                foreach (var text in Texts(field.GetBoxed(action)))
                {
                    yield return text;
                }
            }
        }
    }

    /// <summary>The states that neither the start nor any transition (a global one included) leads to.</summary>
    public static IEnumerable<string> Unreachable(FsmDefinition machine)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var next = new Queue<string>();
        foreach (var start in machine.GlobalTransitions.Select(t => t.TargetState).Append(machine.StartState ?? string.Empty))
        {
            if (reached.Add(start))
            {
                next.Enqueue(start);
            }
        }

        while (next.TryDequeue(out var name))
        {
            foreach (var transition in machine.FindState(name)?.Transitions ?? [])
            {
                if (reached.Add(transition.TargetState))
                {
                    next.Enqueue(transition.TargetState);
                }
            }
        }

        return machine.States.Select(s => s.Name).Where(s => !reached.Contains(s));
    }

    private static IEnumerable<string> Texts(object? value)
    {
        switch (value)
        {
            case FsmEvent fsmEvent:
                yield return fsmEvent.Name;
                break;
            case string text:
                yield return text;
                break;
            case FsmString { UsesVariable: false } fsmString:
                yield return fsmString.Value;
                break;
            case FsmVar { UsesVariable: false } any when any.BoxedValue is string text:
                yield return text;
                break;
            case System.Collections.IEnumerable items and not string:
                foreach (var item in items)
                {
                    foreach (var text in Texts(item))
                    {
                        yield return text;
                    }
                }

                break;
        }
    }
}
