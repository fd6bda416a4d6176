using System.Numerics;
using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>One compiled program of the lit shader, with the places of its uniforms.</summary>
internal sealed unsafe class LitShaderVariant : IDisposable
{
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _rimColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _lightViewProjection;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _gloss;
    private readonly int _flash;
    private readonly int _mainTiling;
    private readonly int _detailTiling;
    private readonly int _colorBoost;
    private readonly int _slotColors;
    private readonly int _slotLooks;

    /// <summary>Compiles the program; <paramref name="tryGather"/> first tries the shadow reads of four texels a fetch.</summary>
    public LitShaderVariant(LitFeatures features, bool tryGather)
    {
        Features = features;
        UsesGather = tryGather && (features & LitFeatures.Shadows) != 0;
        var (vertex, fragment) = LitShaderSource.For(features, UsesGather);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Compiled && UsesGather)
        {
            UsesGather = false;
            (vertex, fragment) = LitShaderSource.For(features, gather: false);
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        }

        if (!Compiled)
        {
            // A program that failed has no uniform table to draw with: the library's plain shader stands in.
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }

        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _rimColor = Location("rimColor");
        _viewPosition = Location("viewPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _lightViewProjection = Location("lightViewProjection");
        _shadowStrength = Location("shadowStrength");
        _shadowTexel = Location("shadowTexel");
        _gloss = Location("gloss");
        _flash = Location("flash");
        _mainTiling = Location("mainTiling");
        _detailTiling = Location("detailTiling");
        _colorBoost = Location("colorBoost");
        _slotColors = Location("slotColors");
        _slotLooks = Location("slotLooks");
    }

    public LitFeatures Features { get; }

    /// <summary>Shadows read four texels a fetch (false: the card lacks it, or no shadows).</summary>
    public bool UsesGather { get; }

    public Shader Shader { get; }

    /// <summary>True when the card compiled it (else the library's plain shader stands in).</summary>
    public bool Compiled => ShaderPrograms.Compiled(Shader);

    /// <summary>Which frame's values the program holds (see <see cref="LitShader.Use"/>).</summary>
    public int FrameStamp { get; set; } = -1;

    public void SetFrame(in LitFrame frame)
    {
        Set(_lightDirection, frame.LightDirection);
        Set(_lightColor, frame.LightColor);
        Set(_ambientSky, frame.AmbientSky);
        Set(_ambientGround, frame.AmbientGround);
        Set(_rimColor, frame.RimColor);
        Set(_viewPosition, frame.ViewPosition);
        Set(_fogColor, frame.FogColor);
        if (_fogRange >= 0)
        {
            Raylib.SetShaderValue(Shader, _fogRange, frame.FogRange, ShaderUniformDataType.Vec2);
        }

        Set(_shadowStrength, frame.ShadowStrength);
        Set(_shadowTexel, frame.ShadowTexel);
        if (_lightViewProjection >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, RaylibConvert.ToRaylib(frame.LightViewProjection));
        }
    }

    /// <summary>Sets one material's values for the next draw.</summary>
    public void SetMaterial(Vector4 mainTiling, Vector4 detailTiling, float colorBoost, float gloss, float flash)
    {
        if (_mainTiling >= 0)
        {
            Raylib.SetShaderValue(Shader, _mainTiling, mainTiling, ShaderUniformDataType.Vec4);
        }

        if (_detailTiling >= 0)
        {
            Raylib.SetShaderValue(Shader, _detailTiling, detailTiling, ShaderUniformDataType.Vec4);
        }

        Set(_colorBoost, colorBoost);
        Set(_gloss, gloss);
        Set(_flash, flash);
    }

    /// <summary>Sets the slot table of a merged draw (colour; highlight and boost), the first <paramref name="count"/> slots.</summary>
    public void SetSlots(Vector4[] colors, Vector2[] looks, int count, float flash)
    {
        if (_slotColors >= 0)
        {
            Raylib.SetShaderValueV(Shader, _slotColors, colors, ShaderUniformDataType.Vec4, count);
        }

        if (_slotLooks >= 0)
        {
            Raylib.SetShaderValueV(Shader, _slotLooks, looks, ShaderUniformDataType.Vec2, count);
        }

        Set(_flash, flash);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    private void Set(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
}
