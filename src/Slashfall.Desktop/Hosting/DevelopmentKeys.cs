using Slashfall.Engine;
using Slashfall.Engine.Development;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The development keys, read from the frame's input before the frame runs (so recordings and
/// replays switch them too): F4 shows or hides the development drawing, F5 the state-machine inspector.
/// </summary>
internal static class DevelopmentKeys
{
    public const Key DrawingKey = Key.F4;

    public const Key InspectorKey = Key.F5;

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
            var inspector = StateMachineInspector.Of(scene);
            inspector.Enabled = !inspector.Enabled;
        }

        scene.GetSystem<StateMachineInspector>()?.ReadTyping(input);
    }
}
