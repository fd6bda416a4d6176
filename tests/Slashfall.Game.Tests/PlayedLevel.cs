using System.Numerics;
using System.Text.Json;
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

namespace Slashfall.Game.Tests;

/// <summary>
/// The game's level scene from its own content, on a fresh installation (nothing stored), run
/// headless with its log and its state-machine events recorded and the pointer scripted. Each
/// kind of level test starts it its own way: from the title, or at a level as "--level N" does.
/// </summary>
internal abstract class PlayedLevel : IDisposable
{
    /// <summary>The scene every level plays in.</summary>
    public const string SceneName = "level1";

    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;
    private readonly GameServices _previousServices = GameServices.Current;

    /// <param name="launchLevel">Play from this level number as "--level" does; 0: from the title, at the saved level.</param>
    /// <param name="keepServicesContent">Play with the content folder the services already have, when they have one.</param>
    protected PlayedLevel(int launchLevel, bool keepServicesContent)
    {
        GameServices.Current = _previousServices with
        {
            Settings = StoredSettings.CreateInMemory(),
            Content = (keepServicesContent ? _previousServices.Content : null) ?? new ContentFolder(SourceTree.Content),
        };
        _trace = new FsmTrace(_traceStream);
        FsmTrace.Attach(Host.Scene, _trace);
        if (launchLevel > 0)
        {
            FsmSystem.Of(Host.Scene).Globals.GetOrAdd<FsmInt>("launchLevel").Value = launchLevel;
        }

        Result = ContentScene.Open(Host.Scene, new ContentFolder(SourceTree.Content), SceneName);
    }

    /// <summary>The level number that plays <paramref name="recordFile"/>: its place among the level records, in file-name order, from 1.</summary>
    public static int LevelNumberOf(string recordFile)
    {
        var folder = Path.Combine(SourceTree.Content, "resources", LevelScriptable.ResourceFolder);
        var records = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var index = records.IndexOf(recordFile);
        return index >= 0 ? index + 1 : throw new FileNotFoundException($"no level record {recordFile} in {folder}; there are {string.Join(", ", records)}");
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public ContentLoadResult Result { get; }

    public CapturedLog LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public StateMachine GameFlow => Scene.Find("Game")!.GetComponent<StateMachine>()!;

    /// <summary>Every scripted pointer frame so far: frame number, screen point, pressed.</summary>
    public List<(int Frame, Vector2 At, bool Down)> Pointer { get; } = [];

    /// <summary>The screen point that aims at a world point: where it shows, but for the camera's shake.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world + Slashfall.Engine.Effects.CameraShake.OffsetIn(Scene));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point of the play plane (z = 0) that shows where <paramref name="world"/> does: on the line
    /// from the level's camera (steady, as the blade aims through it) through the point. A stroke
    /// aimed there passes over the point on the screen however far in front of the plane or behind
    /// it the point lies, as a lying half or a swinging rope may.
    /// </summary>
    public Vector3 OnPlayPlane(Vector3 world)
    {
        var camera = Scene.MainCamera!.Transform.Position - Slashfall.Engine.Effects.CameraShake.OffsetIn(Scene);
        return camera + ((world - camera) * (camera.Z / (camera.Z - world.Z)));
    }

    /// <summary>
    /// Presses at the screen point of <paramref name="from"/>, drags to that of <paramref name="to"/>
    /// over <paramref name="frames"/> frames (aimed through the camera as it is in each frame), and lets go.
    /// </summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 8)
    {
        var input = Host.Input;
        for (var i = 0; i <= frames; i++)
        {
            input.PointerPosition = ScreenPoint(Aimed(Vector3.Lerp(from, to, i / (float)frames)));
            input.PrimaryDown = true;
            Pointer.Add((Host.Frame + 1, input.PointerPosition, true));
            Host.Step();
        }

        input.PrimaryDown = false;
        Pointer.Add((Host.Frame + 1, input.PointerPosition, false));
        Host.Step();
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Every event sent so far, broadcast or to one machine, in order.</summary>
    public List<string> Events() => TracedEvents(broadcastOnly: false);

    /// <summary>The broadcast events so far, in order.</summary>
    public List<string> BroadcastEvents() => TracedEvents(broadcastOnly: true);

    public void Dispose()
    {
        BeforeTearDown();

        // Leave no class-wide holder (the boss score) pointing into this scene.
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

    /// <summary>The world point a drag aims at for a point of its path; the point itself unless a kind says otherwise.</summary>
    protected virtual Vector3 Aimed(Vector3 point) => point;

    /// <summary>Runs first when the level is disposed, while the scene is still whole. Does nothing by default.</summary>
    protected virtual void BeforeTearDown()
    {
    }

    private List<string> TracedEvents(bool broadcastOnly) =>
        System.Text.Encoding.UTF8.GetString(_traceStream.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event" && (!broadcastOnly || e.GetProperty("target").GetString() == "broadcast"))
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
}
