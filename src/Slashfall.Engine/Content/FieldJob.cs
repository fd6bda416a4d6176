using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// Field values waiting for the second pass: a component's own values from its entry, or an
/// override of a template instance. Keys that say which component it is are skipped.
/// </summary>
internal readonly record struct FieldJob(Component Target, JsonElement Json, string Path, ReadContext Context, IReadOnlySet<string> Skip)
{
    /// <summary>Keys of a component entry that are not fields; "fields" holds values whose names clash with these.</summary>
    public static readonly IReadOnlySet<string> ComponentKeys = new HashSet<string>(["type", "id", "enabled", "fields"], StringComparer.Ordinal);

    /// <summary>Keys of a component override that are not fields.</summary>
    public static readonly IReadOnlySet<string> OverrideKeys = new HashSet<string>(["path", "component", "index", "enabled"], StringComparer.Ordinal);

    public void Run()
    {
        ValueReader.Populate(Target, Json, Path, Context, Skip);
        if (ReferenceEquals(Skip, ComponentKeys) && Json.TryGetProperty("fields", out var escaped))
        {
            var at = JsonText.Property(Path, "fields");
            if (escaped.ValueKind != JsonValueKind.Object)
            {
                throw ValueReader.Expected(Context, at, "an object of field values", escaped);
            }

            ValueReader.Populate(Target, escaped, at, Context);
        }
    }
}
