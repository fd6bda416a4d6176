using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.UI;
using Slashfall.Game.Blade;
using Slashfall.Game.GameData;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Fever;

/// <summary>
/// The fever meter: quick successive cuts fill it, and it drains while the player waits. When it is
/// full, fever runs for <see cref="feverSeconds"/> of real time: slow motion through the level's
/// <see cref="SlowDown"/>, the blade in its fever colour, and every cut worth
/// <see cref="cutMultiplier"/> times as much (the level's score reads <see cref="CutWorth"/>), and
/// the level's "FeverGround" objects cuttable: their sliceable bodies, off the rest of the time,
/// are switched on, and the clean-up of their halves puts the pieces on "Cuttable". It ends by itself. It does nothing until the fever
/// machine arms it (when "fever_is_active" is on); disarmed, its bar stays hidden.
/// </summary>
public sealed class FeverMeter : Component
{
    /// <summary>What one cut adds to the meter (1 is full).</summary>
    public float fillPerCut = 0.2f;

    /// <summary>What the meter loses per real second between cuts.</summary>
    public float drainPerSecond = 0.25f;

    /// <summary>Real seconds after a cut before the meter starts to drain, so the cuts of one stroke add up.</summary>
    public float drainDelaySeconds = 0.8f;

    public float feverSeconds = 5f;

    public int cutMultiplier = 2;

    public Color feverColour = new(2.6f, 0.9f, 2.2f, 0.9f);

    /// <summary>The bar's fill: its width follows the meter.</summary>
    public UiPanel? bar;

    /// <summary>The object that shows the meter on the HUD.</summary>
    public GameObject? meterObject;

    /// <summary>Shown while fever runs (a tint over the scene).</summary>
    public GameObject? feverOverlay;

    public SlowDown? slowDown;

    public Lighsaber? blade;

    private Action<CutNotice>? _onCut;
    private int _cutsWaiting;
    private float _fullWidth;
    private double _feverEnds;
    private double _lastCut = double.NegativeInfinity;

    public bool Armed { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Level { get; private set; }

    public bool InFever { get; private set; }

    /// <summary>What a cut is worth now, in score points per point.</summary>
    public int CutWorth => InFever ? cutMultiplier : 1;

    /// <summary>Fevers started so far.</summary>
    public int Fevers { get; private set; }

    protected override void Awake()
    {
        _onCut = _ => _cutsWaiting++;
        _fullWidth = bar?.sizeDelta.X ?? 0f;
        meterObject?.SetActive(false);
        feverOverlay?.SetActive(false);
    }

    // The level's slow motion and blade, when the HUD that holds the meter does not name them.
    protected override void Start()
    {
        slowDown ??= First<SlowDown>();
        blade ??= First<Lighsaber>();
    }

    private T? First<T>()
        where T : Component
    {
        var found = Scene.FindComponents<T>();
        return found.Count > 0 ? found[0] : null;
    }

    protected override void OnEnable() => CutEvents.Of(Scene).Applied += _onCut;

    protected override void OnDisable() => CutEvents.Of(Scene).Applied -= _onCut;

    /// <summary>The machine's call when "fever_is_active" is on: the meter shows and fills.</summary>
    public void Arm()
    {
        Armed = true;
        meterObject?.SetActive(true);
        ShowLevel();
    }

    /// <summary>The machine's call when "fever_is_active" is off: no meter, no fever.</summary>
    public void Disarm()
    {
        if (InFever)
        {
            EndFever();
        }

        Armed = false;
        Level = 0f;
        meterObject?.SetActive(false);
    }

    /// <summary>One cut: fills the meter, and starts fever when it is full.</summary>
    public void RegisterCut()
    {
        if (!Armed || InFever)
        {
            return;
        }

        _lastCut = Time.UnscaledTime;
        Level = Math.Min(1f, Level + fillPerCut);
        if (Level >= 1f)
        {
            StartFever();
        }

        ShowLevel();
    }

    protected override void Update()
    {
        // A cut counts at the meter's next update, after its own events were scored, so the cut that fills
        // the meter is not yet a fever cut: fever pays for the cuts that follow.
        var cuts = _cutsWaiting;
        _cutsWaiting = 0;
        if (!Armed)
        {
            return;
        }

        for (var i = 0; i < cuts; i++)
        {
            RegisterCut();
        }

        var dt = Time.UnscaledDeltaTime;
        if (InFever)
        {
            // The meter runs down over the fever, so the bar shows the time left.
            Level = (float)Math.Max(0.0, (_feverEnds - Time.UnscaledTime) / feverSeconds);
            if (Time.UnscaledTime >= _feverEnds)
            {
                EndFever();
            }
        }
        else if (Level > 0f && Time.UnscaledTime - _lastCut > drainDelaySeconds)
        {
            Level = Math.Max(0f, Level - (drainPerSecond * dt));
        }

        ShowLevel();
    }

    private void StartFever()
    {
        InFever = true;
        Fevers++;
        _feverEnds = Time.UnscaledTime + feverSeconds;
        if (slowDown is not null)
        {
            slowDown.slowDown = true;
        }

        blade?.OverrideColour(feverColour);

        feverOverlay?.SetActive(true);
        SwitchFeverGround(on: true);
    }

    private void EndFever()
    {
        InFever = false;
        Level = 0f;
        if (slowDown is not null)
        {
            slowDown.slowDown = false;
        }

        // The weapon's own colour comes back, a skin put on during fever included.
        blade?.ClearOverride();
        feverOverlay?.SetActive(false);
        SwitchFeverGround(on: false);
    }

    /// <summary>
    /// Fever ground can be cut only during fever. Pieces already cut are on "Cuttable" and stay
    /// cuttable debris; only what is still whole goes back to solid ground.
    /// </summary>
    private void SwitchFeverGround(bool on)
    {
        foreach (var ground in Scene.FindComponents<HeroKnifeSliceableAsync>(includeInactive: true))
        {
            if (ground.GameObject.Layer == Layers.FeverGround)
            {
                ground.Enabled = on;
            }
        }
    }

    private void ShowLevel()
    {
        if (bar is not null)
        {
            bar.sizeDelta = new Vector2(_fullWidth * Level, bar.sizeDelta.Y);
        }
    }
}
