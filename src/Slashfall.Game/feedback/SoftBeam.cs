using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Game.Feedback;

/// <summary>
/// Sits beside a laser's line: while "reduce flashes" is on, the beam grows in over
/// <see cref="fadeSeconds"/> of game time each time it appears, from a hair to its full width and
/// brightness, and its streaks run at <see cref="calmScroll"/> of their speed, instead of a bright
/// bar snapping on and flickering. The burn where the beam lands (the light-adding particle systems
/// under the emitter) grows in with it. With the setting off the beam is left exactly as authored.
/// </summary>
public sealed class SoftBeam : Component
{
    /// <summary>Game seconds a beam takes to reach full width and brightness after it appears.</summary>
    public float fadeSeconds = 0.4f;

    /// <summary>Share of the streaks' scrolling speed kept while "reduce flashes" is on.</summary>
    public float calmScroll = 0.25f;

    /// <summary>The material float that scrolls the beam's streaks.</summary>
    public string scrollProperty = "_DetailScrollX";

    private readonly List<ParticleSystem> _burn = [];
    private readonly List<Color> _burnColors = [];
    private LineRenderer? _line;
    private float _startWidth;
    private float _endWidth;
    private Color _startColor;
    private Color _endColor;
    private float _scroll;
    private bool _shown;
    private bool _reduce;
    private double _appearedAt;

    /// <summary>How far the beam has grown in, 0 to 1 (1 while the setting is off).</summary>
    public float Shown { get; private set; } = 1f;

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>();
        if (_line is null)
        {
            return;
        }

        _startWidth = _line.startWidth;
        _endWidth = _line.endWidth;
        _startColor = _line.startColor;
        _endColor = _line.endColor;
        _scroll = _line.Material?.GetFloat(scrollProperty) ?? 0f;
        GameObject.GetComponentsInChildren(_burn, includeInactive: true);
        _burn.RemoveAll(static s => s.material?.Blend != MaterialBlend.Additive);
        foreach (var system in _burn)
        {
            _burnColors.Add(system.startColor);
        }
    }

    protected override void LateUpdate()
    {
        if (!_line.IsAlive())
        {
            return;
        }

        var shown = _line.IsActiveAndEnabled;
        if (shown && !_shown)
        {
            // Asked each time the beam appears, so a change on the settings screen counts from the next beam.
            _appearedAt = Time.Time;
            SetReduce(FlashSafety.ReduceFlashes);
        }

        _shown = shown;
        var grown = 1f;
        if (_reduce && shown)
        {
            var t = Math.Clamp((float)((Time.Time - _appearedAt) / Math.Max(fadeSeconds, 1e-3f)), 0f, 1f);
            grown = t * t * (3f - (2f * t));
        }

        if (grown == Shown)
        {
            return;
        }

        Shown = grown;
        _line.startWidth = _startWidth * grown;
        _line.endWidth = _endWidth * grown;
        _line.startColor = Fade(_startColor, grown);
        _line.endColor = Fade(_endColor, grown);
        for (var i = 0; i < _burn.Count; i++)
        {
            if (_burn[i].IsAlive())
            {
                var c = _burnColors[i];
                _burn[i].startColor = new Color(c.R, c.G, c.B, c.A * grown);
            }
        }
    }

    private void SetReduce(bool reduce)
    {
        if (reduce == _reduce)
        {
            return;
        }

        _reduce = reduce;
        _line!.Material?.SetFloat(scrollProperty, reduce ? _scroll * calmScroll : _scroll);
    }

    private static Color Fade(Color color, float share) => new(color.R * share, color.G * share, color.B * share, color.A * share);
}
