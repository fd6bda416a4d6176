namespace Slashfall.Engine.Rendering;

/// <summary>Something kept in a <see cref="RegistryList{T}"/>, knowing its own slot (-1 when not listed).</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// A list of live components with O(1) add and remove: each item remembers its slot, and removal
/// moves the last item into the gap. Order is therefore not meaningful.
/// </summary>
internal sealed class RegistryList<T>
    where T : class, IRegistered
{
    private readonly List<T> _items = [];

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.RegistryIndex;
        item.RegistryIndex = -1;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
        {
            return;
        }

        var last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            moved.RegistryIndex = index;
        }

        _items.RemoveAt(last);
    }
}
