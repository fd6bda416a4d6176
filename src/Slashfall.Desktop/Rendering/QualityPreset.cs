using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Feedback;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// High (sun shadows, every spark) or low (no shadows, half the sparks). The stored setting
/// "settings_quality" holds "high", "low" or "auto" (the default): auto starts high and, once the
/// first seconds of play have been measured, drops to low if frames took longer than the budget,
/// saying so in one log line. F6 steps through the three and stores the choice; a choice stored
/// elsewhere (the settings screen's quality row) counts from the next frame.
/// </summary>
internal sealed class QualityPreset
{
    public const string SettingKey = QualitySetting.Key;
    public const string High = "high";
    public const string Low = "low";
    public const string Auto = "auto";

    /// <summary>Average frame time above which auto chooses low: a little over a 60 Hz frame.</summary>
    public const float BudgetMilliseconds = 20f;

    // Frames measured after loading settles, and how many.
    private const int SettleFrames = 45;
    private const int MeasuredFrames = 120;

    private string _choice = Auto;
    private bool _autoLow;
    private int _frames;
    private double _measuredSeconds;
    private bool _loaded;
    private string? _stored;
    private Scene? _appliedTo;
    private string _appliedPreset = "";

    /// <summary>Whether the sun casts shadows now.</summary>
    public bool Shadows => Effective == High;

    /// <summary>The preset in force: the stored choice, or what auto settled on.</summary>
    public string Effective => _choice == Auto ? (_autoLow ? Low : High) : _choice;

    /// <summary>Reads the stored choice once; counts the frame; applies the preset to the scene's cut feedback when it changed.</summary>
    public void Update(Scene scene, float frameSeconds)
    {
        var stored = GameServices.Current.Settings.GetString(SettingKey, Auto);
        if (!_loaded || !ReferenceEquals(stored, _stored))
        {
            _loaded = true;
            _stored = stored;
            var choice = Normalise(stored);
            if (choice != _choice)
            {
                Choose(choice);
                Log.Info($"Quality: {_choice}");
            }
        }

        if (_choice == Auto && !_autoLow)
        {
            Measure(frameSeconds);
        }

        if (!ReferenceEquals(scene, _appliedTo) || Effective != _appliedPreset)
        {
            Apply(scene);
        }
    }

    /// <summary>Steps high, low, auto (F6) and stores the choice.</summary>
    public void Cycle(Scene scene)
    {
        Choose(_choice switch { High => Low, Low => Auto, _ => High });
        GameServices.Current.Settings.SetString(SettingKey, _choice);
        Log.Info($"Quality: {_choice}");
        Apply(scene);
    }

    private void Choose(string choice)
    {
        _choice = choice;
        _autoLow = false;
        _frames = 0;
        _measuredSeconds = 0;
    }

    private void Measure(float frameSeconds)
    {
        _frames++;
        if (_frames <= SettleFrames || _frames > SettleFrames + MeasuredFrames)
        {
            return;
        }

        _measuredSeconds += frameSeconds;
        if (_frames == SettleFrames + MeasuredFrames)
        {
            var average = (float)(_measuredSeconds * 1000.0 / MeasuredFrames);
            if (average > BudgetMilliseconds)
            {
                _autoLow = true;
                Log.Info($"Quality: low, chosen from the frame time ({average:0.0} ms on average with shadows, over {BudgetMilliseconds:0} ms); change it in settings or with F6");
            }
        }
    }

    private void Apply(Scene scene)
    {
        _appliedTo = scene;
        _appliedPreset = Effective;
        var high = Effective == High;
        foreach (var feedback in scene.FindComponents<CutFeedback>())
        {
            feedback.intensity = high ? 1f : 0.5f;
        }
    }

    private static string Normalise(string value) => value switch { High or Low => value, _ => Auto };
}
