using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The mesh shader (see <see cref="LitShaderSource"/>) as one program per combination of
/// <see cref="LitFeatures"/>, each compiled the first time a material needs it. The frame's light,
/// air and shadow values are kept here and handed to a program when it is first used in a frame.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly LitShaderVariant?[] _variants = new LitShaderVariant?[128];
    private LitFrame _frame;
    private int _frameStamp;
    /// <summary>A program has found the card without four-texel fetches: the others do not try again.</summary>
    private bool _toldNoGather;

    public LitShader()
    {
        // The plainest and the fullest program up front: a card that cannot build them says so at start.
        Compiled = Get(LitFeatures.None).Compiled && Get(LitFeatures.Lit | LitFeatures.Shadows | LitFeatures.MainTexture | LitFeatures.DetailTexture | LitFeatures.Gloss | LitFeatures.VertexColor).Compiled && Get(LitFeatures.Lit | LitFeatures.Shadows | LitFeatures.Gloss | LitFeatures.SlotTable).Compiled;
    }

    /// <summary>True when the card compiled the shader (else the library fell back to its plain shader).</summary>
    public bool Compiled { get; }

    /// <summary>Sets the light, air and shadow values the programs use from now on.</summary>
    public void SetFrame(in LitFrame frame)
    {
        _frame = frame;
        _frameStamp++;
    }

    /// <summary>The program for <paramref name="features"/>, holding this frame's values.</summary>
    public LitShaderVariant Use(LitFeatures features)
    {
        var variant = Get(features);
        if (variant.FrameStamp != _frameStamp)
        {
            variant.SetFrame(_frame);
            variant.FrameStamp = _frameStamp;
        }

        return variant;
    }

    public void Dispose()
    {
        foreach (var variant in _variants)
        {
            variant?.Dispose();
        }
    }

    private LitShaderVariant Get(LitFeatures features)
    {
        var index = (int)features & (_variants.Length - 1);
        if (_variants[index] is { } made)
        {
            return made;
        }

        var variant = new LitShaderVariant(features, !_toldNoGather);
        if (!variant.Compiled)
        {
            Log.Error($"The lit shader ({features}) did not compile; those meshes are drawn unlit");
        }
        else if ((features & LitFeatures.Shadows) != 0 && !variant.UsesGather && !_toldNoGather)
        {
            _toldNoGather = true;
            Log.Info("Shadows: the graphics card cannot fetch four texels at once; shadow edges take four taps instead");
        }

        _variants[index] = variant;
        return variant;
    }
}

/// <summary>The frame-wide values of the lit shader.</summary>
internal readonly record struct LitFrame(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Vector3 RimColor,
    Vector3 ViewPosition,
    Vector3 FogColor,
    Vector2 FogRange,
    float ShadowStrength,
    Matrix4x4 LightViewProjection,
    float ShadowTexel);
