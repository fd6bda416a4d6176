namespace Slashfall.Engine.Rendering;

/// <summary>How a material reacts to light.</summary>
public enum MaterialShading
{
    /// <summary>One directional light plus ambient: faces turned away from the light are darker.</summary>
    Lit,

    /// <summary>Colour and texture only; for effects, lines, trails and particles.</summary>
    Unlit,
}

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum MaterialBlend
{
    /// <summary>Covers what is behind it and writes depth.</summary>
    Opaque,

    /// <summary>Alpha blending, drawn after the opaque pass without writing depth.</summary>
    Transparent,

    /// <summary>Adds its colour to what is behind (glows, sparks), drawn after the opaque pass.</summary>
    Additive,
}
