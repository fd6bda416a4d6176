using Slashfall.Desktop.Rendering;
using Slashfall.Engine;
using Slashfall.Engine.Development;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The development overlay's input, taken from the frame's input before the frame runs (so
/// recordings and replays switch it too): F4 shows or hides the development drawing, F5 the
/// state-machine inspector, F9 reads the content again and starts the level over (<see cref="ContentReloadKey"/>). While the inspector shows, typing edits its filter, and the pointer
/// over its panel belongs to the panel: a press there clicks the line under it, and the game sees
/// no press (no stroke starts under the panel).
/// </summary>
internal sealed class DevelopmentKeys
{
    public const Key DrawingKey = Key.F4;

    public const Key InspectorKey = Key.F5;

    private bool _primaryWasDown;

    /// <summary>Before the frame's input goes to the scene: takes what belongs to the overlay out of <paramref name="snapshot"/>.</summary>
    public void Filter(Scene scene, InputSnapshot snapshot)
    {
        var pressed = snapshot.PrimaryDown && !_primaryWasDown;
        _primaryWasDown = snapshot.PrimaryDown;
        if (scene.GetSystem<FsmInspector>() is not { Enabled: true } inspector
            || !InspectorPanel.Contains(inspector, snapshot.PointerPosition, scene.Screen.Width))
        {
            return;
        }

        if (pressed)
        {
            inspector.ClickLine(InspectorPanel.LineAt(snapshot.PointerPosition));
        }

        snapshot.PrimaryDown = false;
        snapshot.Touches.Clear();
    }

    /// <summary>After the frame's input went to the scene: the overlay's keys.</summary>
    public static void Apply(Scene scene)
    {
        var input = scene.Input;
        if (input.GetKeyDown(DrawingKey))
        {
            var drawing = DevelopmentDrawing.Of(scene);
            drawing.Enabled = !drawing.Enabled;
        }

        if (input.GetKeyDown(InspectorKey))
        {
            var inspector = FsmInspector.Of(scene);
            inspector.Enabled = !inspector.Enabled;
        }

        if (input.GetKeyDown(ContentReloadKey.ReloadKey))
        {
            ContentReloadKey.Reload(scene, ContentReloadKey.SourceContentFolder());
        }

        scene.GetSystem<FsmInspector>()?.ReadTyping(input);
    }
}
