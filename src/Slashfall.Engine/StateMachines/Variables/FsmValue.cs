namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// A state-machine value of one C# type. Reading or writing <see cref="Value"/> goes to the bound
/// variable when the value is a reference, else to the value's own storage, so per-frame access is a
/// field read and a null check.
/// </summary>
public abstract class FsmValue<T> : FsmVariable
{
    [SceneField]
    private T _value = default!;

    private FsmValue<T>? _bound;

    /// <summary>The current value: the referenced variable's, or this value's own.</summary>
    public T Value
    {
        get => _bound is null ? _value : _bound._value;
        set
        {
            if (_bound is null)
            {
                _value = value;
            }
            else
            {
                _bound._value = value;
            }
        }
    }

    public override bool IsBound => _bound is not null;

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => Value;
        set => Value = value is null ? default! : (T)value;
    }

    internal override bool CopyValueTo(FsmVariable target)
    {
        if (target is not FsmValue<T> typed)
        {
            return false;
        }

        typed.Value = Value;
        return true;
    }

    internal override bool BindTo(FsmVariable target)
    {
        if (target is not FsmValue<T> typed || target.GetType() != GetType())
        {
            return false;
        }

        _bound = ReferenceEquals(typed, this) ? null : typed;
        return true;
    }
}
