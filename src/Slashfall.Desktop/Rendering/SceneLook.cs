using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The light and air of one frame, in the form the shaders take: from the scene's atmosphere when
/// a set brings one, else from its light (or a plain sun from above) with a clear sky and no fog.
/// </summary>
internal readonly record struct SceneLook(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Vector3 RimColor,
    Vector3 SkyTop,
    Vector3 SkyHorizon,
    Vector3 FogColor,
    Vector2 FogRange,
    float ShadowStrength)
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));

    public static SceneLook Of(RenderWorld world, Engine.Mathematics.Color background)
    {
        if (world.Atmosphere is { } air)
        {
            return new SceneLook(
                air.SunDirection,
                Rgb(air.sunColor) * air.sunIntensity,
                Rgb(air.ambientSky),
                Rgb(air.ambientGround),
                Rgb(air.rimColor) * air.rimStrength,
                Rgb(air.skyTop),
                Rgb(air.skyHorizon),
                Rgb(air.fogColor),
                new Vector2(air.fogStart, MathF.Max(air.fogEnd, air.fogStart + 0.01f)),
                Math.Clamp(air.shadowStrength, 0f, 1f));
        }

        var sky = Rgb(background);
        var far = new Vector2(1e6f, 2e6f);
        if (world.MainLight is not { } light)
        {
            var plain = new Vector3(0.35f, 0.36f, 0.42f);
            return new SceneLook(DefaultSun, Vector3.One, plain, plain, Vector3.Zero, sky, sky, sky, far, 0.6f);
        }

        var ambient = Rgb(light.ambientColor);
        return new SceneLook(light.Transform.Forward, Rgb(light.color) * light.intensity, ambient * 1.1f, ambient * 0.85f, Vector3.Zero, sky, sky, sky, far, 0.6f);
    }

    private static Vector3 Rgb(Engine.Mathematics.Color c) => new(c.R, c.G, c.B);
}
