using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>
/// The game's level scene from its own content, started at one rope level's record (as
/// "--level N" does), run headless with its log and events recorded and the pointer scripted.
/// </summary>
internal sealed class RopeLevel : IDisposable
{
    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;
    private readonly Slashfall.Game.Platform.GameServices _previousServices = Slashfall.Game.Platform.GameServices.Current;

    public RopeLevel(string recordFile)
    {
        // A fresh installation: nothing stored, the game's own level records.
        Slashfall.Game.Platform.GameServices.Current = _previousServices with
        {
            Settings = Slashfall.Engine.Storage.StoredSettings.CreateInMemory(),
            Content = _previousServices.Content ?? new ContentFolder(FirstLevel.ContentRoot),
        };
        _trace = new FsmTrace(_traceStream);
        FsmTrace.Attach(Host.Scene, _trace);
        FsmSystem.Of(Host.Scene).Globals.GetOrAdd<FsmInt>("launchLevel").Value = LevelNumber(recordFile);
        Result = ContentScene.Open(Host.Scene, new ContentFolder(FirstLevel.ContentRoot), FirstLevel.SceneName);
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public ContentLoadResult Result { get; }

    public CapturedLog LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public StateMachine GameFlow => Scene.Find("Game")!.GetComponent<StateMachine>()!;

    public bool Complete => Scene.Find("HUD")!.FindChild("Complete")!.ActiveInHierarchy;

    /// <summary>The level number whose record is <paramref name="recordFile"/>: records count from 1 in file-name order.</summary>
    public static int LevelNumber(string recordFile)
    {
        var folder = Path.Combine(FirstLevel.ContentRoot, "resources", "Levels");
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var index = names.IndexOf(recordFile);
        return index < 0 ? throw new FileNotFoundException($"no level record {recordFile} in {folder}") : index + 1;
    }

    /// <summary>The screen point where a world point shows.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a rope object's particle is now.</summary>
    public Vector3 Particle(string ropeName, int particle)
    {
        var rope = Scene.AllObjects().First(o => o.Name == ropeName && !o.IsDestroyed).GetComponent<Rope>()!;
        return rope.GetParticlePosition(particle);
    }

    /// <summary>
    /// Presses over <paramref name="from"/>, drags over to <paramref name="to"/> (points of the play
    /// plane, aimed through the camera as it is in each frame, which follows the action) over
    /// <paramref name="frames"/> frames, and lets go.
    /// </summary>
    public void Drag(Vector3 from, Vector3 to, int frames)
    {
        var input = Host.Input;
        for (var i = 0; i <= frames; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)frames);
            input.PointerPosition = ScreenPoint(new Vector3(at.X, at.Y, 0f));
            input.PrimaryDown = true;
            Host.Step();
        }

        input.PrimaryDown = false;
        Host.Step();
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public List<string> Events() =>
        System.Text.Encoding.UTF8.GetString(_traceStream.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();

    public void Dispose()
    {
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
