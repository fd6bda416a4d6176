using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// The look of a place: the sky's gradient, the fog that swallows the distance, the sun and the
/// light around it (ambient from the sky and from the ground, a rim of light on the edges of
/// figures) and how dark its shadows fall. A themed set carries one; while it is enabled it is the
/// scene's atmosphere and its sun replaces the scene's light (the most recently enabled wins).
/// </summary>
public sealed class Atmosphere : Component
{
    /// <summary>Sky straight up.</summary>
    public Color skyTop = new(0.32f, 0.55f, 0.86f);

    /// <summary>Sky at the horizon; the fog fades into it.</summary>
    public Color skyHorizon = new(0.78f, 0.86f, 0.94f);

    /// <summary>Colour that distant things fade to; the sky below the horizon too.</summary>
    public Color fogColor = new(0.74f, 0.82f, 0.9f);

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float fogStart = 18f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float fogEnd = 70f;

    /// <summary>Direction of the sun as Euler degrees of a turned forward (-z): (-50, 30, 0) shines down from behind the camera's right.</summary>
    public Vector3 sunRotation = new(-50f, 30f, 0f);

    public Color sunColor = new(1f, 0.96f, 0.88f);

    public float sunIntensity = 1.05f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color ambientSky = new(0.42f, 0.46f, 0.56f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color ambientGround = new(0.3f, 0.27f, 0.25f);

    /// <summary>Colour of the light that rims the edges of shapes against the sky.</summary>
    public Color rimColor = new(1f, 0.95f, 0.85f);

    /// <summary>How bright the rim light is; 0 switches it off.</summary>
    public float rimStrength = 0.35f;

    /// <summary>How much of the sun a shadow takes away: 0 none, 1 all of it.</summary>
    public float shadowStrength = 0.65f;

    /// <summary>The music loop of the place ("rooftop", "night"); empty leaves the game's default.</summary>
    public string music = "";

    /// <summary>The way the sun's light travels, a unit vector.</summary>
    public Vector3 SunDirection => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEulerDegrees(sunRotation)));

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
