using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>How texture coordinates run along a line or trail.</summary>
public enum LineTextureMode
{
    /// <summary>The texture is stretched once over the whole length (u from 0 to 1).</summary>
    Stretch,

    /// <summary>The texture repeats once per world unit of length.</summary>
    Tile,
}

/// <summary>
/// A polyline through <see cref="positions"/>, drawn as a flat strip that always faces the camera,
/// its width and colour running from the start values to the end values along the points. The
/// first material colours and textures it (its texture slots' scale tiles the strip).
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points, in world space or (with <see cref="useWorldSpace"/> off) in this object's space.</summary>
    public Vector3[] positions = [];

    public bool useWorldSpace = true;

    /// <summary>Join the last point back to the first.</summary>
    public bool loop;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Number of points; setting it keeps the first points and adds zero points at the end.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != positions.Length)
            {
                Array.Resize(ref positions, value);
            }
        }
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set
        {
            startWidth = value;
            endWidth = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line '{Name}' has {positions.Length} points");
        }

        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line '{Name}' has {positions.Length} points");
        }

        return positions[index];
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = Bounds.FromPoints(positions).Expanded(MathF.Max(startWidth, endWidth));
            return useWorldSpace ? box : box.Transform(Transform.LocalToWorldMatrix);
        }
    }
}
