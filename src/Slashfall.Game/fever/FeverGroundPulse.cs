using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Fever;

/// <summary>
/// Fever ground shows when it can be cut: while its sliceable body is switched on (fever runs), its
/// face pulses between its own colour and a bright glow, on real time so slow motion does not stall
/// it; the rest of the time it keeps its own colour. It tints its renderer's own copy of the face's
/// material, made once.
/// </summary>
public sealed class FeverGroundPulse : Component
{
    /// <summary>The colour at the top of a pulse.</summary>
    public Color glowColour = new(0.95f, 0.62f, 1f);

    /// <summary>Pulses per real second.</summary>
    public float pulsesPerSecond = 2f;

    /// <summary>The material slot of the face that pulses.</summary>
    public int slot;

    /// <summary>
    /// The face's colour at rest. Left clear, it is read from the material at start; the pieces of a
    /// cut take it over from the body they came from, whose material may be mid-pulse.
    /// </summary>
    public Color restColour;

    private HeroKnifeSliceableAsync? _sliceable;
    private Material? _face;
    private bool _pulsing;

    /// <summary>The face's colour now.</summary>
    public Color Shown => _face?.Color ?? restColour;

    protected override void Start()
    {
        _sliceable = GetComponent<HeroKnifeSliceableAsync>();
        _face = GetComponent<Renderer>()?.GetMaterial(slot);
        if (restColour.A <= 0f && _face is not null)
        {
            restColour = _face.Color;
        }

        // Starting mid-pulse (a piece of a cut), the face shows its rest colour until it pulses again.
        _pulsing = true;
    }

    protected override void Update()
    {
        if (_face is null)
        {
            return;
        }

        // Still whole fever ground during fever; its cut pieces are on "Cuttable" and rest.
        var cuttable = _sliceable is { Enabled: true } && GameObject.Layer == Layers.FeverGround;
        if (!cuttable)
        {
            if (_pulsing)
            {
                _face.Color = restColour;
                _pulsing = false;
            }

            return;
        }

        _pulsing = true;
        var phase = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * pulsesPerSecond * (float)Time.UnscaledTime));
        _face.Color = new Color(
            restColour.R + ((glowColour.R - restColour.R) * phase),
            restColour.G + ((glowColour.G - restColour.G) * phase),
            restColour.B + ((glowColour.B - restColour.B) * phase),
            restColour.A);
    }
}
