using System.Numerics;
using System.Runtime.Intrinsics;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// Gives one id to every distinct position on the cut surface, so that the cut edges of
/// neighbouring triangles join into loops even where the mesh duplicates vertices for hard edges
/// or texture seams. Positions match by exact value: cut points on a shared edge are computed the
/// same way from the same endpoints, so they come out bit-identical.
/// </summary>
internal sealed class PointWelder
{
    private int[] _slots = [];
    private int _mask;

    public Vector3[] Positions = [];
    public Vector4[] Colors = [];
    public Vector2[] Planar = [];
    public int Count;

    /// <summary>Empties the welder and sizes it for about <paramref name="expected"/> points.</summary>
    public void Reset(int expected)
    {
        var size = 16;
        while (size < expected * 2)
        {
            size <<= 1;
        }

        if (_slots.Length < size)
        {
            _slots = new int[size];
        }

        _mask = size - 1;
        Array.Fill(_slots, -1, 0, size);
        if (Positions.Length < expected)
        {
            Positions = new Vector3[expected];
            Colors = new Vector4[expected];
            Planar = new Vector2[expected];
        }

        Count = 0;
    }

    /// <summary>The id of <paramref name="position"/>, adding it with the given colour and plane coordinates if new.</summary>
    public int Add(Vector3 position, Vector4 color, Vector2 planar)
    {
        // Adding zero turns -0 into +0 so that both weld together.
        position += Vector3.Zero;
        var slot = Hash(position) & _mask;
        while (true)
        {
            var id = _slots[slot];
            if (id < 0)
            {
                break;
            }

            if (Positions[id] == position)
            {
                return id;
            }

            slot = (slot + 1) & _mask;
        }

        if (Count * 2 >= _mask)
        {
            Grow();
            return Add(position, color, planar);
        }

        if (Count == Positions.Length)
        {
            var size = Math.Max(16, Count * 2);
            Array.Resize(ref Positions, size);
            Array.Resize(ref Colors, size);
            Array.Resize(ref Planar, size);
        }

        Positions[Count] = position;
        Colors[Count] = color;
        Planar[Count] = planar;
        _slots[slot] = Count;
        return Count++;
    }

    private void Grow()
    {
        var size = (_mask + 1) * 2;
        _slots = new int[size];
        _mask = size - 1;
        Array.Fill(_slots, -1);
        for (var id = 0; id < Count; id++)
        {
            var slot = Hash(Positions[id]) & _mask;
            while (_slots[slot] >= 0)
            {
                slot = (slot + 1) & _mask;
            }

            _slots[slot] = id;
        }
    }

    private static int Hash(Vector3 p)
    {
        // The bits come straight from the vector register: going through memory stalls the
        // read of each lane behind the write of the whole point.
        var bits = p.AsVector128().AsUInt32();
        var h = bits.GetElement(0) * 0x9E3779B1u;
        h ^= bits.GetElement(1) * 0x85EBCA77u;
        h ^= bits.GetElement(2) * 0xC2B2AE3Du;
        h ^= h >> 15;
        return (int)(h & 0x7FFFFFFF);
    }
}
