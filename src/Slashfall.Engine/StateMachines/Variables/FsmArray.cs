namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// An array variable: a resizable list of elements of one kind (objects found by a query, a list of
/// levels). A reference works on the referenced variable's elements. Elements are boxed; arrays are
/// filled by queries and loops, not read in tight per-frame loops.
/// </summary>
public sealed class FsmArray : FsmVariable
{
    /// <summary>The kind of every element.</summary>
    public VariableType elementType = VariableType.GameObject;

    [SceneField]
    private object?[] _values = [];

    [SceneField]
    private int _length;

    private FsmArray? _bound;

    public override VariableType Type => VariableType.Array;

    public override bool IsBound => _bound is not null;

    public override Type ValueType => typeof(object?[]);

    public VariableType ElementKind => Storage.elementType;

    public int Length => Storage._length;

    internal override bool CopyValueTo(FsmVariable target)
    {
        if (target is not FsmArray array)
        {
            return false;
        }

        array.BoxedValue = BoxedValue;
        return true;
    }

    /// <summary>A copy of the elements; for tests, loading and tracing.</summary>
    public override object? BoxedValue
    {
        get => Storage._values.AsSpan(0, Storage._length).ToArray();
        set
        {
            var items = value as object?[] ?? [];
            Resize(items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                Set(i, items[i]);
            }
        }
    }

    private FsmArray Storage => _bound ?? this;

    public object? Get(int index)
    {
        var storage = Storage;
        return (uint)index < (uint)storage._length ? storage._values[index] : throw new ArgumentOutOfRangeException(nameof(index));
    }

    public void Set(int index, object? value)
    {
        var storage = Storage;
        if ((uint)index >= (uint)storage._length)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        storage._values[index] = value;
    }

    /// <summary>Changes the length; new elements are null, dropped ones are cleared.</summary>
    public void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var storage = Storage;
        if (length > storage._values.Length)
        {
            Array.Resize(ref storage._values, Math.Max(length, storage._values.Length * 2));
        }

        if (length < storage._length)
        {
            Array.Clear(storage._values, length, storage._length - length);
        }

        storage._length = length;
    }

    public void Add(object? value)
    {
        var storage = Storage;
        var index = storage._length;
        Resize(index + 1);
        storage._values[index] = value;
    }

    public void Clear() => Resize(0);

    internal override bool BindTo(FsmVariable target)
    {
        if (target is not FsmArray array)
        {
            return false;
        }

        _bound = ReferenceEquals(array, this) ? null : array;
        return true;
    }

    internal override FsmVariable CreateDeclared(string variableName) => new FsmArray { name = variableName, elementType = elementType };
}
