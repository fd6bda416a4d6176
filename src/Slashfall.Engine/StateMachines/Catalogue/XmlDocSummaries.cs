/*
 * Loads an assembly's documentation XML once and answers lookups by type or field from memory. The
 * constructor flattens each summary to plain text and stores it under the id the XML gives it,
 * such as T:A.B or F:A.B.time. The two instance lookups rebuild that same id from reflection data,
 * so Id has to match the XML's spelling exactly; a miss gives null.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Slashfall.Engine.StateMachines.Catalogue;

/// <summary>
/// The one-paragraph summaries of an assembly's types and fields, read from the documentation file
/// the build writes beside it (<c>Slashfall.Engine.xml</c>), as plain text: <c>see</c> and
/// <c>paramref</c> become the names they point at, line breaks become spaces.
/// </summary>
internal sealed partial class XmlDocSummaries
{
    private readonly Dictionary<string, string> _summaries = new(StringComparer.Ordinal);

    private XmlDocSummaries(XDocument? document)
    {
        if (document is null)
        {
            return;
        }

        foreach (var member in document.Descendants("member"))
        {
            if (member.Attribute("name")?.Value is { } id && member.Element("summary") is { } summary)
            {
                // The indexer lets a repeated id replace the earlier summary, where Add would
                // throw.
                _summaries[id] = Flatten(summary);
            }
        }
    }

    /// <summary>The summaries of <paramref name="assembly"/>; none when its documentation file is missing.</summary>
    public static XmlDocSummaries Of(Assembly assembly)
    {
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        return new XmlDocSummaries(File.Exists(file) ? XDocument.Load(file) : null);
    }

    public string? Of(Type type) => _summaries.GetValueOrDefault("T:" + Id(type));

    public string? Of(FieldInfo field) => _summaries.GetValueOrDefault("F:" + Id(field.DeclaringType!) + "." + field.Name);

    /// <summary>
    /// Reflection joins a nested type to its outer type with a plus sign, documentation ids with a
    /// dot: A.Outer+Inner becomes A.Outer.Inner.
    /// </summary>
    private static string Id(Type type) => type.FullName!.Replace('+', '.');

    private static string Flatten(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            text.Append(node switch
            {
                XText plain => plain.Value,
                XElement { Name.LocalName: "see" or "seealso" } see => Short(see.Attribute("cref")?.Value ?? see.Attribute("langword")?.Value ?? see.Value),
                XElement { Name.LocalName: "paramref" or "typeparamref" } reference => reference.Attribute("name")?.Value ?? string.Empty,
                XElement { Name.LocalName: "c" } code => "`" + code.Value + "`",
                XElement other => other.Value,
                _ => string.Empty,
            });
        }

        // Collapsing runs after the nodes are joined, so whitespace that spans two nodes still
        // becomes one space.
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    /// <summary>"T:Slashfall.Engine.StateMachines.Actions.Wait" reads "Wait", "F:...Wait.time" reads "`time`".</summary>
    private static string Short(string cref)
    {
        var name = cref.Contains(':', StringComparison.Ordinal) ? cref[(cref.IndexOf(':', StringComparison.Ordinal) + 1)..] : cref;
        var paren = name.IndexOf('(', StringComparison.Ordinal);
        // Parameters are cut before the split because their type names contain dots:
        // M:A.B.Run(System.Int32) becomes A.B.Run and then Run, whereas splitting first would
        // leave Int32) as the last part.
        if (paren >= 0)
        {
            name = name[..paren];
        }

        var last = name.Split('.')[^1];
        return cref.StartsWith("T:", StringComparison.Ordinal) || !cref.Contains(':', StringComparison.Ordinal) ? last : "`" + last + "`";
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
