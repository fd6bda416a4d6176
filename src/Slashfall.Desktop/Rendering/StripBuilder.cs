using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Desktop.Rendering;

/// <summary>One cross-section of a camera-facing strip: its two edge points, texture u and colour.</summary>
internal readonly record struct StripSection(Vector3 Left, Vector3 Right, float U, Color Color);

/// <summary>
/// Builds flat ribbons that face the camera from a polyline: at each point the ribbon spreads
/// sideways, perpendicular both to the line and to the direction towards the eye, by half the point's
/// width each way. Where that direction is undefined (the line points straight at the eye, or two
/// points coincide) the previous side is kept. The caller fills points, widths, colours and u values;
/// buffers are reused between strips.
/// </summary>
internal sealed class StripBuilder
{
    private Vector3[] _points = new Vector3[64];
    private float[] _widths = new float[64];
    private float[] _us = new float[64];
    private Color[] _colors = new Color[64];
    private StripSection[] _sections = new StripSection[64];

    public int Count { get; private set; }

    public ReadOnlySpan<StripSection> Sections => _sections.AsSpan(0, Count);

    public void Begin() => Count = 0;

    public void Add(Vector3 point, float width, float u, Color color)
    {
        if (Count == _points.Length)
        {
            var size = _points.Length * 2;
            Array.Resize(ref _points, size);
            Array.Resize(ref _widths, size);
            Array.Resize(ref _us, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _sections, size);
        }

        _points[Count] = point;
        _widths[Count] = width;
        _us[Count] = u;
        _colors[Count] = color;
        Count++;
    }

    /// <summary>Works out the sections for an eye at <paramref name="eye"/> (or, for an orthographic view, looking along <paramref name="viewForward"/>).</summary>
    public void Build(Vector3 eye, Vector3 viewForward, bool orthographic, Vector3 fallbackSide)
    {
        var side = fallbackSide;
        for (var i = 0; i < Count; i++)
        {
            var p = _points[i];
            var ahead = _points[Math.Min(i + 1, Count - 1)];
            var behind = _points[Math.Max(i - 1, 0)];
            var tangent = ahead - behind;
            var toEye = orthographic ? -viewForward : eye - p;
            var candidate = Vector3.Cross(tangent, toEye);
            if (candidate.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(candidate);
            }

            var half = side * (_widths[i] * 0.5f);
            _sections[i] = new StripSection(p - half, p + half, _us[i], _colors[i]);
        }
    }
}
