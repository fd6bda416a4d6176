using System.Numerics;

namespace Slashfall.Engine.Rendering;

/// <summary>A line of the development overlay, in world space.</summary>
public readonly record struct DevelopmentLine(Vector3 From, Vector3 To, Color Color);

/// <summary>A wire sphere of the development overlay, in world space.</summary>
public readonly record struct DevelopmentSphere(Vector3 Center, float Radius, Color Color);

/// <summary>
/// Wire lines and spheres that components draw to show what they compute (ray paths, entry and exit
/// points). Nothing is kept while <see cref="Enabled"/> is off, so callers test it first and skip the
/// work in normal play; the desktop switches it with a key and draws what this frame added.
/// </summary>
public sealed class DevelopmentDrawing : ISceneSystem
{
    private const int Capacity = 4096;

    private static readonly Func<Scene, DevelopmentDrawing> Create = static s => new DevelopmentDrawing(s);

    private readonly Scene _scene;
    private readonly DevelopmentLine[] _lines = new DevelopmentLine[Capacity];
    private readonly DevelopmentSphere[] _spheres = new DevelopmentSphere[Capacity];
    private int _lineCount;
    private int _sphereCount;
    private int _frame = -1;

    private DevelopmentDrawing(Scene scene) => _scene = scene;

    public int Order => 1001;

    /// <summary>Shapes are collected only while this is on.</summary>
    public bool Enabled { get; set; }

    /// <summary>The lines added in the current frame.</summary>
    public ReadOnlySpan<DevelopmentLine> Lines => Current() ? _lines.AsSpan(0, _lineCount) : [];

    /// <summary>The spheres added in the current frame.</summary>
    public ReadOnlySpan<DevelopmentSphere> Spheres => Current() ? _spheres.AsSpan(0, _sphereCount) : [];

    /// <summary>The scene's development drawing, made on first use.</summary>
    public static DevelopmentDrawing Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>True when the scene has development drawing switched on.</summary>
    public static bool IsOn(Scene scene) => scene.GetSystem<DevelopmentDrawing>() is { Enabled: true };

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled && Current(clear: true) && _lineCount < Capacity)
        {
            _lines[_lineCount++] = new DevelopmentLine(from, to, color);
        }
    }

    public void WireSphere(Vector3 center, float radius, Color color)
    {
        if (Enabled && Current(clear: true) && _sphereCount < Capacity)
        {
            _spheres[_sphereCount++] = new DevelopmentSphere(center, radius, color);
        }
    }

    // Shapes belong to the frame that added them: the first shape of a new frame drops the old ones.
    private bool Current(bool clear = false)
    {
        var frame = _scene.Time.FrameCount;
        if (frame == _frame)
        {
            return true;
        }

        if (!clear)
        {
            return false;
        }

        _frame = frame;
        _lineCount = 0;
        _sphereCount = 0;
        return true;
    }
}
