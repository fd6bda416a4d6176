namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// Joins the directed cut edges of one half into closed loops of welded points. Edges run the way
/// the half's own boundary runs, so outer loops and holes come out with opposite turning.
/// </summary>
internal sealed class CapLoops
{
    private readonly ScratchList<int> _from = new();
    private readonly ScratchList<int> _to = new();
    private int[] _alive = [];
    private int[] _nextOut = [];
    private int[] _head = [];
    private int[] _inDegree = [];

    /// <summary>Points of every loop, one loop after another.</summary>
    public readonly ScratchList<int> Points = new();

    /// <summary>Index in <see cref="Points"/> where each loop starts; the loop runs to the next start.</summary>
    public readonly ScratchList<int> Starts = new();

    public int LoopCount => Starts.Count;

    public int LoopStart(int loop) => Starts.Items[loop];

    public int LoopLength(int loop) => (loop + 1 < Starts.Count ? Starts.Items[loop + 1] : Points.Count) - Starts.Items[loop];

    public int EdgeCount => _from.Count;

    public void Clear()
    {
        _from.Clear();
        _to.Clear();
        Points.Clear();
        Starts.Clear();
    }

    /// <summary>Adds the directed edge a → b between welded points; an edge from a point to itself is ignored.</summary>
    public void AddEdge(int a, int b)
    {
        if (a == b)
        {
            return;
        }

        _from.Add(a);
        _to.Add(b);
    }

    /// <summary>
    /// Builds the loops. With <paramref name="cancelOpposite"/> an edge and its reverse both present
    /// are dropped: two faces of the same half meet there, so it is no boundary. With
    /// <paramref name="reverse"/> every edge is walked backwards.
    /// </summary>
    public void Build(int pointCount, bool cancelOpposite, bool reverse)
    {
        Points.Clear();
        Starts.Clear();
        var edges = _from.Count;
        if (edges == 0)
        {
            return;
        }

        var from = reverse ? _to.Items : _from.Items;
        var to = reverse ? _from.Items : _to.Items;
        EnsureSize(ref _alive, edges);
        EnsureSize(ref _nextOut, edges);
        EnsureSize(ref _head, pointCount);
        EnsureSize(ref _inDegree, pointCount);
        Array.Fill(_head, -1, 0, pointCount);
        Array.Clear(_inDegree, 0, pointCount);

        // Insert backwards so every point's outgoing list is in edge order.
        for (var e = edges - 1; e >= 0; e--)
        {
            _alive[e] = 1;
            _nextOut[e] = _head[from[e]];
            _head[from[e]] = e;
        }

        if (cancelOpposite)
        {
            for (var e = 0; e < edges; e++)
            {
                if (_alive[e] == 0)
                {
                    continue;
                }

                for (var f = _head[to[e]]; f >= 0; f = _nextOut[f])
                {
                    if (_alive[f] != 0 && to[f] == from[e])
                    {
                        _alive[e] = 0;
                        _alive[f] = 0;
                        break;
                    }
                }
            }
        }

        for (var e = 0; e < edges; e++)
        {
            if (_alive[e] != 0)
            {
                _inDegree[to[e]]++;
            }
        }

        // Open chains (from meshes that are not closed) are walked from their first point so each
        // comes out whole; then whatever is left is closed loops.
        for (var e = 0; e < edges; e++)
        {
            if (_alive[e] != 0 && _inDegree[from[e]] == 0)
            {
                Walk(e, from, to);
            }
        }

        for (var e = 0; e < edges; e++)
        {
            if (_alive[e] != 0)
            {
                Walk(e, from, to);
            }
        }
    }

    private void Walk(int first, int[] from, int[] to)
    {
        var start = Points.Count;
        var origin = from[first];
        var edge = first;
        while (true)
        {
            _alive[edge] = 0;
            Points.Add(from[edge]);
            var point = to[edge];
            if (point == origin)
            {
                break;
            }

            edge = TakeOutgoing(point);
            if (edge < 0)
            {
                // An open chain: keep its last point, the polygon closes it with a straight edge.
                Points.Add(point);
                break;
            }
        }

        if (Points.Count - start < 3)
        {
            Points.Count = start;
            return;
        }

        Starts.Add(start);
    }

    private int TakeOutgoing(int point)
    {
        var e = _head[point];
        while (e >= 0 && _alive[e] == 0)
        {
            e = _nextOut[e];
        }

        _head[point] = e < 0 ? -1 : _nextOut[e];
        return e;
    }

    private static void EnsureSize(ref int[] array, int size)
    {
        if (array.Length < size)
        {
            array = new int[Math.Max(size, array.Length * 2)];
        }
    }
}
