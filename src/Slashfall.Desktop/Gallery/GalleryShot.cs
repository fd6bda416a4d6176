using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Gallery;

/// <summary>
/// One picture of the gallery: which level to start (none: the title), how many frames to run, and
/// what to do on the way there, frame by frame (press a button, tell the flow the level ended).
/// </summary>
internal sealed record GalleryShot(string File, string Caption, int? Level, int Frames, Action<Scene, int, InputSnapshot>? Script = null)
{
    /// <summary>A shot of level <paramref name="level"/> once it has settled.</summary>
    public static GalleryShot OfLevel(int level, string name) => new($"level-{level:000}.png", $"Level {level}: {name}", level, 80);

    /// <summary>The title screen of a fresh start.</summary>
    public static GalleryShot Title() => new("screen-title.png", "Title", null, 60);

    /// <summary>The skins screen, opened from the title's menu.</summary>
    public static GalleryShot Skins() => new("screen-skins.png", "Skins", null, 100, (scene, frame, input) => ClickAt(scene, frame, input, 40, "Skins"));

    /// <summary>The first level, paused from its pause button.</summary>
    public static GalleryShot Pause() => new("screen-pause.png", "Pause", 1, 80, (scene, frame, input) => ClickAt(scene, frame, input, 50, "Pause Button"));

    /// <summary>The settings screen, opened from the title's menu.</summary>
    public static GalleryShot Settings() => new("screen-settings.png", "Settings", null, 80, (scene, frame, input) => ClickAt(scene, frame, input, 40, "Settings"));

    /// <summary>The first level won: the flow is told its end as a boss fight tells it.</summary>
    public static GalleryShot Complete() => new("screen-complete.png", "Level complete", 1, 190, (scene, frame, _) => BroadcastAt(scene, frame, 40, "BOSS BEATEN"));

    /// <summary>The first level lost.</summary>
    public static GalleryShot Fail() => new("screen-fail.png", "Level failed", 1, 110, (scene, frame, _) => BroadcastAt(scene, frame, 40, "LEVEL FAILED"));

    private static void BroadcastAt(Scene scene, int frame, int at, string eventName)
    {
        if (frame == at)
        {
            FsmSystem.Of(scene).Broadcast(eventName);
        }
    }

    /// <summary>Presses and lets go of the first active button of that object name, over two frames from <paramref name="at"/>.</summary>
    private static void ClickAt(Scene scene, int frame, InputSnapshot input, int at, string buttonName)
    {
        if (frame < at || frame > at + 2)
        {
            return;
        }

        foreach (var button in scene.FindComponents<UiButton>())
        {
            if (button.Name == buttonName && button.GameObject.ActiveInHierarchy)
            {
                input.PointerPosition = button.ScreenRect.Center;
                input.PrimaryDown = frame < at + 2;
                return;
            }
        }
    }
}
