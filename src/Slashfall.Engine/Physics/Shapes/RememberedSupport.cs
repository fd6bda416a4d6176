using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A point set's support points, each direction's found once. The solver's surface sampling (for a
/// hull's mass, and for thinning a large cloud) splits triangles of directions and asks for the
/// support of every edge's middle from both triangles that share it, and of every corner from all
/// of them: about half the questions, and five in six when thinning, are repeats. The answers are
/// the plain support's, bit for bit (a direction is recognised by its bits). One table per thread,
/// reused: building a hull allocates nothing for it.
/// </summary>
internal readonly struct RememberedSupport : ISupportMappable
{
    // Room for the 642 directions of a mass's sampling, kept under half full.
    private const int Slots = 2048;

    [ThreadStatic]
    private static Table? t_table;

    private readonly VertexSupportMap _points;
    private readonly Table _table;
    private readonly bool _plusZero;

    private RememberedSupport(VertexSupportMap points, Table table, bool plusZero)
    {
        _points = points;
        _table = table;
        _plusZero = plusZero;
    }

    /// <summary>
    /// Support of <paramref name="points"/>, remembered from now until the next call on this thread.
    /// With <paramref name="plusZero"/> each answer has zero added, as the point-cloud shape adds its shift.
    /// </summary>
    public static RememberedSupport Over(in VertexSupportMap points, bool plusZero)
    {
        var table = t_table ??= new Table();
        table.Forget();
        return new RememberedSupport(points, table, plusZero);
    }

    /// <inheritdoc />
    public void SupportMap(in JVector direction, out JVector result)
    {
        if (_table.TryFind(direction, out result))
        {
            return;
        }

        var points = _points;
        points.SupportMap(direction, out result);
        if (_plusZero)
        {
            result += JVector.Zero;
        }

        _table.Keep(direction, result);
    }

    /// <inheritdoc />
    public void GetCenter(out JVector point)
    {
        var points = _points;
        points.GetCenter(out point);
    }

    /// <summary>Open addressing over the directions' bits; forgetting is a new generation, not a clear.</summary>
    private sealed class Table
    {
        private readonly int[] _generation = new int[Slots];
        private readonly JVector[] _directions = new JVector[Slots];
        private readonly JVector[] _answers = new JVector[Slots];
        private int _current;
        private int _count;

        public void Forget()
        {
            _count = 0;
            if (++_current == int.MaxValue)
            {
                Array.Clear(_generation);
                _current = 1;
            }
        }

        public bool TryFind(in JVector direction, out JVector answer)
        {
            for (var slot = SlotOf(direction); _generation[slot] == _current; slot = (slot + 1) & (Slots - 1))
            {
                if (SameBits(_directions[slot], direction))
                {
                    answer = _answers[slot];
                    return true;
                }
            }

            answer = default;
            return false;
        }

        public void Keep(in JVector direction, in JVector answer)
        {
            if (_count >= Slots / 2)
            {
                // A finer sampling than the table is sized for: the rest are simply not remembered.
                return;
            }

            var slot = SlotOf(direction);
            while (_generation[slot] == _current)
            {
                slot = (slot + 1) & (Slots - 1);
            }

            _generation[slot] = _current;
            _directions[slot] = direction;
            _answers[slot] = answer;
            _count++;
        }

        private static int SlotOf(in JVector direction)
        {
            var hash = (BitConverter.SingleToUInt32Bits(direction.X) * 0x9E3779B1u)
                ^ (BitConverter.SingleToUInt32Bits(direction.Y) * 0x85EBCA77u)
                ^ (BitConverter.SingleToUInt32Bits(direction.Z) * 0xC2B2AE3Du);
            return (int)((hash ^ (hash >> 15)) & (Slots - 1));
        }

        private static bool SameBits(in JVector a, in JVector b) =>
            BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
            && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
            && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);
    }
}
