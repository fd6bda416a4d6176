/*
 * Plays the game headless from a generated replay file and checks when the tracking question
 * appears. Idle and Frame make the pointer lines, and Run numbers them, writes them to a temporary
 * folder and starts the game with them. A ConsentProbe placed in the scene gathers what each frame
 * showed, and the tests judge the run by that probe once the game has stopped.
 */
using System.Globalization;
using System.Text;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Services.Attribution;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>"--level N" is a developer's start: the level plays at once and the tracking question waits, unanswered, for the title.</summary>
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
        // 90 frames at the fixed step of 1/60 second make 1.5 seconds of play with no press at
        // all.
        var probe = Run(level, Idle(90), 90);

        Assert.Equal(asked, probe.Asked);
        if (level is not null)
        {
            Assert.Equal("Play", probe.LastFlowState);
            Assert.False(probe.EverPaused);
        }

        // No answer was given either way, and none is kept.
        var state = Path.Combine(_folder, "data", "attribution.json");
        // A missing file passes as well as a stored status of 0; the path is given as the failure
        // message.
        Assert.True(!File.Exists(state) || File.ReadAllText(state).Contains("\"TrackingAuthorizationStatus\":0", StringComparison.Ordinal), state);
    }

    [Fact]
    public void AfterALevelLaunch_QuittingToTheTitle_AsksTheQuestionThere()
    {
        // Pause, then "quit to title" (the pause menu's last button), then wait on the title.
        var frames = Idle(40);
        // The taps are fixed points for the 540 by 960 window that Frame states, so moving either
        // button in the HUD breaks this test. The idle frames between them give the pause menu
        // time to open.
        frames.Add(Frame(488, 46, pressed: true));
        frames.Add(Frame(488, 46));
        frames.AddRange(Idle(20));
        frames.Add(Frame(270, 632, pressed: true));
        frames.Add(Frame(270, 632));
        frames.AddRange(Idle(30));

        var probe = Run(level: 2, frames, frames.Count);

        Assert.Equal("Title", probe.LastFlowState);
        Assert.True(probe.Asked);
        Assert.True(probe.AskedOnTitleOnly);
    }

    private static List<string> Idle(int count) => [.. Enumerable.Range(0, count).Select(_ => Frame(270, 940))];

    /// <summary>
    /// Single braces are JSON and double braces are filled in, with the invariant culture keeping
    /// the decimal point. Since a pressed line holds both the press and the release, one line is a
    /// whole tap.
    /// </summary>
    private static string Frame(float x, float y, bool pressed = false) => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{"frame":0,"dt":0.016667,"width":540,"height":960,"x":{{x}},"y":{{y}},"buttons":0{{(pressed ? ",\"pressed\":1,\"released\":1" : "")}}}""");

    private ConsentProbe Run(int? level, List<string> frames, int count)
    {
        // A replay asks the question on the HUD as the window does.
        var replay = Path.Combine(_folder, "replay.jsonl");
        var lines = new StringBuilder();
        for (var i = 0; i < frames.Count; i++)
        {
            // Frame writes 0 as the number in each line; here the first becomes 1, the second 2.
            // The match is on exact text, so it must change together with the template in Frame.
            lines.Append(frames[i].Replace("\"frame\":0", "\"frame\":" + (i + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)).Append('\n');
        }

        File.WriteAllText(replay, lines.ToString());
        var data = Path.Combine(_folder, "data");
        var options = new LaunchOptions
        {
            Headless = true,
            Frames = count,
            DataDirectory = data,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            SceneName = SceneCatalog.DefaultScene,
            FixedDeltaTime = 1f / 60f,
            ReplayPath = replay,
            Level = level,
        };
        ConsentProbe? probe = null;
        using var error = new StringWriter();

        // The callback hands the probe out of the running scene, so it can be read after the run
        // ends.
        var code = GameRun.Run(options, static _ => null, error, scene => probe = scene.GetOrAddSystem(s => new ConsentProbe(s)));

        Assert.Equal(ExitCodes.Ok, code);
        return probe!;
    }

    private sealed class ConsentProbe(Scene scene) : ISceneSystem
    {
        public int Order => 10_000;

        public bool Asked { get; private set; }

        public bool EverPaused { get; private set; }

        public string? LastFlowState { get; private set; }

        /// <summary>Whenever the question showed, so did the title.</summary>
        public bool AskedOnTitleOnly { get; private set; } = true;

        public void EndOfFrame()
        {
            var asking = scene.Find(HudTrackingConsentPrompt.CanvasName) is not null;
            Asked |= asking;
            // Turns false for good on the first frame that asks without an active title. It also
            // stays true when nothing was asked, so a test must check Asked beside it.
            AskedOnTitleOnly &= !asking || scene.Find("HUD")?.FindChild("Title") is { ActiveInHierarchy: true };
            EverPaused |= scene.TimeScales.Paused;
            LastFlowState = scene.Find("Game")?.GetComponents<StateMachine>().FirstOrDefault(m => m.machineName == "Game Flow")?.ActiveStateName;
        }
    }
}
