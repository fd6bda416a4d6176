using System.Numerics;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Tests.Play;

/// <summary>
/// One run of the game as the executable starts it headless: the game scene with the real local
/// services on a data folder, stepped frame by frame, with a pointer aimed through the level's
/// camera. Disposing it is quitting: the services close and leave their files behind.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly ServiceWiring? _services;

    public GameSession(string dataDirectory, DeveloperOptions? dev = null)
    {
        ServiceWiring? services = null;
        var launch = new SceneLaunch(Content, dataDirectory, null, null) { Dev = dev ?? DeveloperOptions.None };
        var built = new SceneCatalog(Content).TryBuild(
            SceneCatalog.DefaultScene,
            launch,
            s => services = ServiceWiring.Open(s, dataDirectory, Content, headless: true),
            out var scene,
            out var error);
        _services = services;
        Assert.True(built, error);
        Host = new HeadlessHost(scene);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public StateMachine Flow => Scene.Find("Game")!.GetComponents<StateMachine>().First(m => m.machineName == "Game Flow");

    public string? State => Flow.ActiveStateName;

    public bool Shows(string hudPath) => Scene.Find("HUD")!.FindPath(hudPath) is { ActiveInHierarchy: true };

    public string Text(string hudPath) => Scene.Find("HUD")!.FindPath(hudPath)!.GetComponent<UiText>()!.text;

    public void Run(int frames) => Host.RunFrames(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Presses and lets go over the middle of a HUD button, as a finger would.</summary>
    public void Tap(string hudPath)
    {
        var button = Scene.Find("HUD")!.FindPath(hudPath)!.GetComponent<UiButton>()!;
        Assert.True(button.IsActiveAndEnabled, $"{hudPath} is not shown");
        Host.Input.PointerPosition = button.ScreenRect.Center;
        Host.Input.PrimaryDown = true;
        Host.Step();
        Host.Input.PrimaryDown = false;
        Host.Step();
        Host.Step();
    }

    /// <summary>The screen point that aims at a world point: where it shows through the main camera, but for its shake.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world + Slashfall.Engine.Effects.CameraShake.OffsetIn(Scene));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A short stroke across the torso of every enemy still standing, one after another, until none is left.</summary>
    public void CutEveryEnemy(int maxStrokes = 24)
    {
        for (var stroke = 0; stroke < maxStrokes; stroke++)
        {
            var enemy = Scene.FindAllWithTag("Enemy").Where(e => !Scene.IsPendingDestroy(e)).OrderBy(e => e.Transform.Position.X).FirstOrDefault();
            if (enemy is null)
            {
                return;
            }

            var torso = (enemy.FindPath("Hips/Torso") ?? enemy).Transform.Position;
            Drag(torso + new Vector3(-0.6f, -0.05f, 0f), torso + new Vector3(0.6f, 0.05f, 0f), frames: 8);
            Run(8);
        }
    }

    /// <summary>Presses at the screen point of <paramref name="from"/>, drags to that of <paramref name="to"/> and lets go.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            Host.Input.PointerPosition = ScreenPoint(Vector3.Lerp(from, to, i / (float)frames));
            Host.Input.PrimaryDown = true;
            Host.Step();
        }

        Host.Input.PrimaryDown = false;
        Host.Step();
    }

    public void Dispose() => _services?.Dispose();
}
