namespace Slashfall.Engine.Slicing.Geometry;

internal sealed partial class CapTriangulator
{
    /// <summary>Clips the ring ear by ear, appending point-id triples to <paramref name="output"/>.</summary>
    private void ClipEars(int ring, bool bridged, float size, ScratchList<int> output)
    {
        var remaining = 1;
        for (var n = _next[ring]; n != ring; n = _next[n])
        {
            remaining++;
        }

        if (remaining < 3)
        {
            return;
        }

        CollectObstacles(ring, bridged, size);

        var ear = ring;
        var stop = ear;
        while (remaining > 3)
        {
            if (IsEar(ear))
            {
                var next = _next[ear];
                Emit(_prev[ear], ear, next, output);
                Remove(ear);
                remaining--;
                // Moving on two places spreads the triangles instead of fanning them from one point.
                ear = _next[next];
                stop = ear;
                continue;
            }

            ear = _next[ear];
            if (ear == stop)
            {
                // A full turn without an ear: only a degenerate or self-touching ring gets here.
                // Clip the most convex corner regardless, so the loop always ends.
                ear = MostConvex(ear);
                var next = _next[ear];
                Emit(_prev[ear], ear, next, output);
                Remove(ear);
                remaining--;
                ear = next;
                stop = ear;
            }
        }

        Emit(_prev[ear], ear, _next[ear], output);
    }

    /// <summary>
    /// Lists the nodes that can spoil an ear. A ring without holes whose corners all turn left, up
    /// to rounding, is convex and has none: no corner can lie inside a triangle of its own corners.
    /// That is the common cap (a sphere, a limb), and it clips in linear time.
    /// </summary>
    /// <param name="ring">A node of the ring.</param>
    /// <param name="bridged">Whether holes were joined into the ring (it is then never convex).</param>
    /// <param name="size">The ring's extent; a corner dented in by less than a millionth of it is rounding.</param>
    private void CollectObstacles(int ring, bool bridged, float size)
    {
        var dent = size * 1e-6f;
        _obstacleCount = 0;
        Ensure(ref _obstacleX, _nodeCount);
        Ensure(ref _obstacleNode, _nodeCount);
        var convex = !bridged;
        var n = ring;
        do
        {
            int prev = _prev[n], next = _next[n];
            var cross = Cross(prev, n, next);
            if (cross <= 0)
            {
                _obstacleX[_obstacleCount] = _x[n];
                _obstacleNode[_obstacleCount] = n;
                _obstacleCount++;
                if (convex && cross < 0)
                {
                    // How far the corner sits inside the line joining its neighbours.
                    var chord = MathF.Sqrt(Square(_x[next] - _x[prev]) + Square(_y[next] - _y[prev]));
                    convex = -cross <= dent * chord;
                }
            }

            n = next;
        }
        while (n != ring);

        if (convex)
        {
            _obstacleCount = 0;
        }
        else if (_obstacleCount > 1)
        {
            Array.Sort(_obstacleX, _obstacleNode, 0, _obstacleCount);
        }
    }

    private static float Square(float value) => value * value;

    /// <summary>
    /// Whether the corner at <paramref name="b"/> can be cut off: it turns left and no non-convex
    /// node lies in or on the triangle. Convex nodes never need testing: if any node were inside,
    /// a non-convex one would be too.
    /// </summary>
    private bool IsEar(int b)
    {
        int a = _prev[b], c = _next[b];
        if (Cross(a, b, c) <= 0)
        {
            return false;
        }

        if (_obstacleCount == 0)
        {
            return true;
        }

        float ax = _x[a], ay = _y[a], bx = _x[b], by = _y[b], cx = _x[c], cy = _y[c];
        var minX = MathF.Min(ax, MathF.Min(bx, cx));
        var maxX = MathF.Max(ax, MathF.Max(bx, cx));
        var minY = MathF.Min(ay, MathF.Min(by, cy));
        var maxY = MathF.Max(ay, MathF.Max(by, cy));

        for (var i = FirstObstacleAt(minX); i < _obstacleCount && _obstacleX[i] <= maxX; i++)
        {
            var p = _obstacleNode[i];
            if (_removed[p] || p == a || p == b || p == c)
            {
                continue;
            }

            float px = _x[p], py = _y[p];
            if (py < minY || py > maxY)
            {
                continue;
            }

            if (SamePosition(p, a) || SamePosition(p, b) || SamePosition(p, c))
            {
                continue;
            }

            if (Cross(_prev[p], p, _next[p]) > 0)
            {
                continue;
            }

            // Inside or on the border of the counter-clockwise triangle a, b, c.
            if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) >= 0
                && (cx - bx) * (py - by) - (cy - by) * (px - bx) >= 0
                && (ax - cx) * (py - cy) - (ay - cy) * (px - cx) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    private int FirstObstacleAt(float x)
    {
        int lo = 0, hi = _obstacleCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_obstacleX[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private int MostConvex(int start)
    {
        var best = start;
        var bestCross = float.NegativeInfinity;
        var n = start;
        do
        {
            var cross = Cross(_prev[n], n, _next[n]);
            if (cross > bestCross)
            {
                bestCross = cross;
                best = n;
            }

            n = _next[n];
        }
        while (n != start);

        return best;
    }

    private void Remove(int node)
    {
        _removed[node] = true;
        var prev = _prev[node];
        var next = _next[node];
        _next[prev] = next;
        _prev[next] = prev;
    }

    private void Emit(int a, int b, int c, ScratchList<int> output)
    {
        int pa = _point[a], pb = _point[b], pc = _point[c];
        // The two copies of a bridge end share a point; a triangle on both is empty.
        if (pa == pb || pb == pc || pa == pc)
        {
            return;
        }

        output.EnsureCapacity(output.Count + 3);
        var items = output.Items;
        items[output.Count] = pa;
        items[output.Count + 1] = pb;
        items[output.Count + 2] = pc;
        output.Count += 3;
    }
}
