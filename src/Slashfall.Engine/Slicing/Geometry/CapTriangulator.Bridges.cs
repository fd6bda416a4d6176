namespace Slashfall.Engine.Slicing.Geometry;

internal sealed partial class CapTriangulator
{
    /// <summary>
    /// Joins every hole of <paramref name="outline"/> to the ring by a bridge: from the hole's
    /// rightmost point to a ring point it can see, rightmost holes first so that later bridges see
    /// the earlier ones as part of the ring.
    /// </summary>
    private int BridgeHoles(CapLoops loops, int outline, int ring, out bool bridged)
    {
        bridged = false;
        _holes.Clear();
        for (var loop = 0; loop < loops.LoopCount; loop++)
        {
            if (loop != outline && _loopOwner[loop] == outline)
            {
                _holes.Add(loop);
            }
        }

        if (_holes.Count == 0)
        {
            return ring;
        }

        bridged = true;

        // Each hole as a ring of its own, remembered by its rightmost node.
        Ensure(ref _holeKey, _holes.Count);
        var holes = _holes.Items;
        for (var h = 0; h < _holes.Count; h++)
        {
            var node = AddRing(loops, holes[h], reverse: false);
            var rightmost = node;
            for (var n = _next[node]; n != node; n = _next[n])
            {
                if (_x[n] > _x[rightmost] || (_x[n] == _x[rightmost] && _y[n] < _y[rightmost]))
                {
                    rightmost = n;
                }
            }

            holes[h] = rightmost;
            _holeKey[h] = -_x[rightmost];
        }

        Array.Sort(_holeKey, holes, 0, _holes.Count);
        for (var h = 0; h < _holes.Count; h++)
        {
            var hole = holes[h];
            var bridge = FindBridge(hole, ring);
            if (bridge >= 0)
            {
                Splice(bridge, hole);
            }
        }

        return ring;
    }

    /// <summary>A ring node visible from <paramref name="hole"/> along or near the ray to +x, or -1.</summary>
    private int FindBridge(int hole, int ring)
    {
        float hx = _x[hole], hy = _y[hole];
        var nearestX = float.PositiveInfinity;
        var candidate = -1;

        // The nearest ring edge crossed by the ray from the hole to the right.
        var p = ring;
        do
        {
            var q = _next[p];
            float py = _y[p], qy = _y[q];
            if (py != qy && ((hy <= py && hy >= qy) || (hy >= py && hy <= qy)))
            {
                var x = _x[p] + (hy - py) * (_x[q] - _x[p]) / (qy - py);
                if (x >= hx && x < nearestX)
                {
                    nearestX = x;
                    candidate = _x[p] > _x[q] ? p : q;
                    if (x == hx)
                    {
                        // The hole touches that edge.
                        return PreferInsideCopy(candidate, hole);
                    }
                }
            }

            p = q;
        }
        while (p != ring);

        if (candidate < 0)
        {
            return -1;
        }

        // The edge's end may be hidden behind other ring points inside the triangle hole, hit,
        // end: the visible one is the point in there closest in angle to the ray.
        float mx = _x[candidate], my = _y[candidate];
        float ax = hx, ay = hy, bx = nearestX, by = hy;
        var bestTan = float.PositiveInfinity;
        p = ring;
        do
        {
            float px = _x[p], py = _y[p];
            if (px > hx && px <= mx && p != candidate && InTriangle(ax, ay, bx, by, mx, my, px, py))
            {
                var tan = MathF.Abs(hy - py) / (px - hx);
                if ((tan < bestTan || (tan == bestTan && px > _x[candidate])) && LocallyInside(p, hole))
                {
                    candidate = p;
                    bestTan = tan;
                }
            }

            p = _next[p];
        }
        while (p != ring);

        return PreferInsideCopy(candidate, hole);
    }

    /// <summary>
    /// After earlier bridges one position can have two ring nodes; the bridge must leave from the
    /// one whose corner opens towards the hole.
    /// </summary>
    private int PreferInsideCopy(int node, int hole)
    {
        if (LocallyInside(node, hole))
        {
            return node;
        }

        for (var n = _next[node]; n != node; n = _next[n])
        {
            if (SamePosition(n, node) && LocallyInside(n, hole))
            {
                return n;
            }
        }

        return node;
    }

    /// <summary>Whether the direction from <paramref name="a"/> to <paramref name="b"/> starts inside the polygon's corner at a.</summary>
    private bool LocallyInside(int a, int b)
    {
        int prev = _prev[a], next = _next[a];
        float ox = _x[a], oy = _y[a];
        float wx = _x[b] - ox, wy = _y[b] - oy;
        float nx = _x[next] - ox, ny = _y[next] - oy;
        float px = _x[prev] - ox, py = _y[prev] - oy;
        if (Cross(prev, a, next) >= 0)
        {
            // Convex corner: between the outgoing edge and the incoming one, turning left.
            return nx * wy - ny * wx >= 0 && wx * py - wy * px >= 0;
        }

        // Reflex corner: anywhere but the outside wedge from the incoming edge to the outgoing one.
        return px * wy - py * wx <= 0 || wx * ny - wy * nx <= 0;
    }

    /// <summary>
    /// Cuts the ring open at <paramref name="ringNode"/> and <paramref name="holeNode"/> and joins
    /// them both ways, duplicating the two nodes, so ring and hole become one polygon.
    /// </summary>
    private void Splice(int ringNode, int holeNode)
    {
        var ringCopy = CloneNode(ringNode);
        var holeCopy = CloneNode(holeNode);
        var ringNext = _next[ringNode];
        var holePrev = _prev[holeNode];

        _next[ringNode] = holeNode;
        _prev[holeNode] = ringNode;

        _next[ringCopy] = ringNext;
        _prev[ringNext] = ringCopy;

        _next[holeCopy] = ringCopy;
        _prev[ringCopy] = holeCopy;

        _next[holePrev] = holeCopy;
        _prev[holeCopy] = holePrev;
    }

    private static bool InTriangle(float ax, float ay, float bx, float by, float cx, float cy, float px, float py)
    {
        var d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        var d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
