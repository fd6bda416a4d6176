using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// A state-machine value. The same class serves two roles: a declared variable of a machine (or a
/// global), which stores its own value under <see cref="name"/>, and a field of an action, which is
/// either a constant, a reference to a named variable (bound when the machine is built) or none.
/// Values are scene data: building a machine gives each action its own copies.
/// </summary>
[SceneData]
public abstract class FsmVariable
{
    /// <summary>The declared name, or for a reference the name of the variable referred to.</summary>
    public string name = "";

    /// <summary>Constant, a reference to a machine or global variable, or none.</summary>
    public FsmValueSource source;

    public abstract VariableType Type { get; }

    /// <summary>True when the field is marked as not used.</summary>
    public bool IsNone => source == FsmValueSource.None;

    /// <summary>True when the field reads and writes a named variable.</summary>
    public bool UsesVariable => source is FsmValueSource.Variable or FsmValueSource.Global;

    /// <summary>True once a reference has been connected to the variable it names.</summary>
    public abstract bool IsBound { get; }

    /// <summary>The value boxed; for loading, tracing and logging, not for per-frame code.</summary>
    public abstract object? BoxedValue { get; set; }

    /// <summary>The type of <see cref="BoxedValue"/> (float for a float variable and so on).</summary>
    public abstract Type ValueType { get; }

    /// <summary>Connects this reference to <paramref name="target"/>; false when the kinds differ.</summary>
    internal abstract bool BindTo(FsmVariable target);

    /// <summary>Copies this value into <paramref name="target"/>; false (and the target left alone) when the kinds differ.</summary>
    internal virtual bool CopyValueTo(FsmVariable target) => false;

    /// <summary>Makes a fresh declared variable of the same kind, with the given name and a default value.</summary>
    internal abstract FsmVariable CreateDeclared(string variableName);

    /// <summary>Marks this value as a reference to a machine variable (or a global) named <paramref name="variableName"/>.</summary>
    public T RefersTo<T>(string variableName, bool global = false)
        where T : FsmVariable
    {
        name = variableName;
        source = global ? FsmValueSource.Global : FsmValueSource.Variable;
        return (T)this;
    }

    public override string ToString() => source switch
    {
        FsmValueSource.None => "none",
        FsmValueSource.Variable => $"{{var {name}}}",
        FsmValueSource.Global => $"{{global {name}}}",
        _ => BoxedValue?.ToString() ?? "null",
    };

    /// <summary>The kind of variable that holds values of a given C# type, or null when none does.</summary>
    public static VariableType? TypeFor(Type valueType)
    {
        if (valueType == typeof(float))
        {
            return VariableType.Float;
        }

        if (valueType == typeof(int))
        {
            return VariableType.Int;
        }

        if (valueType == typeof(bool))
        {
            return VariableType.Bool;
        }

        if (valueType == typeof(string))
        {
            return VariableType.String;
        }

        if (valueType == typeof(System.Numerics.Vector3))
        {
            return VariableType.Vector3;
        }

        if (valueType == typeof(System.Numerics.Quaternion))
        {
            return VariableType.Quaternion;
        }

        if (valueType == typeof(Color))
        {
            return VariableType.Color;
        }

        if (valueType == typeof(GameObject))
        {
            return VariableType.GameObject;
        }

        return valueType.IsClass || valueType.IsInterface ? VariableType.Object : null;
    }

    /// <summary>A new declared variable of a kind, with a default value.</summary>
    public static FsmVariable Create(VariableType type, string variableName = "") => type switch
    {
        VariableType.Float => new FsmFloat { name = variableName },
        VariableType.Int => new FsmInt { name = variableName },
        VariableType.Bool => new FsmBool { name = variableName },
        VariableType.String => new FsmString { name = variableName },
        VariableType.Vector3 => new FsmVector3 { name = variableName },
        VariableType.Quaternion => new FsmQuaternion { name = variableName },
        VariableType.Color => new FsmColor { name = variableName },
        VariableType.GameObject => new FsmGameObject { name = variableName },
        VariableType.Object => new FsmObject { name = variableName },
        VariableType.Array => new FsmArray { name = variableName },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown variable type"),
    };
}
