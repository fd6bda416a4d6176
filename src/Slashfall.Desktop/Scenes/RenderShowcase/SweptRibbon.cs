using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Scenes.RenderShowcase;

/// <summary>
/// Writes a ribbon mesh every frame from the last <see cref="frames"/> positions of two markers (a
/// blade's tip and base), fading with age through vertex colours. The mesh keeps its size, so the
/// renderer rewrites it in place each frame: the showcase's dynamic mesh.
/// </summary>
internal sealed class SweptRibbon : Component
{
    public Transform? tip;

    public Transform? bladeBase;

    public int frames = 18;

    private Mesh? _mesh;
    private Vector3[] _tips = [];
    private Vector3[] _bases = [];
    private Vector3[] _vertices = [];
    private Vector4[] _colors = [];
    private int _head;
    private int _count;

    protected override void Start()
    {
        frames = Math.Max(2, frames);
        _tips = new Vector3[frames];
        _bases = new Vector3[frames];
        _vertices = new Vector3[frames * 2];
        _colors = new Vector4[frames * 2];
        var triangles = new int[(frames - 1) * 6];
        for (var i = 0; i < frames - 1; i++)
        {
            var a = i * 2;
            triangles[(i * 6) + 0] = a;
            triangles[(i * 6) + 1] = a + 1;
            triangles[(i * 6) + 2] = a + 3;
            triangles[(i * 6) + 3] = a;
            triangles[(i * 6) + 4] = a + 3;
            triangles[(i * 6) + 5] = a + 2;
        }

        _mesh = new Mesh { Name = "Swept ribbon", Vertices = _vertices, Colors = _colors };
        _mesh.SetTriangles(triangles, 0);
        if (GetComponent<MeshFilter>() is { } filter)
        {
            filter.mesh = _mesh;
        }
    }

    protected override void LateUpdate()
    {
        if (_mesh is null || !tip.IsAlive() || !bladeBase.IsAlive())
        {
            return;
        }

        _head = (_head + 1) % frames;
        _tips[_head] = tip.Position;
        _bases[_head] = bladeBase.Position;
        _count = Math.Min(_count + 1, frames);

        for (var age = 0; age < frames; age++)
        {
            // Frames not seen yet repeat the oldest one: zero-area quads that show nothing.
            var slot = (_head - Math.Min(age, _count - 1) + frames) % frames;
            var fade = 1f - ((float)age / (frames - 1));
            _vertices[age * 2] = _tips[slot];
            _vertices[(age * 2) + 1] = _bases[slot];
            _colors[age * 2] = new Vector4(1f, 1f, 1f, 0.85f * fade * fade);
            _colors[(age * 2) + 1] = new Vector4(1f, 1f, 1f, 0.1f * fade);
        }

        _mesh.Vertices = _vertices;
        _mesh.Colors = _colors;
        _mesh.RecalculateBounds();
    }
}
