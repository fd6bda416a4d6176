using System.Globalization;
using System.Text;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Services.Attribution;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>"--level N" is a developer's start: the level plays at once, the tracking question is neither asked nor answered.</summary>
[Collection(Window.WindowCollection.Name)]
public sealed class LevelLaunchConsentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-level-consent-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(2, false)]
    [InlineData(null, true)]
    public void ALevelLaunch_SkipsTheTrackingQuestion_AStartFromTheTitleAsksIt(int? level, bool asked)
    {
        // An idle recording: a replay asks the question on the HUD as the window does.
        var replay = Path.Combine(_folder, "idle.jsonl");
        var lines = new StringBuilder();
        for (var frame = 1; frame <= 90; frame++)
        {
            lines.Append(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":270,"y":940,"buttons":0}""").Append('\n');
        }

        File.WriteAllText(replay, lines.ToString());
        var data = Path.Combine(_folder, "data");
        var options = new LaunchOptions
        {
            Headless = true,
            Frames = 90,
            DataDirectory = data,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            SceneName = SceneCatalog.DefaultScene,
            FixedDeltaTime = 1f / 60f,
            ReplayPath = replay,
            Level = level,
        };
        ConsentProbe? probe = null;
        using var error = new StringWriter();

        var code = GameRun.Run(options, static _ => null, error, scene => probe = scene.GetOrAddSystem(s => new ConsentProbe(s)));

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(asked, probe!.Asked);
        if (level is not null)
        {
            Assert.Equal("Play", probe.LastFlowState);
            Assert.False(probe.EverPaused);
        }

        // No answer was given either way, and none is kept.
        var state = Path.Combine(data, "attribution.json");
        Assert.True(!File.Exists(state) || File.ReadAllText(state).Contains("\"TrackingAuthorizationStatus\":0", StringComparison.Ordinal), state);
    }

    private sealed class ConsentProbe(Scene scene) : ISceneSystem
    {
        public int Order => 10_000;

        public bool Asked { get; private set; }

        public bool EverPaused { get; private set; }

        public string? LastFlowState { get; private set; }

        public void EndOfFrame()
        {
            Asked |= scene.Find(HudTrackingConsentPrompt.CanvasName) is not null;
            EverPaused |= scene.TimeScales.Paused;
            LastFlowState = scene.Find("Game")?.GetComponents<StateMachine>().FirstOrDefault(m => m.machineName == "Game Flow")?.ActiveStateName;
        }
    }
}
