namespace Slashfall.Engine;

/// <summary>
/// The components that receive one per-frame hook. Safe to change while it is being walked:
/// removals leave a hole that is compacted after the walk, additions go at the end and are
/// reached in the same walk only if they were added before the walk got there.
/// </summary>
internal sealed class LiveList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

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

        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var index = Array.LastIndexOf(_items, component, _count - 1, _count);
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        _holes++;
        if (_walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls one hook on every live component; an exception is logged and the walk goes on.</summary>
    public void Walk<THook>()
        where THook : struct, IComponentHook
    {
        _walking++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var item = _items[i];
                if (item is null)
                {
                    continue;
                }

                try
                {
                    default(THook).Invoke(item);
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Error($"{item}: {typeof(THook).Name} failed: {e}", item);
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    private void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _holes > 0)
        {
            Compact();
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
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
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
