using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The HUD's typeface: a font from the content folder when there is one, else a common system sans
/// font, else the graphics library's small built-in pixel font.
/// </summary>
internal sealed class HudFont : IDisposable
{
    private const int BakedSize = 64;

    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly bool _owned;

    public HudFont(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, "fonts", "hud.ttf");
        var candidates = File.Exists(path) ? [path, .. SystemFonts] : SystemFonts;
        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(candidate, BakedSize, null!, 0);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                return;
            }
        }

        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Space between letters for a size: the pixel font needs some, outline fonts bring their own.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
