using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>
/// A hazard level as the game plays it: the game's level scene started at the level's record (as
/// "--level N" does), on a fresh installation, run headless, its events traced.
/// </summary>
internal sealed class HazardLevel : IDisposable
{
    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;
    private readonly GameServices _previousServices = GameServices.Current;

    private readonly string _recordFile;

    public HazardLevel(string recordFile)
        : this(RecordNumber(recordFile), recordFile)
    {
    }

    /// <summary>The level of <paramref name="levelNumber"/>, hand-made or generated, as "--level N" starts it.</summary>
    public HazardLevel(int levelNumber)
        : this(levelNumber, $"level-{levelNumber}.json")
    {
    }

    private HazardLevel(int levelNumber, string recordFile)
    {
        _recordFile = recordFile;
        GameServices.Current = _previousServices with
        {
            Settings = StoredSettings.CreateInMemory(),
            Content = new ContentFolder(FirstLevel.ContentRoot),
        };
        _trace = new FsmTrace(_traceStream);
        FsmTrace.Attach(Host.Scene, _trace);
        FsmSystem.Of(Scene).Globals.GetOrAdd<FsmInt>("launchLevel").Value = levelNumber;
        var opened = ContentScene.Open(Host.Scene, new ContentFolder(FirstLevel.ContentRoot), FirstLevel.SceneName);
        Assert.True(opened.Succeeded, opened.Error?.ToString());
        Host.Step();
        Stage = LevelStage.Of(Scene).Built ?? throw new InvalidOperationException($"level {levelNumber} ({recordFile}) was not built");
    }

    /// <summary>The level number "--level" takes for a record: its place among the records in file-name order, from 1.</summary>
    public static int RecordNumber(string recordFile)
    {
        var folder = Path.Combine(FirstLevel.ContentRoot, "resources", LevelScriptable.ResourceFolder);
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var index = names.IndexOf(recordFile);
        return index >= 0 ? index + 1 : throw new FileNotFoundException($"no level record {recordFile} in {folder}");
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public GameObject Stage { get; }

    public CapturedLog LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public StateMachine Watch => Stage.GetComponent<StateMachine>()!;

    public GameObject Hero => Stage.FindChild("Hero")!;

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world position of an object of the stage, by path.</summary>
    public Vector3 At(string path) => Stage.FindPath(path)!.Transform.Position;

    /// <summary>Presses at the screen point of <paramref name="from"/>, drags to that of <paramref name="to"/> over <paramref name="frames"/> frames, lets go.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 8)
    {
        var input = Host.Input;
        for (var i = 0; i <= frames; i++)
        {
            input.PointerPosition = ScreenPoint(Vector3.Lerp(from, to, i / (float)frames));
            input.PrimaryDown = true;
            Pointer.Add((Host.Frame + 1, input.PointerPosition, true));
            Host.Step();
        }

        input.PrimaryDown = false;
        Pointer.Add((Host.Frame + 1, input.PointerPosition, false));
        Host.Step();
    }

    /// <summary>Every scripted pointer frame so far: frame number, screen point, pressed.</summary>
    public List<(int Frame, Vector2 At, bool Down)> Pointer { get; } = [];

    /// <summary>A stroke straight through <paramref name="target"/>, <paramref name="reach"/> to each side along <paramref name="direction"/>.</summary>
    public void SliceThrough(Vector3 target, Vector3 direction, float reach = 0.6f, int frames = 8)
    {
        var d = Vector3.Normalize(direction) * reach;
        Drag(target - d, target + d, frames);
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Broadcast events so far, in order.</summary>
    public List<string> Broadcasts()
    {
        var text = System.Text.Encoding.UTF8.GetString(_traceStream.ToArray());
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("target").GetString() == "broadcast")
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
    }

    public int Count(string broadcast) => Broadcasts().Count(e => e == broadcast);

    /// <summary>
    /// With SLASHFALL_HAZARD_REPLAYS set to a folder, writes the scripted strokes there as an input
    /// recording for the desktop's "--replay", to watch the same run in a window.
    /// </summary>
    private void WriteReplay()
    {
        var folder = Environment.GetEnvironmentVariable("SLASHFALL_HAZARD_REPLAYS");
        if (string.IsNullOrEmpty(folder) || Pointer.Count == 0)
        {
            return;
        }

        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        var lines = Pointer.Select(p => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"frame\":{p.Frame},\"dt\":{Host.FrameTime},\"width\":{width},\"height\":{height},\"x\":{p.At.X},\"y\":{p.At.Y},\"buttons\":{(p.Down ? 1 : 0)}}}"))
            .Append(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{Host.Frame},\"dt\":{Host.FrameTime},\"width\":{width},\"height\":{height},\"x\":0,\"y\":0,\"buttons\":0}}"));
        File.WriteAllLines(Path.Combine(folder, Path.GetFileNameWithoutExtension(_recordFile) + ".jsonl"), lines);
    }

    public void Dispose()
    {
        WriteReplay();
        foreach (var root in Scene.Roots.ToArray())
        {
            Scene.Destroy(root);
        }

        Host.Step();
        GameServices.Current = _previousServices;
        LogLines.Dispose();
        FsmTrace.Detach(Scene);
        _trace.Dispose();
        _traceStream.Dispose();
    }
}
