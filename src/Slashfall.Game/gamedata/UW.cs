using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.GameData;

/// <summary>Scrolls the main texture of its renderer's own material copy with game time (so slow motion slows it).</summary>
public sealed class UW : Component
{
    /// <summary>Texture widths per second of game time.</summary>
    public float ScrollX = 0.5f;

    /// <summary>Texture heights per second of game time.</summary>
    public float ScrollY = 0.5f;

    private Renderer? _renderer;

    protected override void Start() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (_renderer?.Material is not { } material)
        {
            return;
        }

        var t = (float)Time.Time;
        material.MainTextureOffset = new Vector2(t * ScrollX, t * ScrollY);
    }
}
