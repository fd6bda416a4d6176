using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// The surface a ray sweeps while it turns from one ray to another: a fan about a shared origin (a
/// perspective camera's rays as the screen point moves) or a flat strip between parallel rays (an
/// orthographic camera's). Distances are measured across the swept part to the surface's plane and,
/// beyond its edges, to the nearer of the two rays' lines. Built once per sweep, asked per point.
/// </summary>
public readonly struct RopeSweep
{
    private readonly Ray _from;
    private readonly Ray _to;
    private readonly Vector3 _normal;
    private readonly Vector3 _across;
    private readonly float _width;
    private readonly bool _strip;
    private readonly bool _flat;

    public RopeSweep(in Ray from, in Ray to)
    {
        _from = from;
        _to = to;
        _normal = Vector3.Zero;
        _across = Vector3.Zero;
        _width = 0f;
        var a = from.Direction;
        var b = to.Direction;
        if (Vector3.DistanceSquared(a, b) < 1e-10f)
        {
            // Parallel rays: a strip between the two lines (none when they are the same line).
            _strip = true;
            var across = to.Origin - from.Origin;
            across -= Vector3.Dot(across, a) * a;
            _width = across.LengthSquared();
            _flat = _width >= 1e-12f;
            if (_flat)
            {
                _across = across;
                _normal = Vector3.Normalize(Vector3.Cross(across, a));
            }

            return;
        }

        _strip = false;
        var normal = Vector3.Cross(a, b);
        _flat = normal.LengthSquared() >= 1e-14f;
        if (_flat)
        {
            _normal = Vector3.Normalize(normal);
        }
    }

    /// <summary>Squared distance from <paramref name="point"/> to the swept surface.</summary>
    public float SquaredDistance(Vector3 point)
    {
        var edges = MathF.Min(
            RopeMath.SquaredDistanceToLine(point, _from.Origin, _from.Direction),
            RopeMath.SquaredDistanceToLine(point, _to.Origin, _to.Direction));
        if (!_flat)
        {
            return edges;
        }

        var offset = point - _from.Origin;
        var height = Vector3.Dot(offset, _normal);
        if (_strip)
        {
            var t = Vector3.Dot(offset, _across) / _width;
            return t is < 0f or > 1f ? edges : MathF.Min(edges, height * height);
        }

        // Inside the fan when the point, seen in the fan's plane, lies between the two rays.
        var inPlane = offset - (height * _normal);
        var between = Vector3.Dot(Vector3.Cross(_from.Direction, inPlane), _normal) >= 0f
            && Vector3.Dot(Vector3.Cross(inPlane, _to.Direction), _normal) >= 0f
            && Vector3.Dot(inPlane, _from.Direction + _to.Direction) > 0f;
        return between ? MathF.Min(edges, height * height) : edges;
    }
}
