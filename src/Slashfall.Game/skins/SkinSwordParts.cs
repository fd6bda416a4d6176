using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Skins;

/// <summary>
/// Turns the skin pictures' blade copy into a sword of the skin being drawn: a hilt under the
/// blade, a glow shell in the skin's colour round it, and a blade core whose colour is the skin's
/// hue brought into range. A weapon colour is brighter than white (it feeds the in-game glow), so
/// drawn as it stands it clips: a fire blade would show as gold. The picture keeps its hue instead.
/// </summary>
public sealed class SkinSwordParts
{
    private readonly Lighsaber _saber;
    private readonly GameObject _glowEdge;
    private readonly GameObject? _glowHalo;
    private readonly Transform _hilt;
    private readonly float _glowStrength;
    private readonly float _coreWhite;
    private Material? _glowCopy;
    private Material? _haloCopy;

    /// <summary>The wider halo is this much fainter than the edge, so the glow falls off outward.</summary>
    private const float HaloShare = 0.4f;

    private SkinSwordParts(Lighsaber saber, GameObject glowEdge, GameObject? glowHalo, Transform hilt, float glowStrength, float coreWhite)
    {
        _saber = saber;
        _glowEdge = glowEdge;
        _glowHalo = glowHalo;
        _hilt = hilt;
        _glowStrength = glowStrength;
        _coreWhite = coreWhite;
    }

    /// <summary>The glow shell round the blade.</summary>
    public GameObject GlowEdge => _glowEdge;

    /// <summary>The hilt (guard, grip and pommel).</summary>
    public Transform Hilt => _hilt;

    /// <summary>
    /// Puts the parts (the template's root, holding "Glow Edge" and "Hilt") on the blade copy's
    /// visible object; null, with the reason, when either is missing.
    /// </summary>
    public static SkinSwordParts? Attach(GameObject blade, GameObject parts, float glowStrength, float coreWhite, out string? error)
    {
        error = null;
        if (blade.GetComponent<Lighsaber>() is not { BladeObject: { } model } saber)
        {
            error = "the blade has no visible object";
            return null;
        }

        GameObject? glow = null;
        GameObject? halo = null;
        Transform? hilt = null;
        foreach (var child in parts.Transform.Children)
        {
            if (child.GameObject.Name == "Glow Edge")
            {
                glow = child.GameObject;
            }
            else if (child.GameObject.Name == "Glow Halo")
            {
                halo = child.GameObject;
            }
            else if (child.GameObject.Name == "Hilt")
            {
                hilt = child;
            }
        }

        if (glow is null || hilt is null)
        {
            error = "it needs the children \"Glow Edge\" and \"Hilt\"";
            return null;
        }

        parts.Transform.SetParent(model.Transform, worldPositionStays: false);
        parts.Transform.LocalPosition = Vector3.Zero;
        parts.Transform.LocalRotation = Quaternion.Identity;
        return new SkinSwordParts(saber, glow, halo, hilt, glowStrength, coreWhite);
    }

    /// <summary>The colour's hue at full strength: divided by its brightest channel, opaque.</summary>
    public static Color InRange(Color colour)
    {
        var top = MathF.Max(colour.R, MathF.Max(colour.G, colour.B));
        return top <= 1e-4f ? new Color(0f, 0f, 0f, 1f) : new Color(colour.R / top, colour.G / top, colour.B / top, 1f);
    }

    /// <summary>The blade core's colour: the hue, dimmed so the glow can add to it, with some white.</summary>
    public Color CoreOf(Color colour)
    {
        var hue = InRange(colour);
        var keep = 1f - _coreWhite - _glowStrength * 0.5f;
        return new Color((hue.R * keep) + _coreWhite, (hue.G * keep) + _coreWhite, (hue.B * keep) + _coreWhite, 1f);
    }

    /// <summary>The glow shell's colour.</summary>
    public Color GlowOf(Color colour)
    {
        var hue = InRange(colour);
        return new Color(hue.R * _glowStrength, hue.G * _glowStrength, hue.B * _glowStrength, 1f);
    }

    /// <summary>Fits the parts to the blade as its skin now dresses it (call after the saber is tinted).</summary>
    public void Dress()
    {
        var model = _saber.BladeObject;
        var mesh = model?.GetComponent<MeshFilter>()?.mesh;

        // The hilt hangs from the blade's lower end, whatever the skin's blade length.
        _hilt.LocalPosition = new Vector3(0f, mesh is null ? 0f : mesh.Bounds.Min.Y, 0f);

        var colour = _saber.ShownColour;
        _glowCopy = Shell(_glowEdge, mesh, _glowCopy, GlowOf(colour));
        if (_glowHalo is not null)
        {
            var glow = GlowOf(colour);
            _haloCopy = Shell(_glowHalo, mesh, _haloCopy, new Color(glow.R * HaloShare, glow.G * HaloShare, glow.B * HaloShare, 1f));
        }

        if (model?.GetComponent<Renderer>()?.SharedMaterial is { } core)
        {
            // The saber's own copy (made by its tint), so the shared blade material stays as it is.
            core.SetColor(Lighsaber.BladeColorProperty, CoreOf(colour));
        }
    }

    /// <summary>A glow shell takes the blade's mesh and its own tinted copy of its material (made once).</summary>
    private static Material? Shell(GameObject shell, Mesh? mesh, Material? ownCopy, Color colour)
    {
        if (shell.GetComponent<MeshFilter>() is { } filter)
        {
            filter.mesh = mesh;
        }

        if (shell.GetComponent<Renderer>() is not { SharedMaterial: { } shared } renderer)
        {
            return ownCopy;
        }

        var copy = ownCopy ?? new Material(shared);
        copy.SetColor(Lighsaber.BladeColorProperty, colour);
        renderer.SharedMaterial = copy;
        return copy;
    }
}
