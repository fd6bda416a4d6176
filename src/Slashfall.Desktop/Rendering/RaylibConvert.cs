using System.Numerics;
using Slashfall.Engine.Mathematics;
using RlColor = Raylib_cs.Color;

namespace Slashfall.Desktop.Rendering;

/// <summary>Engine values to what the graphics library takes.</summary>
internal static class RaylibConvert
{
    /// <summary>
    /// The engine's projections put depth in 0..1; the graphics card clips depth to -1..1. This maps
    /// one onto the other (z' = 2z - w) after the projection.
    /// </summary>
    public static readonly Matrix4x4 DepthZeroToOneToMinusOneToOne = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>Colour with each channel clamped to 0..1 (bright high-range colours saturate).</summary>
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The graphics library's matrices are the transpose of ours (translation in the last column).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
