namespace Slashfall.Engine;

/// <summary>
/// The 32 object layers and their names. Layer 2 is the layer default physics queries skip.
/// Numbers without a name stay unnamed; <see cref="NameToLayer"/> gives -1 for unknown names.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Cuttable = 8;
    public const int FeverGround = 9;
    public const int Bullet = 10;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>: the mask queries use when none is given.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Cuttable] = "Cuttable";
        names[FeverGround] = "FeverGround";
        names[Bullet] = "Bullet";
        return names;
    }

    /// <summary>The layer's name, or empty text for an unnamed or out-of-range number.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>The layer number for a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(Names, name);
    }

    /// <summary>A mask with the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
