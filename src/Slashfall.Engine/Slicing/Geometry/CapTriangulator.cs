using System.Numerics;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// Fills the loops of a cut surface with triangles: loops turning counter-clockwise are outlines,
/// clockwise ones are holes and go to the smallest outline around them; each hole is joined to
/// its outline by a bridge edge and the joined polygon is clipped ear by ear. Output triangles turn
/// counter-clockwise in the plane coordinates. Collinear points are kept, never skipped, so the
/// cap shares every edge with the cut surface of the half and the half stays closed.
/// </summary>
internal sealed partial class CapTriangulator
{
    // Loop bookkeeping.
    private double[] _loopArea = [];
    private int[] _loopOwner = [];
    private Vector2[] _loopMin = [];
    private Vector2[] _loopMax = [];
    private readonly ScratchList<int> _holes = new();
    private float[] _holeKey = [];

    // The polygon being clipped, as a ring of nodes (a point may appear twice after bridging).
    private int[] _point = [];
    private float[] _x = [];
    private float[] _y = [];
    private int[] _prev = [];
    private int[] _next = [];
    private bool[] _removed = [];
    private int _nodeCount;

    // Non-convex nodes sorted by x: the only ones that can spoil an ear.
    private float[] _obstacleX = [];
    private int[] _obstacleNode = [];
    private int _obstacleCount;

    private Vector2[] _planar = [];

    /// <summary>Signed area of the loops (outlines count positive, holes negative).</summary>
    public double Area { get; private set; }

    /// <summary>Area centroid of the loops in plane coordinates; meaningful when <see cref="Area"/> is not zero.</summary>
    public Vector2 Centroid { get; private set; }

    /// <summary>Triangulates every loop of <paramref name="loops"/>, appending point-id triples to <paramref name="output"/>.</summary>
    public void Triangulate(CapLoops loops, Vector2[] planar, ScratchList<int> output)
    {
        _planar = planar;
        var loopCount = loops.LoopCount;
        Area = 0;
        Centroid = Vector2.Zero;
        if (loopCount == 0)
        {
            return;
        }

        MeasureLoops(loops);
        AssignHoles(loops);

        _nodeCount = 0;
        EnsureNodes(loops.Points.Count * 2 + 16);
        for (var outline = 0; outline < loopCount; outline++)
        {
            if (_loopOwner[outline] != outline)
            {
                continue;
            }

            _nodeCount = 0;
            var ring = AddRing(loops, outline, reverse: _loopArea[outline] < 0);
            ring = BridgeHoles(loops, outline, ring, out var bridged);
            var extent = _loopMax[outline] - _loopMin[outline];
            ClipEars(ring, bridged, MathF.Max(extent.X, extent.Y), output);
        }

        _planar = [];
    }

    private void MeasureLoops(CapLoops loops)
    {
        var loopCount = loops.LoopCount;
        Ensure(ref _loopArea, loopCount);
        Ensure(ref _loopOwner, loopCount);
        Ensure(ref _loopMin, loopCount);
        Ensure(ref _loopMax, loopCount);

        var points = loops.Points.Items;
        var positive = 0;
        double area = 0, momentX = 0, momentY = 0;
        for (var loop = 0; loop < loopCount; loop++)
        {
            var start = loops.LoopStart(loop);
            var length = loops.LoopLength(loop);
            double a = 0, mx = 0, my = 0;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var p = _planar[points[start + length - 1]];
            for (var i = 0; i < length; i++)
            {
                var q = _planar[points[start + i]];
                double cross = (double)p.X * q.Y - (double)q.X * p.Y;
                a += cross;
                mx += (p.X + (double)q.X) * cross;
                my += (p.Y + (double)q.Y) * cross;
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
                p = q;
            }

            _loopArea[loop] = a * 0.5;
            _loopMin[loop] = min;
            _loopMax[loop] = max;
            if (a > 0)
            {
                positive++;
            }

            area += a * 0.5;
            momentX += mx / 6.0;
            momentY += my / 6.0;
        }

        // A mesh turned inside out gives only clockwise loops: fill them as outlines all the same.
        if (positive == 0)
        {
            area = -area;
            momentX = -momentX;
            momentY = -momentY;
        }

        Area = area;
        Centroid = area != 0 ? new Vector2((float)(momentX / area), (float)(momentY / area)) : Vector2.Zero;

        for (var loop = 0; loop < loopCount; loop++)
        {
            var outline = positive == 0 ? _loopArea[loop] != 0 : _loopArea[loop] > 0;
            _loopOwner[loop] = outline ? loop : -1;
        }
    }

    private void AssignHoles(CapLoops loops)
    {
        var loopCount = loops.LoopCount;
        var points = loops.Points.Items;
        for (var hole = 0; hole < loopCount; hole++)
        {
            if (_loopOwner[hole] >= 0 || _loopArea[hole] == 0)
            {
                continue;
            }

            var test = _planar[points[loops.LoopStart(hole)]];
            var best = -1;
            var bestArea = double.MaxValue;
            for (var outline = 0; outline < loopCount; outline++)
            {
                if (_loopOwner[outline] != outline || _loopArea[outline] >= bestArea)
                {
                    continue;
                }

                if (!Inside(_loopMin[hole], _loopMax[hole], _loopMin[outline], _loopMax[outline]))
                {
                    continue;
                }

                if (ContainsPoint(loops, outline, test))
                {
                    best = outline;
                    bestArea = _loopArea[outline];
                }
            }

            // A hole with no outline around it has nothing to be cut out of and is left unfilled.
            _loopOwner[hole] = best < 0 ? -2 : best;
        }
    }

    private static bool Inside(Vector2 innerMin, Vector2 innerMax, Vector2 outerMin, Vector2 outerMax)
        => innerMin.X >= outerMin.X && innerMin.Y >= outerMin.Y && innerMax.X <= outerMax.X && innerMax.Y <= outerMax.Y;

    private bool ContainsPoint(CapLoops loops, int loop, Vector2 point)
    {
        var points = loops.Points.Items;
        var start = loops.LoopStart(loop);
        var length = loops.LoopLength(loop);
        var inside = false;
        var p = _planar[points[start + length - 1]];
        for (var i = 0; i < length; i++)
        {
            var q = _planar[points[start + i]];
            if ((q.Y > point.Y) != (p.Y > point.Y))
            {
                var x = q.X + (point.Y - q.Y) * (p.X - q.X) / (p.Y - q.Y);
                if (point.X < x)
                {
                    inside = !inside;
                }
            }

            p = q;
        }

        return inside;
    }

    /// <summary>Links the points of one loop into a ring of new nodes; returns one of its nodes.</summary>
    private int AddRing(CapLoops loops, int loop, bool reverse)
    {
        var points = loops.Points.Items;
        var start = loops.LoopStart(loop);
        var length = loops.LoopLength(loop);
        EnsureNodes(_nodeCount + length + 2);
        var first = _nodeCount;
        for (var i = 0; i < length; i++)
        {
            var point = points[start + (reverse ? length - 1 - i : i)];
            var node = NewNode(point);
            _prev[node] = node == first ? first + length - 1 : node - 1;
            _next[node] = i == length - 1 ? first : node + 1;
        }

        return first;
    }

    private int NewNode(int point)
    {
        var node = _nodeCount++;
        var p = _planar[point];
        _point[node] = point;
        _x[node] = p.X;
        _y[node] = p.Y;
        _removed[node] = false;
        return node;
    }

    private int CloneNode(int node)
    {
        EnsureNodes(_nodeCount + 1);
        var copy = NewNode(_point[node]);
        return copy;
    }

    private void EnsureNodes(int count)
    {
        if (_point.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _point.Length * 2);
        Array.Resize(ref _point, size);
        Array.Resize(ref _x, size);
        Array.Resize(ref _y, size);
        Array.Resize(ref _prev, size);
        Array.Resize(ref _next, size);
        Array.Resize(ref _removed, size);
    }

    private static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            array = new T[Math.Max(size, array.Length * 2)];
        }
    }

    /// <summary>Twice the signed area of the corner a, b, c: positive when it turns left.</summary>
    private float Cross(int a, int b, int c)
        => (_x[b] - _x[a]) * (_y[c] - _y[b]) - (_y[b] - _y[a]) * (_x[c] - _x[b]);

    private bool SamePosition(int a, int b) => _x[a] == _x[b] && _y[a] == _y[b];
}
