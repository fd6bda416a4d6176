namespace Slashfall.Engine;

/// <summary>
/// The components that receive one per-frame hook. Safe to change while it is being walked:
/// a removal leaves a hole and is never called again; an addition goes at the end and is first
/// reached in the next walk, after its start callback has run. Each component remembers its slot,
/// so a removal costs the same however many others there are; the holes are closed up after the
/// next walk (or when the list is full), which walks them anyway.
/// </summary>
internal sealed class LiveList(LiveListKind kind)
{
    private Component?[] _items = new Component?[64];
    private Component?[]? _walkItems;
    private int _count;
    private int _holes;
    private int _walking;
    private int _cursor;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if (_count == _items.Length)
        {
            Compact();
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        component.LiveSlot(kind) = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.LiveSlot(kind);
        var index = slot;
        if (index < 0 || index >= _count || !ReferenceEquals(_items[index], component))
        {
            return;
        }

        slot = -1;
        _items[index] = null;

        // A walk in progress may hold the array from before a resize.
        if (_walkItems is not null && !ReferenceEquals(_walkItems, _items) && index < _walkItems.Length)
        {
            _walkItems[index] = null;
        }

        _holes++;
    }

    /// <summary>Calls one hook on every live component; an exception is logged and the walk goes on.</summary>
    public void Walk<THook>()
        where THook : struct, IComponentHook
    {
        _walking++;
        _walkItems = _items;
        var count = _count;
        try
        {
            // The try sits outside the tight loop; after a failure the walk resumes at the next component.
            var start = 0;
            while (start < count)
            {
                try
                {
                    WalkFrom<THook>(_walkItems, start, count);
                    break;
                }
                catch (Exception e)
                {
                    var failed = _walkItems[_cursor];
                    Diagnostics.Log.Error($"{failed}: {typeof(THook).Name} failed: {e}", failed);
                    start = _cursor + 1;
                }
            }
        }
        finally
        {
            _walking--;
            _walkItems = null;
            if (_walking == 0 && _holes > 0)
            {
                Compact();
            }
        }
    }

    private void WalkFrom<THook>(Component?[] items, int start, int count)
        where THook : struct, IComponentHook
    {
        var span = items.AsSpan(0, count);
        for (var i = start; i < span.Length; i++)
        {
            var item = span[i];
            if (item is not null)
            {
                _cursor = i;
                default(THook).Invoke(item);
            }
        }
    }

    private void Compact()
    {
        if (_holes == 0 || _walking > 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_items[read] is { } item)
            {
                item.LiveSlot(kind) = write;
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

/// <summary>Which per-frame list: each component keeps its slot in each.</summary>
internal enum LiveListKind
{
    Update,
    FixedUpdate,
    LateUpdate,
}

/// <summary>One per-frame hook, as a struct so the walk is specialised per hook with no delegate.</summary>
internal interface IComponentHook
{
    void Invoke(Component component);
}

internal readonly struct UpdateHook : IComponentHook
{
    public void Invoke(Component component) => component.Update();
}

internal readonly struct FixedUpdateHook : IComponentHook
{
    public void Invoke(Component component) => component.FixedUpdate();
}

internal readonly struct LateUpdateHook : IComponentHook
{
    public void Invoke(Component component) => component.LateUpdate();
}
