/*
 * Checks how QualityPreset settles on "high" or "low", from the stored setting or from the frame
 * times fed to Update. GameServices.Current is static, so the constructor swaps in a copy with
 * in-memory settings, the tests read and write those through _settings, and Dispose puts the
 * earlier services back.
 */
using Slashfall.Desktop.Rendering;
using Slashfall.Engine;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in it meets the
/// swapped services.
/// </summary>
[Collection("Game services")]
public sealed class QualityPresetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the services as they were
    /// before the swap.
    /// </summary>
    private readonly GameServices _previous = GameServices.Current;
    private readonly IStoredSettings _settings = StoredSettings.CreateInMemory();

    public QualityPresetTests() => GameServices.Current = _previous with { Settings = _settings };

    public void Dispose() => GameServices.Current = _previous;

    [Theory]
    [InlineData(1f / 60f, "high")] // frames within the budget keep the shadows
    [InlineData(0.035f, "low")] // slow frames drop them
    public void Auto_ChoosesFromTheMeasuredFrameTime(float frameSeconds, string expected)
    {
        var preset = new QualityPreset();
        var scene = new Scene();
        // 400 frames make about 6.7 s at 1/60 s and 14 s at 0.035 s.
        for (var i = 0; i < 400; i++)
        {
            preset.Update(scene, frameSeconds);
        }

        Assert.Equal(expected, preset.Effective);
        Assert.Equal(expected == "high", preset.Shadows);
    }

    [Theory]
    [InlineData("high", 0.05f, "high")]
    [InlineData("low", 0.001f, "low")]
    [InlineData("fancy", 0.001f, "high")] // an unknown stored value counts as auto
    public void StoredChoice_Wins_OverTheFrameTime(string stored, float frameSeconds, string expected)
    {
        _settings.SetString(QualityPreset.SettingKey, stored);
        var preset = new QualityPreset();
        var scene = new Scene();
        for (var i = 0; i < 400; i++)
        {
            preset.Update(scene, frameSeconds);
        }

        Assert.Equal(expected, preset.Effective);
    }

    [Fact]
    public void Cycle_StepsHighLowAuto_AndStoresTheChoice()
    {
        var preset = new QualityPreset();
        var scene = new Scene();
        preset.Update(scene, 1f / 60f);

        preset.Cycle(scene);
        Assert.Equal("high", _settings.GetString(QualityPreset.SettingKey, ""));
        preset.Cycle(scene);
        Assert.Equal("low", preset.Effective);
        preset.Cycle(scene);
        // Read from the setting, since Effective gives the level that auto leads to.
        Assert.Equal("auto", _settings.GetString(QualityPreset.SettingKey, ""));
    }
}
