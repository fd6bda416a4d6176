using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Catalogue;

/// <summary>
/// The catalogue of every state-machine action a machine file can name, written as Markdown from
/// the action types themselves: each action's name, its summary, and its fields with their kind,
/// their value when the file leaves them out, and their summary. The content format document
/// carries it between two marker lines, and a test keeps it up to date.
/// </summary>
public static class ActionCatalogue
{
    public const string BeginMarker = "<!-- action catalogue: written by `dotnet run --project src/Slashfall.Desktop -- actions`, do not edit by hand -->";

    public const string EndMarker = "<!-- end of the action catalogue -->";

    /// <summary>The catalogue of the actions in <paramref name="assemblies"/>, one section per assembly, in the order given.</summary>
    public static string Write(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var text = new StringBuilder();
        foreach (var assembly in assemblies)
        {
            var docs = XmlDocSummaries.Of(assembly);
            var actions = FsmTypeRegistry.ActionsIn(assembly);
            text.Append(CultureInfo.InvariantCulture, $"#### Actions of {assembly.GetName().Name} ({actions.Count})\n\n");
            foreach (var action in actions)
            {
                WriteAction(text, action, docs);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// <paramref name="document"/> with the text between its marker lines replaced by
    /// <paramref name="catalogue"/>; null when the document has no marker lines.
    /// </summary>
    public static string? Replace(string document, string catalogue)
    {
        ArgumentNullException.ThrowIfNull(document);
        var begin = document.IndexOf(BeginMarker, StringComparison.Ordinal);
        var end = document.IndexOf(EndMarker, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
        {
            return null;
        }

        return document[..(begin + BeginMarker.Length)] + "\n\n" + catalogue + document[end..];
    }

    private static void WriteAction(StringBuilder text, Type type, XmlDocSummaries docs)
    {
        text.Append(CultureInfo.InvariantCulture, $"##### `{FsmTypeRegistry.NameOf(type)}`\n\n");
        if (docs.Of(type) is { } summary)
        {
            text.Append(summary).Append("\n\n");
        }

        var fields = ActionTypeInfo.For(type).Plan.Fields.Where(f => f.Field.IsPublic).ToList();
        if (fields.Count == 0)
        {
            text.Append("No fields.\n\n");
            return;
        }

        var defaults = Defaults(type);
        text.Append("| Field | Kind | When left out | What it does |\n|---|---|---|---|\n");
        foreach (var field in fields)
        {
            var value = defaults is null ? string.Empty : Describe(field.GetBoxed(defaults));
            text.Append(CultureInfo.InvariantCulture, $"| `{field.Name}` | {Kind(field.FieldType)} | {value} | {Cell(docs.Of(field.Field))} |\n");
        }

        text.Append('\n');
    }

    /// <summary>An action as a file that sets nothing gets it: made, reset and its empty values filled, as the loader does.</summary>
    private static FsmAction? Defaults(Type type)
    {
        try
        {
            var action = (FsmAction)ComponentFactory.CreateObject(type);
            action.Reset();
            ActionTypeInfo.For(type).FillNulls(action);
            return action;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Kind(Type type)
    {
        if (type == typeof(FsmVar))
        {
            return "any value";
        }

        if (type == typeof(FsmArray))
        {
            return "array variable";
        }

        // "value": a constant or a variable; a plain kind takes a constant only.
        if (typeof(FsmVariable).IsAssignableFrom(type) && !type.IsAbstract)
        {
            return Lower(((FsmVariable)Activator.CreateInstance(type)!).Type.ToString()) + " value";
        }

        if (type == typeof(FsmOwnerDefault))
        {
            return "object (the owner unless given)";
        }

        if (type == typeof(FsmEvent))
        {
            return "event";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type).Select(n => $"`{n}`"));
        }

        if (type.IsArray)
        {
            return "list of " + Kind(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + Kind(type.GetGenericArguments()[0]);
        }

        return type switch
        {
            _ when type == typeof(string) => "text",
            _ when type == typeof(bool) => "bool",
            _ when type == typeof(float) => "float",
            _ when type == typeof(double) => "float",
            _ when type == typeof(int) => "int",
            _ => Lower(type.Name),
        };
    }

    private static string Describe(object? value) => value switch
    {
        null => string.Empty,
        FsmVariable { IsNone: true } => "none",
        FsmVariable { UsesVariable: true } variable => $"`{{\"var\": \"{variable.name}\"}}`",
        FsmGameObject gameObject => gameObject.path.Length > 0 ? $"`\"{gameObject.path}\"`" : string.Empty,
        FsmObject or FsmArray or FsmVar => string.Empty,
        FsmVariable variable => Constant(variable.BoxedValue),
        FsmOwnerDefault { useOwner: true } => "the owner",
        FsmOwnerDefault => string.Empty,
        FsmEvent fsmEvent => $"`\"{fsmEvent.Name}\"`",
        Array { Length: 0 } => "`[]`",
        Array => string.Empty,
        System.Collections.ICollection { Count: 0 } => "`[]`",
        System.Collections.ICollection => string.Empty,
        _ => Constant(value),
    };

    private static string Constant(object? value) => value switch
    {
        null => string.Empty,
        bool flag => flag ? "`true`" : "`false`",
        string text => text.Length == 0 ? "`\"\"`" : $"`\"{Cell(text)}\"`",
        float number => $"`{number.ToString("R", CultureInfo.InvariantCulture)}`",
        double number => $"`{number.ToString("R", CultureInfo.InvariantCulture)}`",
        Enum choice => $"`{choice}`",
        Vector2 v => $"`[{Number(v.X)}, {Number(v.Y)}]`",
        Vector3 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]`",
        Quaternion q => q == Quaternion.Identity ? "no turn" : $"`[{Number(q.X)}, {Number(q.Y)}, {Number(q.Z)}, {Number(q.W)}]`",
        IFormattable number when value.GetType().IsPrimitive => $"`{number.ToString(null, CultureInfo.InvariantCulture)}`",
        _ => string.Empty,
    };

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Lower(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>Text that stays inside one table cell.</summary>
    private static string Cell(string? text) => (text ?? string.Empty).Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
}
