using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// The scene's global variables, shared by every state machine and read by components. A machine
/// declares the globals it uses when it is built; the first declaration of a name gives its kind
/// and starting value. Looking up a name that nobody declared (or declared with another kind) yields
/// a detached variable of that name: it works, but nothing else sees it and its value stays at the
/// default unless the caller writes it.
/// </summary>
public sealed class FsmGlobals
{
    private readonly Dictionary<string, FsmVariable> _byName = new(StringComparer.Ordinal);
    private readonly List<FsmVariable> _inOrder = [];

    /// <summary>Every declared global, in declaration order.</summary>
    public IReadOnlyList<FsmVariable> All => _inOrder;

    /// <summary>The declared global of this name, of any kind, or null.</summary>
    public FsmVariable? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Declares a global like <paramref name="prototype"/> (its name, kind and value) unless one of
    /// that name exists; returns the global, or null when the existing one is of another kind.
    /// </summary>
    public FsmVariable? Declare(FsmVariable prototype)
    {
        if (_byName.TryGetValue(prototype.name, out var existing))
        {
            return existing.GetType() == prototype.GetType() ? existing : null;
        }

        var variable = prototype.CreateDeclared(prototype.name);
        if (prototype.source == FsmValueSource.Constant)
        {
            variable.BoxedValue = prototype.BoxedValue;
        }

        Add(variable);
        return variable;
    }

    /// <summary>The global of this name and kind, declared now with a default value if there is none yet.</summary>
    public T GetOrAdd<T>(string name)
        where T : FsmVariable, new()
    {
        if (_byName.TryGetValue(name, out var existing))
        {
            return existing as T ?? throw new InvalidOperationException($"global variable \"{name}\" is a {existing.Type}, not a {new T().Type}");
        }

        var variable = new T { name = name };
        Add(variable);
        return variable;
    }

    /// <summary>The global of this name and kind, or a detached variable of that name holding the default value.</summary>
    public T Get<T>(string name)
        where T : FsmVariable, new()
    {
        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing is T typed)
            {
                return typed;
            }

            Log.Warning($"global variable \"{name}\" is a {existing.Type}, not a {new T().Type}; using a detached one");
        }

        return new T { name = name };
    }

    public FsmFloat GetFloat(string name) => Get<FsmFloat>(name);

    public FsmInt GetInt(string name) => Get<FsmInt>(name);

    public FsmBool GetBool(string name) => Get<FsmBool>(name);

    public FsmString GetString(string name) => Get<FsmString>(name);

    public FsmVector3 GetVector3(string name) => Get<FsmVector3>(name);

    public FsmQuaternion GetQuaternion(string name) => Get<FsmQuaternion>(name);

    public FsmColor GetColor(string name) => Get<FsmColor>(name);

    public FsmGameObject GetGameObject(string name) => Get<FsmGameObject>(name);

    public FsmObject GetObject(string name) => Get<FsmObject>(name);

    public FsmArray GetArray(string name) => Get<FsmArray>(name);

    private void Add(FsmVariable variable)
    {
        variable.source = FsmValueSource.Constant;
        _byName.Add(variable.name, variable);
        _inOrder.Add(variable);
    }
}
