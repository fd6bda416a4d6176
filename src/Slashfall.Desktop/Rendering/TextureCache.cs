using Raylib_cs;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering.Portraits;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Images named by materials and HUD images, loaded from the content folder on first use and kept.
/// A path that is missing, unreadable or outside the content folder is reported once and drawn as
/// plain white. Textures repeat (for tiling) and are filtered smoothly with mipmaps. Portraits the
/// renderer drew (names starting with <see cref="PortraitStudio.KeyPrefix"/>) are served from memory,
/// and show as nothing until drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Texture2D Texture, bool UpsideDown)> _portraits = new(StringComparer.Ordinal);

    public TextureCache(string contentDirectory)
    {
        _contentRoot = Path.GetFullPath(contentDirectory);
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        SoftDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
        var clear = Raylib.GenImageColor(1, 1, new Color(0, 0, 0, 0));
        Clear = Raylib.LoadTextureFromImage(clear);
        Raylib.UnloadImage(clear);
    }

    /// <summary>A 1 × 1 see-through texture: a portrait not drawn yet.</summary>
    public Texture2D Clear { get; }

    /// <summary>
    /// Serves <paramref name="texture"/> under a portrait's name from now on; <paramref name="upsideDown"/>
    /// for a render target's texture, whose rows run bottom to top. The texture stays its owner's.
    /// </summary>
    public void SetPortrait(string key, Texture2D texture, bool upsideDown) => _portraits[key] = (texture, upsideDown);

    /// <summary>Whether the texture named <paramref name="path"/> is a render target's, drawn flipped.</summary>
    public bool IsUpsideDown(string? path) =>
        path is not null && _portraits.TryGetValue(path, out var portrait) && portrait.UpsideDown;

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

        if (path.StartsWith(PortraitStudio.KeyPrefix, StringComparison.Ordinal))
        {
            return _portraits.TryGetValue(path, out var portrait) ? portrait.Texture : Clear;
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
        _portraits.Clear();
        Raylib.UnloadTexture(SoftDot);
        Raylib.UnloadTexture(Clear);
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
