/*
 * Paints the HUD in window pixels on top of whatever has been drawn before it. Draw walks the UI
 * system's list once, front entries first, so a later element covers an earlier one, and hands
 * each to the branch for its type. Filled boxes, tracks and panels go through Rounded, images take
 * their texture from the texture cache, and text is encoded to UTF-8 line by line for the graphics
 * library. Nothing about the elements is kept between frames. DrawPulse stands apart: it needs no
 * instance and depends only on its arguments.
 */
using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Rendering;

/// <summary>Draws the scene's HUD elements over the frame, in the UI system's drawing order.</summary>
internal sealed unsafe class HudPass
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the text size.
    /// </summary>
    private const float LineHeight = 1.15f;

    /// <summary>
    /// The cache and the font are handed in and only used here; this class does not dispose them.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly HudFont _font;
    private readonly Utf8Text _utf8 = new();

    public HudPass(TextureCache textures, HudFont font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(UiSystem ui, int width, int height)
    {
        var screen = new UiRect(0f, 0f, width, height);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (!element.IsActiveAndEnabled || element.Clipped)
            {
                continue;
            }

            switch (element)
            {
                case UiButton button:
                    Rounded(button.ScreenRect, button.cornerRadius * button.Scale, button.CurrentColor);
                    break;
                case UiPanel panel:
                    // The shade covers the whole window and must come before the panel's own box,
                    // or it would tint that too. It dims only what is earlier in the list; with
                    // zero alpha Rounded skips it.
                    Rounded(screen, 0f, panel.shade);
                    Rounded(panel.ScreenRect, panel.cornerRadius * panel.Scale, panel.color);
                    break;
                case UiStar star:
                    HudStar.Draw(star);
                    break;
                case UiImage image:
                    DrawImage(image);
                    break;
                case UiText text:
                    DrawText(text);
                    break;
                case UiToggle toggle:
                    DrawToggle(toggle);
                    break;
                case UiSlider slider:
                    DrawSlider(slider);
                    break;
            }
        }

        // Drawn after the loop so that no element covers the ring.
        if (ui.ShowSelection && ui.Selected is { } selected && selected.IsActiveAndEnabled && !selected.Clipped)
        {
            var r = selected.ScreenRect;
            var pad = 4f * selected.Scale;
            var rec = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
            Raylib.DrawRectangleRoundedLinesEx(rec, 0.3f, 8, MathF.Max(2f, 3f * selected.Scale), new Raylib_cs.Color(255, 230, 90, 255));
        }
    }

    /// <summary>A rounded track in the on or off colour with a round knob at the matching end.</summary>
    private static void DrawToggle(UiToggle toggle)
    {
        var r = toggle.ScreenRect;
        // The track is twice as wide as high, so its height is capped at half the width to fit. A
        // 100 x 60 rectangle gives a 100 x 50 track, 5 pixels down.
        var height = MathF.Min(r.Height, r.Width * 0.5f);
        var track = new UiRect(r.X, r.Y + ((r.Height - height) * 0.5f), height * 2f, height);
        Rounded(track, height * 0.5f, toggle.isOn ? toggle.onColor : toggle.offColor);
        var knob = new System.Numerics.Vector2(toggle.isOn ? track.Right - (height * 0.5f) : track.X + (height * 0.5f), track.Center.Y);
        Raylib.DrawCircleV(knob, height * 0.42f, RaylibConvert.ToRaylib(toggle.knobColor));
    }

    /// <summary>A track, the filled part up to the value, and a round handle at the value.</summary>
    private static void DrawSlider(UiSlider slider)
    {
        var r = slider.ScreenRect;
        var thickness = MathF.Max(4f, r.Height * 0.25f);
        var track = new UiRect(r.X, r.Center.Y - (thickness * 0.5f), r.Width, thickness);
        Rounded(track, thickness * 0.5f, slider.trackColor);
        // At fraction 0 the fill has no width; Rounded then takes its plain-rectangle path and
        // does not divide by that width.
        var fill = track with { Width = track.Width * slider.Fraction };
        Rounded(fill, thickness * 0.5f, slider.fillColor);
        // The handle is centred on the fill's end, so at either extreme it reaches past the track
        // by its radius.
        Raylib.DrawCircleV(new System.Numerics.Vector2(track.X + fill.Width, track.Center.Y), r.Height * 0.4f, RaylibConvert.ToRaylib(slider.handleColor));
    }

    /// <summary>The haptic pulse: a faint white glow round the screen's edge, fading with its intensity.</summary>
    public static void DrawPulse(float intensity, int width, int height)
    {
        if (intensity <= 0.001f)
        {
            return;
        }

        // Two per cent of the shorter side, at least 6 pixels: a 1920 x 1080 window gives 21.6,
        // cut to 21 when drawn.
        var band = MathF.Max(6f, 0.02f * MathF.Min(width, height));
        var edge = new Raylib_cs.Color(255, 255, 255, (int)(200f * Math.Clamp(intensity, 0f, 1f)));
        // White with zero alpha, so the gradient changes only in opacity and stays white.
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        Raylib.DrawRectangleGradientV(0, 0, width, (int)band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - (int)band, width, (int)band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, (int)band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - (int)band, 0, (int)band, height, clear, edge);
    }

    private static void Rounded(UiRect rect, float radius, Engine.Mathematics.Color color)
    {
        if (RaylibConvert.Byte(color.A) == 0)
        {
            // A see-through panel (a wash faded out) still costs every pixel it covers.
            return;
        }

        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var c = RaylibConvert.ToRaylib(color);
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f || shortest <= 0f)
        {
            Raylib.DrawRectangleRec(rec, c);
            return;
        }

        // The library wants roundness as a share of half the shorter side, not pixels. Radius 10
        // on a 100 x 40 box gives 0.5; a radius of 20 or more gives 1, fully round ends.
        Raylib.DrawRectangleRounded(rec, Math.Clamp(2f * radius / shortest, 0f, 1f), 8, c);
    }

    private void DrawImage(UiImage image)
    {
        var rect = image.ScreenRect;
        var texture = _textures.Get(image.texture);
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // The size test keeps the divisions below from meeting a zero.
        if (image.preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            // The smaller ratio makes the whole picture fit, centred in the spare room. A 200 x
            // 100 texture in a 100 x 100 box is scaled by 0.5 to 100 x 50.
            var fit = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
            var size = new Vector2(texture.Width * fit, texture.Height * fit);
            dest = new Rectangle(rect.Center - (size * 0.5f), size);
        }

        // A render target's rows run bottom to top: read it with a negative height to show it upright.
        var height = _textures.IsUpsideDown(image.texture) ? -texture.Height : texture.Height;
        var source = new Rectangle(0f, 0f, texture.Width, height);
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
        // The last line counts as its bare size, without the extra gap: three lines at size 20
        // take 20 x (1 + 2 x 1.15) = 66 pixels.
        var blockHeight = size * (1f + ((lineCount - 1) * LineHeight));
        var rect = element.ScreenRect;
        // Anchor value 5 gives column 2 and row 1: right, middle. Times 0.5, these become the
        // share of spare room put before the text; text larger than its box makes that room
        // negative and spills out.
        var (column, row) = Split(element.alignment);
        var y = rect.Y + ((rect.Height - blockHeight) * row * 0.5f);
        var color = RaylibConvert.ToRaylib(element.color);

        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            // Each line is measured by itself because its own width decides its x. Measuring and
            // drawing both stay inside the block, while the bytes are pinned.
            fixed (byte* bytes = _utf8.Encode(line))
            {
                var width = Raylib.MeasureTextEx(_font.Font, (sbyte*)bytes, size, spacing).X;
                var x = rect.X + ((rect.Width - width) * column * 0.5f);
                // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
                // rounding does not add up over many lines.
                Raylib.DrawTextEx(_font.Font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            }

            // Runs for blank lines as well, which keeps their space.
            y += size * LineHeight;
        }
    }

    /// <summary>Column and row of an anchor: 0 start, 1 middle, 2 end.</summary>
    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);
}
