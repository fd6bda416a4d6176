using System.Numerics;

namespace Slashfall.Engine.Rendering;

/// <summary>One named texture of a material: the image (a path under the content folder, or none) and how it is tiled.</summary>
public sealed class TextureSlot
{
    /// <summary>Image file relative to the content folder, or null for plain white.</summary>
    public string? Path { get; internal set; }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 Scale { get; internal set; } = Vector2.One;

    /// <summary>Added to the texture coordinates after scaling (scrolling).</summary>
    public Vector2 Offset { get; internal set; }

    internal TextureSlot Clone() => new() { Path = Path, Scale = Scale, Offset = Offset };
}
