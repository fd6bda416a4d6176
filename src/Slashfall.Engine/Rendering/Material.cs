using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// How a surface looks: named colour and number properties, named texture slots each with its own
/// tiling (scale) and offset, shading and blending. A material is a shared asset: renderers that hold
/// the same instance change together; <see cref="Material(Material)"/> makes an independent copy.
/// The desktop draws <see cref="Color"/> (the colour property named by <see cref="MainColorProperty"/>)
/// times the <see cref="MainTextureSlot"/> image, times the <see cref="DetailTextureSlot"/> image if
/// that slot has one.
/// </summary>
public sealed class Material
{
    /// <summary>The usual name of the main colour property.</summary>
    public const string DefaultColorProperty = "_Color";

    /// <summary>The usual name of the main texture slot.</summary>
    public const string DefaultMainTexture = "_MainTex";

    /// <summary>The usual name of the second (detail, noise) texture slot.</summary>
    public const string DefaultDetailTexture = "_Noise";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private string _mainColorProperty = DefaultColorProperty;

    public Material(string name = "Material")
    {
        Name = name;
        _colors[DefaultColorProperty] = Color.White;
    }

    /// <summary>An independent copy: same properties, slots and settings; later changes to either stay apart.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shading = source.Shading;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        DepthTest = source.DepthTest;
        _mainColorProperty = source._mainColorProperty;
        MainTextureSlot = source.MainTextureSlot;
        DetailTextureSlot = source.DetailTextureSlot;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }

        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }

        foreach (var (key, value) in source._textures)
        {
            _textures[key] = value.Clone();
        }
    }

    public string Name { get; set; }

    public MaterialShading Shading { get; set; } = MaterialShading.Lit;

    public MaterialBlend Blend { get; set; } = MaterialBlend.Opaque;

    /// <summary>Draw both sides of each triangle (ribbons, thin sheets).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// False: drawn after everything else and never hidden behind what is nearer (the blade and its
    /// trail over the bodies they pass). True by default.
    /// </summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>Bumped on every change, for caches that hold derived data.</summary>
    public int Version { get; private set; }

    /// <summary>Which colour property tints the surface. Setting it keeps the current colour if the new property has none yet.</summary>
    public string MainColorProperty
    {
        get => _mainColorProperty;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (!_colors.ContainsKey(value))
            {
                _colors[value] = Color;
            }

            _mainColorProperty = value;
            Version++;
        }
    }

    /// <summary>The texture slot whose image and tiling the surface uses first.</summary>
    public string MainTextureSlot { get; set; } = DefaultMainTexture;

    /// <summary>A second slot multiplied over the main one when it has an image.</summary>
    public string DetailTextureSlot { get; set; } = DefaultDetailTexture;

    /// <summary>The main colour (the value of <see cref="MainColorProperty"/>).</summary>
    public Color Color
    {
        get => GetColor(_mainColorProperty);
        set => SetColor(_mainColorProperty, value);
    }

    /// <summary>Image of the main texture slot (a path under the content folder), or null.</summary>
    public string? MainTexture
    {
        get => GetTexture(MainTextureSlot);
        set => SetTexture(MainTextureSlot, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureSlot);
        set => SetTextureScale(MainTextureSlot, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureSlot);
        set => SetTextureOffset(MainTextureSlot, value);
    }

    /// <summary>Names of the colour properties set on this material.</summary>
    public IEnumerable<string> ColorPropertyNames => _colors.Keys;

    /// <summary>Names of the texture slots set on this material.</summary>
    public IEnumerable<string> TextureSlotNames => _textures.Keys;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public bool HasTexture(string slot) => _textures.ContainsKey(slot);

    public void SetColor(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _colors[name] = color;
        Version++;
    }

    /// <summary>The colour property's value; a property never set reads as transparent black.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var color) ? color : Color.Clear;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Sets the image of a slot (null clears the image but keeps the slot's tiling).</summary>
    public void SetTexture(string slot, string? path)
    {
        Slot(slot).Path = path;
        Version++;
    }

    public string? GetTexture(string slot) => _textures.TryGetValue(slot, out var s) ? s.Path : null;

    public void SetTextureScale(string slot, Vector2 scale)
    {
        Slot(slot).Scale = scale;
        Version++;
    }

    /// <summary>The slot's tiling; (1, 1) for a slot never set.</summary>
    public Vector2 GetTextureScale(string slot) => _textures.TryGetValue(slot, out var s) ? s.Scale : Vector2.One;

    public void SetTextureOffset(string slot, Vector2 offset)
    {
        Slot(slot).Offset = offset;
        Version++;
    }

    /// <summary>The slot's offset; (0, 0) for a slot never set.</summary>
    public Vector2 GetTextureOffset(string slot) => _textures.TryGetValue(slot, out var s) ? s.Offset : Vector2.Zero;

    /// <summary>The slot if it exists, for readers that want path, scale and offset in one lookup.</summary>
    public TextureSlot? FindTextureSlot(string slot) => _textures.GetValueOrDefault(slot);

    public override string ToString() => Name;

    private TextureSlot Slot(string slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(slot);
        if (!_textures.TryGetValue(slot, out var s))
        {
            s = new TextureSlot();
            _textures[slot] = s;
        }

        return s;
    }
}
