namespace Slashfall.Desktop.Rendering;

/// <summary>
/// What a mesh's material needs from the lit shader. Each combination is a program of its own: a
/// software rasteriser runs every branch of a shader for every pixel, so what a material does not use
/// is left out of its program instead of being switched off by a uniform.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Takes the sun, ambient and rim light (unlit materials show their colour as it is).</summary>
    Lit = 1,

    /// <summary>Reads the sun's shadow map (lit materials, when shadows are on).</summary>
    Shadows = 2,

    /// <summary>Multiplies by the main texture.</summary>
    MainTexture = 4,

    /// <summary>Multiplies by the detail texture.</summary>
    DetailTexture = 8,

    /// <summary>Adds the sun's highlight (lit materials with a gloss above 0).</summary>
    Gloss = 16,

    /// <summary>Multiplies by the mesh's vertex colours (left out for meshes without: each value carried across a triangle costs a software rasteriser).</summary>
    VertexColor = 32,

    /// <summary>Colour, highlight and boost come from a table of slots, by the slot each vertex carries: a mesh of several untextured materials in one draw.</summary>
    SlotTable = 64,
}
