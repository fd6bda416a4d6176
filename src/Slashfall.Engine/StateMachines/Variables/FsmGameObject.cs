using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// A scene-object value or variable. A constant may be given as a place instead of an object, and is
/// then found again for every machine built, so a copied object's machine points into its own copy:
/// <see cref="path"/> is "." for the owner, "Child/Grandchild" below the owner, or "/Root/Child" from
/// the top of the scene; <see cref="reference"/> is an index into the machine's
/// <see cref="StateMachine.references"/>.
/// </summary>
public sealed class FsmGameObject : FsmValue<GameObject?>
{
    /// <summary>Where to find the constant object, see the class summary; empty when not used.</summary>
    public string path = "";

    /// <summary>Index into the owning machine's reference list; -1 when not used.</summary>
    public int reference = -1;

    public override VariableType Type => VariableType.GameObject;

    public static implicit operator FsmGameObject(GameObject? value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmGameObject { name = variableName };

    /// <summary>Fills a constant given by path or reference; null when found, else what is missing.</summary>
    internal string? ResolvePlace(StateMachine machine)
    {
        if (source != FsmValueSource.Constant)
        {
            return null;
        }

        if (reference >= 0)
        {
            var references = machine.references;
            if (references is null || reference >= references.Length)
            {
                return $"reference {reference} is outside the machine's reference list";
            }

            Value = references[reference];
            return null;
        }

        if (path.Length == 0)
        {
            return null;
        }

        Value = FindPlace(machine.GameObject, path);
        return Value is null ? $"no object at \"{path}\"" : null;
    }

    private static GameObject? FindPlace(GameObject owner, string place)
    {
        if (place == ".")
        {
            return owner;
        }

        if (!place.StartsWith('/'))
        {
            return owner.FindPath(place);
        }

        var trimmed = place.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in owner.Scene.Roots)
        {
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            var found = slash < 0 ? root : root.FindPath(trimmed[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
