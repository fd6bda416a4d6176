namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// A growable array kept between cuts so that steady-state cutting allocates nothing. Hot loops
/// read <see cref="Items"/> directly after <see cref="EnsureCapacity"/>.
/// </summary>
internal sealed class ScratchList<T>
{
    public T[] Items = [];
    public int Count;

    public void Clear() => Count = 0;

    /// <summary>Makes room for at least <paramref name="capacity"/> items, keeping the current ones.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (Items.Length < capacity)
        {
            var grown = new T[Math.Max(capacity, Math.Max(16, Items.Length * 2))];
            Array.Copy(Items, grown, Count);
            Items = grown;
        }
    }

    public void Add(T item)
    {
        if (Count == Items.Length)
        {
            EnsureCapacity(Count + 1);
        }

        Items[Count++] = item;
    }

    public Span<T> AsSpan() => Items.AsSpan(0, Count);
}
