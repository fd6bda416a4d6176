using System.Collections;

namespace Slashfall.Engine;

/// <summary>
/// A read-only view of a list the engine owns (an object's components, a transform's children).
/// A foreach over it takes the list's own struct enumerator, so engine loops box nothing; it still
/// is an <see cref="IReadOnlyList{T}"/> for code that wants one.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
