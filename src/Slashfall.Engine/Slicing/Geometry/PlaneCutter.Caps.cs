using System.Numerics;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    private readonly PointWelder _welder = new();
    private readonly CapLoops _loops = new();
    private readonly CapTriangulator _triangulator = new();

    // Cap triangles as welded-point triples, counter-clockwise seen from the positive side.
    private readonly ScratchList<int> _capTriangles = new();
    private readonly ScratchList<int> _negativeCapTriangles = new();
    private bool _separateNegativeCap;

    // The welded point of each cut vertex, or -1 before its first use: every cut vertex ends two
    // cut edges, so this saves every second weld.
    private int[] _weldOfCut = [];
    private Vector3 _axisU;
    private Vector3 _axisV;
    private Vector3 _capCenter;
    private float _capArea;

    /// <summary>
    /// Joins the cut edges into loops and fills them. The loops of the positive half serve both
    /// halves (mirrored) unless faces lying in the plane make the two cut surfaces differ.
    /// </summary>
    private void BuildCaps()
    {
        _capTriangles.Clear();
        _negativeCapTriangles.Clear();
        _separateNegativeCap = false;
        _capArea = 0f;
        _welder.Reset(0);
        if (!FillCaps)
        {
            _capCenter = FallbackCenter();
            return;
        }

        PlaneAxes(_planeNormal, out _axisU, out _axisV);
        EnsureSize(ref _weldOfCut, _cutCount);
        Array.Fill(_weldOfCut, -1, 0, _cutCount);
        var expected = _positiveEdges.Count + (_hasCoplanarFaces ? _negativeEdges.Count : 0);
        _welder.Reset(expected);

        FillSide(_positiveEdges, reverse: false, _capTriangles);
        var area = _triangulator.Area;
        var centroid = _triangulator.Centroid;
        if (_hasCoplanarFaces)
        {
            // The negative half's boundary runs the other way round; walking it backwards gives
            // loops that turn like the positive half's.
            FillSide(_negativeEdges, reverse: true, _negativeCapTriangles);
            _separateNegativeCap = true;
        }

        if (area > 0 && double.IsFinite(area))
        {
            _capArea = (float)area;
            _capCenter = _axisU * centroid.X + _axisV * centroid.Y - _planeNormal * _planeDistance;
        }
        else
        {
            _capCenter = FallbackCenter();
        }
    }

    private void FillSide(ScratchList<int> edges, bool reverse, ScratchList<int> output)
    {
        _loops.Clear();
        var items = edges.Items;
        for (var e = 0; e + 1 < edges.Count; e += 2)
        {
            _loops.AddEdge(Weld(items[e]), Weld(items[e + 1]));
        }

        _loops.Build(_welder.Count, cancelOpposite: _hasTouchingTriangles, reverse);
        _triangulator.Triangulate(_loops, _welder.Planar, output);
    }

    private int Weld(int id)
    {
        if (id < _vertexCount)
        {
            return Weld(_vertices[id], _hasColors ? _colors[id] : Vector4.One);
        }

        var cut = id - _vertexCount;
        var welded = _weldOfCut[cut];
        if (welded < 0)
        {
            welded = Weld(_cutPositions.Items[cut], _hasColors ? _cutColors.Items[cut] : Vector4.One);
            _weldOfCut[cut] = welded;
        }

        return welded;
    }

    private int Weld(Vector3 position, Vector4 color)
    {
        var planar = new Vector2(Vector3.Dot(position, _axisU), Vector3.Dot(position, _axisV));
        return _welder.Add(position, color, planar);
    }

    /// <summary>Where the cut is when it has no area to take the middle of: the mean of its points.</summary>
    private Vector3 FallbackCenter()
    {
        var sum = Vector3.Zero;
        var count = 0;
        for (var i = 0; i < _welder.Count; i++)
        {
            sum += _welder.Positions[i];
            count++;
        }

        if (count == 0)
        {
            var edges = _positiveEdges.Items;
            for (var e = 0; e < _positiveEdges.Count; e++)
            {
                var id = edges[e];
                sum += id < _vertexCount ? _vertices[id] : _cutPositions.Items[id - _vertexCount];
                count++;
            }
        }

        // With no cut edge at all the foot of the plane nearest the origin is all there is.
        return count > 0 ? sum / count : -_planeNormal * _planeDistance;
    }

    /// <summary>Two unit axes spanning the plane, with u × v = n, for the cap's plane coordinates.</summary>
    private static void PlaneAxes(Vector3 normal, out Vector3 u, out Vector3 v)
    {
        var a = Vector3.Abs(normal);
        var helper = a.X <= a.Y && a.X <= a.Z ? Vector3.UnitX : a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
        u = Vector3.Normalize(Vector3.Cross(helper, normal));
        v = Vector3.Cross(normal, u);
    }
}
