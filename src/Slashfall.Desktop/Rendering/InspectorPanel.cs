using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Development;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws the state-machine inspector's lines in a dark panel down the left of the window, and turns
/// tells where its lines are, so a click on one reaches <see cref="FsmInspector.ClickLine"/>.
/// </summary>
internal sealed unsafe class InspectorPanel
{
    private const float Size = 14f;
    private const float LineHeight = 17f;
    private const float Left = 6f;
    private const float Top = 36f;
    private const float Padding = 6f;

    private static readonly Raylib_cs.Color Background = new(8, 10, 16, 215);
    private static readonly Raylib_cs.Color HeadingColor = new(255, 210, 90, 255);
    private static readonly Raylib_cs.Color TextColor = new(225, 235, 245, 255);
    private static readonly Raylib_cs.Color PinnedColor = new(130, 255, 160, 255);

    private readonly Utf8Text _utf8 = new();

    public void Draw(FsmInspector inspector, Font font, float spacing, int screenWidth)
    {
        var lines = inspector.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var width = Width(screenWidth);
        Raylib.DrawRectangleRec(new Rectangle(Left, Top, width, (lines.Count * LineHeight) + (2f * Padding)), Background);
        var pinned = inspector.Pinned;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var color = line.Machine is not null && ReferenceEquals(line.Machine, pinned) ? PinnedColor : line.IsHeading ? HeadingColor : TextColor;
            fixed (byte* bytes = _utf8.Encode(line.Text))
            {
                Raylib.DrawTextEx(font, (sbyte*)bytes, new Vector2(Left + Padding, Top + Padding + (i * LineHeight)), Size, spacing, color);
            }
        }
    }

    /// <summary>Whether <paramref name="point"/> (screen pixels) lies on the panel as it was last drawn.</summary>
    public static bool Contains(FsmInspector inspector, Vector2 point, int screenWidth)
    {
        var lines = inspector.Lines.Count;
        return lines > 0
            && point.X >= Left && point.X <= Left + Width(screenWidth)
            && point.Y >= Top && point.Y <= Top + (lines * LineHeight) + (2f * Padding);
    }

    /// <summary>The line under <paramref name="point"/> (may be past the last line).</summary>
    public static int LineAt(Vector2 point) => (int)MathF.Floor((point.Y - Top - Padding) / LineHeight);

    private static float Width(int screenWidth) => Math.Max(200f, (screenWidth * 0.92f) - Left);
}
