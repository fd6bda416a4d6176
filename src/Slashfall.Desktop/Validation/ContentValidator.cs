using System.Text.Json;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Desktop.Validation;

/// <summary>
/// Checks the content folder as a whole, past what loading one file checks: every file reads (machines
/// through the machine loader, which also finds every action's component and method); every event a
/// machine waits for is sent by something (an action of some machine, a text in a content file,
/// or a literal in the game's code); no state is out of reach of the start and the transitions;
/// and an action that calls a component on its machine's own object finds that component there.
/// What it finds but is meant is listed in <see cref="ValidationAllowances"/> with the reason.
/// </summary>
internal static class ContentValidator
{
    private const string MachineFolder = "statemachines/";

    public static ValidationReport Validate(string contentDirectory)
    {
        FsmTypeRegistry.RegisterAssembly(typeof(Slashfall.Game.Platform.GameServices).Assembly);
        var findings = new List<ContentFinding>();
        var machines = new SortedDictionary<string, FsmDefinition>(StringComparer.Ordinal);
        var files = new SortedDictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(contentDirectory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(contentDirectory, path).Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                if (file.StartsWith(MachineFolder, StringComparison.Ordinal))
                {
                    machines[file] = FsmLoader.LoadFile(path, file);
                }
                else
                {
                    files[file] = JsonText.Parse(File.ReadAllText(path), file);
                }
            }
            catch (ContentException e)
            {
                findings.Add(new ContentFinding(e.Error.File, e.Error.Location, e.Error.Message));
            }
        }

        var sent = new HashSet<string>(StringComparer.Ordinal) { FsmEvent.FinishedName };
        sent.UnionWith(machines.Values.SelectMany(MachineFacts.Sent));
        foreach (var root in files.Values)
        {
            CollectTexts(root, sent);
        }

        var code = CodeStrings.Of([typeof(FsmAction).Assembly, typeof(Slashfall.Game.Platform.GameServices).Assembly, typeof(ContentValidator).Assembly, typeof(Slashfall.Services.Delivery.Outbox).Assembly]);
        var answeredByCode = 0;
        foreach (var (file, machine) in machines)
        {
            foreach (var (name, where) in MachineFacts.WaitedFor(machine).DistinctBy(w => w.Event))
            {
                if (sent.Contains(name))
                {
                    continue;
                }

                if (code.Contains(name))
                {
                    answeredByCode++;
                }
                else
                {
                    findings.Add(new ContentFinding(file, where, $"waits for the event \"{name}\", which nothing sends (no machine, content file or code names it)"));
                }
            }

            foreach (var state in MachineFacts.Unreachable(machine))
            {
                findings.Add(new ContentFinding(file, $"$.states['{state}']", $"the state \"{state}\" is out of reach: neither the start nor any transition leads to it"));
            }
        }

        var owners = new MachineOwners(files).Find();
        foreach (var owner in owners)
        {
            CheckOwnComponents(owner, machines, findings);
        }

        var waits = machines.Values.Sum(m => MachineFacts.WaitedFor(m).DistinctBy(w => w.Event).Count());
        return ValidationReport.Of(findings, ValidationAllowances.All) with
        {
            Checked = $"{machines.Count} machines ({waits} events waited for, {answeredByCode} of them named only in the code), {files.Count} other files, {owners.Count} objects that run a machine",
        };
    }

    /// <summary>An action that works on a component of the machine's own object needs that component on every object that runs the machine.</summary>
    private static void CheckOwnComponents(MachineOwner owner, IReadOnlyDictionary<string, FsmDefinition> machines, List<ContentFinding> findings)
    {
        if (!machines.TryGetValue(owner.Definition, out var machine))
        {
            findings.Add(new ContentFinding(owner.File, owner.Location, $"runs the machine file \"{owner.Definition}\", which is not in the content folder"));
            return;
        }

        var carried = owner.Components.Select(Find).OfType<Type>().ToList();
        foreach (var state in machine.States)
        {
            foreach (var action in state.Actions)
            {
                if (OwnComponent(action) is not { } name || Find(name) is not { } wanted || carried.Any(wanted.IsAssignableFrom))
                {
                    continue;
                }

                findings.Add(new ContentFinding(
                    owner.File,
                    owner.Location,
                    $"runs \"{machine.Name}\", whose {FsmTypeRegistry.NameOf(action.GetType())} in state \"{state.Name}\" uses the object's {name}, which the object does not carry"));
            }
        }
    }

    /// <summary>The component an action names (its <c>component</c> field) when it works on the machine's own object.</summary>
    private static string? OwnComponent(FsmAction action)
    {
        var plan = FieldPlan.For(action.GetType());
        if (plan.Find("component")?.GetBoxed(action) is not string { Length: > 0 } name)
        {
            return null;
        }

        return plan.Find("gameObject")?.GetBoxed(action) is FsmOwnerDefault { useOwner: true } ? name : null;
    }

    private static Type? Find(string name)
    {
        try
        {
            return FsmTypeRegistry.FindComponent(name);
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            return null;
        }
    }

    private static void CollectTexts(JsonElement element, HashSet<string> texts)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add(element.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CollectTexts(item, texts);
                }

                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    CollectTexts(member.Value, texts);
                }

                break;
        }
    }
}
