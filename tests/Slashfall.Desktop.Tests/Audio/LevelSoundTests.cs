using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Slashfall.Desktop.Audio;
using Slashfall.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Slashfall.Desktop.Tests.Audio;

/// <summary>
/// Levels played by the game executable headless from input recordings, with the sound mixed into
/// a WAV file (<c>--sound-out</c>): which sounds started, as the run's last line says, and what the
/// recording holds (the pause menu's duck, silence out of focus, no clipping).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class LevelSoundTests(ITestOutputHelper output) : IDisposable
{
    private const string FrameTime = "0.016666668";
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private readonly string _work = Directory.CreateTempSubdirectory("slashfall-sound-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private sealed record Target(string Tag, string Name, float X, float Y, float Width);

    [Fact]
    public void Level2_AStrokeThroughTheRow_ThePauseMenu_TheWin_AndLosingTheFocus_SoundAsAPlayerExpects()
    {
        var standing = Targets(2, new Replay().Idle(40));
        var paused = Targets(2, new Replay().Idle(40).Key("Escape").Idle(20));
        var pause = standing.Single(t => t.Name == "Pause Button");
        var resume = paused.Single(t => t.Name == "Resume");
        var row = standing.Where(t => t.Tag == "Enemy").OrderBy(t => t.X).ToList();

        // Pause at 1 s, resume at 3 s, one stroke through the row, the win; the window loses the focus at 9 s for a second.
        var replay = new Replay().Idle(59).Tap(pause.X, pause.Y).Idle(119).Tap(resume.X, resume.Y).Idle(60)
            .Stroke([(row[0].X - 60, row[0].Y), .. row.Select(e => (e.X, e.Y)), (row[^1].X + 60, row[^1].Y)], frames: 3 * row.Count)
            .Idle(300).Blur(60).Idle(60);
        var (started, samples, mix) = Play(2, replay);

        Assert.True(started.GetValueOrDefault("Cut") >= 1, mix);
        Assert.True(started.GetValueOrDefault("BodyFall") >= 1, mix);
        Assert.True(started.GetValueOrDefault("Combo") >= 1, mix);
        Assert.True(started.GetValueOrDefault("UiClick") >= 2, mix);
        Assert.Equal(1, started.GetValueOrDefault("LevelComplete"));
        Assert.False(started.ContainsKey("LevelFailed"), mix);
        Assert.True(samples.Max(MathF.Abs) < 1f, mix);

        // The music alone before the pause and under the pause menu.
        var before = MixRecording.Rms(samples, null, 0.1, 0.8);
        var underMenu = MixRecording.Rms(samples, null, 1.3, 1.5);
        var ducked = MixRecording.Decibels(underMenu / before);
        output.WriteLine($"music under the pause menu {ducked:0.0} dB against before it");
        Assert.InRange(ducked, MixRecording.Decibels(SoundMix.UnderMenu) - 2, MixRecording.Decibels(SoundMix.UnderMenu) + 2);

        // Out of focus for 60 frames, from frame 60 + 120 + 61 + stroke + 300: silent, then the music again.
        var blurFrom = (59 + 1 + 119 + 1 + 60 + (3 * row.Count) + 2 + 300) / 60.0;
        Assert.Equal(0.0, MixRecording.Rms(samples, null, blurFrom + 0.05, 0.9));
        Assert.True(MixRecording.Rms(samples, null, blurFrom + 1.1, 0.8) > before / 2);
    }

    [Fact]
    public void Level6_LeftAlone_ZapsItsLasers_ThenTheHeroIsHurt_FallsAndTheLevelIsLost()
    {
        var (started, samples, mix) = Play(6, new Replay().Idle(600));

        Assert.True(started.GetValueOrDefault("Laser") >= 2, mix);
        Assert.Equal(1, started.GetValueOrDefault("HeroHit"));
        Assert.Equal(1, started.GetValueOrDefault("BodyFall"));
        Assert.Equal(1, started.GetValueOrDefault("LevelFailed"));
        Assert.False(started.ContainsKey("Explosion"), mix);
        Assert.True(samples.Max(MathF.Abs) < 1f, mix);
    }

    [Fact]
    public void Level9_LeftAlone_LaunchesMissiles_ThatBoomOnTheHero_AndTheLevelIsLost()
    {
        var (started, samples, mix) = Play(9, new Replay().Idle(900));

        Assert.True(started.GetValueOrDefault("MissileLaunch") >= 1, mix);
        Assert.True(started.GetValueOrDefault("Explosion") >= 1, mix);
        Assert.Equal(1, started.GetValueOrDefault("HeroHit"));
        Assert.Equal(1, started.GetValueOrDefault("LevelFailed"));
        Assert.True(samples.Max(MathF.Abs) < 1f, mix);
    }

    /// <summary>Plays <paramref name="replay"/> at <paramref name="level"/> headless into a WAV file: the sounds started by name, the samples, and the run's line about them.</summary>
    private (Dictionary<string, int> Started, float[] Samples, string Line) Play(int level, Replay replay)
    {
        var recording = Path.Combine(_work, $"play-{level}.jsonl");
        var wav = Path.Combine(_work, $"play-{level}.wav");
        replay.Write(recording);
        var run = GameProcess.RunGame(["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--replay", recording, "--fixed-dt", FrameTime, "--data-dir", Folder($"data-{level}"), "--sound-out", wav]);
        Assert.True(run.ExitCode == 0, $"the run failed ({run.ExitCode}): {run.Error}");
        var log = run.Output + run.Error;
        var line = MixLine().Match(log);
        Assert.True(line.Success, $"no sound-mix line in: {log[^Math.Min(2000, log.Length)..]}");
        output.WriteLine(line.Value);
        var started = StartedSound().Matches(line.Groups["started"].Value).ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        return (started, WavFile.ReadFloat32(File.ReadAllBytes(wav)).Samples, line.Value);
    }

    /// <summary>Where the game says its bodies and buttons are at the end of <paramref name="replay"/> at <paramref name="level"/>.</summary>
    private List<Target> Targets(int level, Replay replay)
    {
        var name = $"targets-{level}-{Directory.GetFiles(_work).Length}";
        var recording = Path.Combine(_work, name + ".jsonl");
        var targets = Path.Combine(_work, name + ".targets");
        replay.Write(recording);
        var run = GameProcess.RunGame(["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--replay", recording, "--fixed-dt", FrameTime, "--data-dir", Folder("data-" + name), "--targets", targets]);
        Assert.True(run.ExitCode == 0, $"the targets run failed ({run.ExitCode}): {run.Error}");
        return File.ReadAllLines(targets).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<Target>(l, Json)!).ToList();
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_work, name)).FullName;

    [GeneratedRegex(@"Sound mix: .*?started:(?<started>[^\r\n]*)")]
    private static partial Regex MixLine();

    [GeneratedRegex(@"(\w+) (\d+)")]
    private static partial Regex StartedSound();

    /// <summary>An input recording written frame by frame: the pointer resting at the bottom of the screen unless told otherwise.</summary>
    private sealed class Replay
    {
        private readonly StringBuilder _lines = new();
        private int _frame;

        public Replay Idle(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame(270, 940, 0);
            }

            return this;
        }

        /// <summary>A click shorter than a frame on a screen point.</summary>
        public Replay Tap(float x, float y) => Frame(x, y, 0, ",\"pressed\":1,\"released\":1");

        public Replay Key(string key) => Frame(270, 940, 0, $",\"keysPressed\":[\"{key}\"]");

        /// <summary>Frames in which the window has lost the focus.</summary>
        public Replay Blur(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame(270, 940, 0, ",\"focused\":false");
            }

            return this;
        }

        /// <summary>Pressed, along the points at an even pace over <paramref name="frames"/> frames, then let go.</summary>
        public Replay Stroke(IReadOnlyList<(float X, float Y)> points, int frames)
        {
            var legs = points.Count - 1;
            for (var i = 0; i <= frames; i++)
            {
                var along = i / (float)frames * legs;
                var leg = Math.Min((int)along, legs - 1);
                var part = along - leg;
                Frame(points[leg].X + ((points[leg + 1].X - points[leg].X) * part), points[leg].Y + ((points[leg + 1].Y - points[leg].Y) * part), 1);
            }

            return Frame(points[^1].X, points[^1].Y, 0);
        }

        public void Write(string path) => File.WriteAllText(path, _lines.ToString());

        private Replay Frame(float x, float y, int buttons, string extra = "")
        {
            _frame++;
            _lines.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{_frame},\"dt\":{FrameTime},\"width\":540,\"height\":960,\"x\":{x:0.#},\"y\":{y:0.#},\"buttons\":{buttons}{extra}}}").Append('\n');
            return this;
        }
    }
}
