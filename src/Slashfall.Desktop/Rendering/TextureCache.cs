using Raylib_cs;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Images named by materials and HUD images, loaded from the content folder on first use and kept.
/// A path that is missing, unreadable or outside the content folder is reported once and drawn as
/// plain white. Textures repeat (for tiling) and are filtered smoothly with mipmaps.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentDirectory)
    {
        _contentRoot = Path.GetFullPath(contentDirectory);
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        SoftDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
    }

    /// <summary>The library's 1 × 1 white texture: "no image".</summary>
    public Texture2D White { get; }

    /// <summary>A round, soft-edged white dot: particles without an image of their own.</summary>
    public Texture2D SoftDot { get; }

    /// <summary>The texture for a content path, or <see cref="White"/> for null, empty or broken paths.</summary>
    public Texture2D Get(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return White;
        }

        if (_textures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        texture = Load(path);
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != White.Id)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
        Raylib.UnloadTexture(SoftDot);
    }

    private Texture2D Load(string path)
    {
        var full = Path.GetFullPath(Path.Combine(_contentRoot, path));
        if (!full.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Texture '{path}' is outside the content folder; drawing it plain");
            return White;
        }

        if (!File.Exists(full))
        {
            Log.Error($"Texture '{path}' not found in {_contentRoot}; drawing it plain");
            return White;
        }

        var texture = Raylib.LoadTexture(full);
        if (texture.Id == 0)
        {
            Log.Error($"Texture '{path}' could not be read; drawing it plain");
            return White;
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
