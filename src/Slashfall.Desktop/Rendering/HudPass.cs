using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Rendering;

/// <summary>Draws the scene's HUD elements over the frame, in the UI system's drawing order.</summary>
internal sealed unsafe class HudPass
{
    private const float LineHeight = 1.15f;

    private readonly TextureCache _textures;
    private readonly HudFont _font;
    private readonly Utf8Text _utf8 = new();

    public HudPass(TextureCache textures, HudFont font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(UiSystem ui)
    {
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (!element.IsActiveAndEnabled)
            {
                continue;
            }

            switch (element)
            {
                case UiButton button:
                    Rounded(button.ScreenRect, button.cornerRadius * button.Scale, button.CurrentColor);
                    break;
                case UiPanel panel:
                    Rounded(panel.ScreenRect, panel.cornerRadius * panel.Scale, panel.color);
                    break;
                case UiImage image:
                    DrawImage(image);
                    break;
                case UiText text:
                    DrawText(text);
                    break;
            }
        }
    }

    /// <summary>The haptic pulse: a faint white glow round the screen's edge, fading with its intensity.</summary>
    public static void DrawPulse(float intensity, int width, int height)
    {
        if (intensity <= 0.001f)
        {
            return;
        }

        var band = MathF.Max(6f, 0.02f * MathF.Min(width, height));
        var edge = new Raylib_cs.Color(255, 255, 255, (int)(200f * Math.Clamp(intensity, 0f, 1f)));
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        Raylib.DrawRectangleGradientV(0, 0, width, (int)band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - (int)band, width, (int)band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, (int)band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - (int)band, 0, (int)band, height, clear, edge);
    }

    private static void Rounded(UiRect rect, float radius, Engine.Color color)
    {
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var c = RaylibConvert.ToRaylib(color);
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f || shortest <= 0f)
        {
            Raylib.DrawRectangleRec(rec, c);
            return;
        }

        Raylib.DrawRectangleRounded(rec, Math.Clamp(2f * radius / shortest, 0f, 1f), 8, c);
    }

    private void DrawImage(UiImage image)
    {
        var rect = image.ScreenRect;
        var texture = _textures.Get(image.texture);
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (image.preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var fit = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
            var size = new Vector2(texture.Width * fit, texture.Height * fit);
            dest = new Rectangle(rect.Center - (size * 0.5f), size);
        }

        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, RaylibConvert.ToRaylib(image.color));
    }

    private void DrawText(UiText element)
    {
        var text = element.text.AsSpan();
        if (text.IsEmpty)
        {
            return;
        }

        var size = element.fontSize * element.Scale;
        var spacing = _font.Spacing(size);
        var lineCount = text.Count('\n') + 1;
        var blockHeight = size * (1f + ((lineCount - 1) * LineHeight));
        var rect = element.ScreenRect;
        var (column, row) = Split(element.alignment);
        var y = rect.Y + ((rect.Height - blockHeight) * row * 0.5f);
        var color = RaylibConvert.ToRaylib(element.color);

        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            fixed (byte* bytes = _utf8.Encode(line))
            {
                var width = Raylib.MeasureTextEx(_font.Font, (sbyte*)bytes, size, spacing).X;
                var x = rect.X + ((rect.Width - width) * column * 0.5f);
                Raylib.DrawTextEx(_font.Font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            }

            y += size * LineHeight;
        }
    }

    /// <summary>Column and row of an anchor: 0 start, 1 middle, 2 end.</summary>
    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);
}
