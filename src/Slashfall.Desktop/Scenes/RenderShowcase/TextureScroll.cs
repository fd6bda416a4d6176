using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Scenes.RenderShowcase;

/// <summary>Scrolls the main texture of its line's own material, and tiles it by the line's length.</summary>
internal sealed class TextureScroll : Component
{
    /// <summary>Texture widths per second.</summary>
    public Vector2 speed = new(-1.5f, 0f);

    /// <summary>Texture repeats per world unit of line.</summary>
    public float tilesPerUnit = 1.5f;

    private LineRenderer? _line;

    protected override void Start() => _line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (_line?.Material is not { } material || _line.PositionCount < 2)
        {
            return;
        }

        var length = Vector3.Distance(_line.GetWorldPosition(0), _line.GetWorldPosition(_line.PositionCount - 1));
        var t = (float)Time.Time;
        material.MainTextureScale = new Vector2(length * tilesPerUnit, 1f);
        material.MainTextureOffset = new Vector2(t * speed.X, t * speed.Y);
    }
}
