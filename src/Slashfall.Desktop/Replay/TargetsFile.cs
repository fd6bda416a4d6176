using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Replay;

/// <summary>
/// Writes where the cuttable bodies show on the screen, through the main camera, one JSON line each:
/// their tag, name and the screen point of the middle of what they draw; and the HUD's shown buttons
/// (tag "Button"). Scripts aim recorded strokes and clicks at these points, so a recording follows the
/// bodies wherever the models and the framing put them.
/// </summary>
internal static class TargetsFile
{
    private static readonly string[] Tags = ["Enemy", "Boss", "CanSlice", "CenterSlice"];

    public static void Write(string path, Scene scene)
    {
        var camera = scene.MainCamera;
        using var writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        foreach (var button in scene.FindComponents<UiButton>())
        {
            if (button.IsActiveAndEnabled && button.interactable)
            {
                var centre = button.ScreenRect.Center;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"tag\":\"Button\",\"name\":\"{Quote(button.Name)}\",\"x\":{centre.X:0.0},\"y\":{centre.Y:0.0},\"width\":{button.ScreenRect.Width:0.0}}}"));
            }
        }

        if (camera is null)
        {
            return;
        }

        var renderers = new List<MeshRenderer>();
        foreach (var tag in Tags)
        {
            foreach (var body in scene.FindAllWithTag(tag))
            {
                renderers.Clear();
                body.GetComponentsInChildren(renderers);
                Bounds? bounds = null;
                foreach (var renderer in renderers)
                {
                    var b = renderer.Bounds;
                    bounds = bounds is { } known ? Union(known, b) : b;
                }

                var centre = bounds?.Center ?? body.Transform.Position;
                var screen = camera.WorldToScreenPoint(centre);
                var extent = bounds is { } box ? Math.Abs(camera.WorldToScreenPoint(box.Max).X - camera.WorldToScreenPoint(box.Min).X) : 0f;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"tag\":\"{tag}\",\"name\":\"{Quote(body.Name)}\",\"x\":{screen.X:0.0},\"y\":{screen.Y:0.0},\"width\":{extent:0.0}}}"));
            }
        }
    }

    private static string Quote(string name) => name.Replace("\"", "'", StringComparison.Ordinal).Replace("\\", "/", StringComparison.Ordinal);

    private static Bounds Union(Bounds a, Bounds b)
    {
        var result = a;
        result.Encapsulate(b);
        return result;
    }
}
