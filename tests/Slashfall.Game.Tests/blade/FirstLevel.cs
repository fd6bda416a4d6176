using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The first level loaded from the game's own content folder, run headless, with its log and its events recorded.</summary>
internal sealed class FirstLevel : IDisposable
{
    public const string SceneName = "level1";

    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;

    private readonly Slashfall.Game.Platform.GameServices _previousServices = Slashfall.Game.Platform.GameServices.Current;

    /// <param name="recordFile">Play the level of this record file (in "resources/Levels") as if launched with "--level"; none: the first level.</param>
    public FirstLevel(string? recordFile = null)
        : this(recordFile is null ? 0 : LevelNumberOf(recordFile))
    {
    }

    /// <param name="launchLevel">Play from this level number as "--level" does; 0: from the title, at the saved level.</param>
    public FirstLevel(int launchLevel)
    {
        // A fresh installation for every run: the flow starts at the first level with no coins.
        Slashfall.Game.Platform.GameServices.Current = _previousServices with
        {
            Settings = Slashfall.Engine.Storage.StoredSettings.CreateInMemory(),
            Content = _previousServices.Content ?? new ContentFolder(ContentRoot),
        };
        _trace = new FsmTrace(_traceStream);
        FsmTrace.Attach(Host.Scene, _trace);
        if (launchLevel > 0)
        {
            FsmSystem.Of(Host.Scene).Globals.GetOrAdd<FsmInt>("launchLevel").Value = launchLevel;
        }

        Result = ContentScene.Open(Host.Scene, new ContentFolder(ContentRoot), SceneName);
        if (Result.Succeeded)
        {
            StartPlaying();
        }
    }

    /// <summary>The title shows first: tap to play, and wait until the first level is built and started.</summary>
    private void StartPlaying()
    {
        Host.Step();
        var play = Scene.Find("Tap To Play")?.GetComponent<Slashfall.Engine.UI.UiButton>();
        if (play is null)
        {
            return;
        }

        Slashfall.Engine.UI.UiHitTest.Click(play);
        Host.RunUntil(() => GameFlow.ActiveStateName is "Play", maxFrames: 900);
    }

    /// <summary>The level number that plays <paramref name="recordFile"/>: its place among the level records, in file-name order, from 1.</summary>
    public static int LevelNumberOf(string recordFile)
    {
        var records = Directory.GetFiles(Path.Combine(ContentRoot, "resources", "Levels"), "*.json")
            .Select(Path.GetFileName)
            .Order(StringComparer.Ordinal)
            .ToList();
        var index = records.IndexOf(recordFile);
        return index >= 0 ? index + 1 : throw new FileNotFoundException($"no level record {recordFile}; there are {string.Join(", ", records)}");
    }

    /// <summary>The content folder of the desktop executable, found from the test's output folder.</summary>
    public static string ContentRoot => SourceTree.Content;

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public ContentLoadResult Result { get; }

    public CapturedLog LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public StateMachine GameFlow => Scene.Find("Game")!.GetComponent<StateMachine>()!;

    public int Score => GameFlow.GetVariable<FsmInt>("score")!.Value;

    /// <summary>The screen point where a world point of the play plane shows.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point <paramref name="height"/> above the line the enemies stand on, at <paramref name="x"/>
    /// on the play plane: the line through the feet of the leftmost and the rightmost standing enemy,
    /// so a stroke along it at chest height crosses every enemy between its ends, wherever the level
    /// puts them.
    /// </summary>
    public Vector3 OnStage(float x, float height)
    {
        var feet = Scene.FindAllWithTag("Enemy").Select(e => e.Transform.Position).OrderBy(p => p.X).ToList();
        var (left, right) = (feet[0], feet[^1]);
        var rise = right.X - left.X > 1e-3f ? (right.Y - left.Y) / (right.X - left.X) : 0f;
        return new Vector3(x, left.Y + (rise * (x - left.X)) + height, 0f);
    }

    /// <summary>The point of the play plane at <paramref name="x"/> on the line through the centres of two objects.</summary>
    public Vector3 OnLineThrough(string first, string second, float x)
    {
        var a = Scene.Find(first)!.Transform.Position;
        var b = Scene.Find(second)!.Transform.Position;
        return new Vector3(x, a.Y + ((b.Y - a.Y) * (x - a.X) / (b.X - a.X)), 0f);
    }

    /// <summary>Presses the pointer at <paramref name="from"/>, drags it to <paramref name="to"/> over <paramref name="frames"/> frames, and lets go.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames)
    {
        var input = Host.Input;
        for (var i = 0; i <= frames; i++)
        {
            input.PointerPosition = ScreenPoint(Vector3.Lerp(from, to, i / (float)frames));
            input.PrimaryDown = true;
            Host.Step();
        }

        input.PrimaryDown = false;
        Host.Step();
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public List<string> BroadcastEvents()
    {
        var text = System.Text.Encoding.UTF8.GetString(_traceStream.ToArray());
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("target").GetString() == "broadcast")
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
    }

    public void Dispose()
    {
        // Leave no class-wide holder (the boss score) pointing into this scene.
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root);
        }

        Host.Step();
        Slashfall.Game.Platform.GameServices.Current = _previousServices;
        LogLines.Dispose();
        FsmTrace.Detach(Scene);
        _trace.Dispose();
        _traceStream.Dispose();
    }
}
