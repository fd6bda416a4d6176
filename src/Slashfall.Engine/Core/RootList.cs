namespace Slashfall.Engine;

/// <summary>
/// The scene's top-level objects in the order they joined. Each object remembers its slot, so
/// joining, leaving and the membership test cost the same however many objects the scene has; a
/// leaving object leaves a hole, closed up the next time the list is read in order.
/// </summary>
internal sealed class RootList
{
    private readonly List<GameObject?> _slots = [];
    private readonly List<GameObject> _ordered = [];
    private int _holes;
    private bool _orderedStale;

    public int Count => _slots.Count - _holes;

    public bool Contains(GameObject obj) =>
        obj.RootSlot >= 0 && obj.RootSlot < _slots.Count && ReferenceEquals(_slots[obj.RootSlot], obj);

    public void Add(GameObject obj)
    {
        obj.RootSlot = _slots.Count;
        _slots.Add(obj);
        if (_orderedStale || _holes > 0)
        {
            _orderedStale = true;
        }
        else
        {
            _ordered.Add(obj);
        }
    }

    public void Remove(GameObject obj)
    {
        if (!Contains(obj))
        {
            return;
        }

        _slots[obj.RootSlot] = null;
        obj.RootSlot = -1;
        _holes++;
        _orderedStale = true;
    }

    /// <summary>The objects in order, holes closed up (the only read that costs with the scene's size, once per change).</summary>
    public List<GameObject> Ordered
    {
        get
        {
            if (_holes > 0)
            {
                var write = 0;
                for (var read = 0; read < _slots.Count; read++)
                {
                    if (_slots[read] is { } obj)
                    {
                        obj.RootSlot = write;
                        _slots[write++] = obj;
                    }
                }

                _slots.RemoveRange(write, _slots.Count - write);
                _holes = 0;
            }

            if (_orderedStale)
            {
                _ordered.Clear();
                foreach (var obj in _slots)
                {
                    _ordered.Add(obj!);
                }

                _orderedStale = false;
            }

            return _ordered;
        }
    }
}
