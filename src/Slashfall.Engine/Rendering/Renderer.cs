using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Base of everything the desktop draws from a material: mesh renderers, lines, trails. Holds one
/// material per sub-mesh. <see cref="SharedMaterial"/> is the asset as assigned (shared with every
/// renderer holding it); <see cref="Material"/> is this renderer's own copy, made on first use, so
/// changing it touches nothing else. Disabled renderers are not drawn.
/// </summary>
public abstract class Renderer : Component, IRegistered
{
    /// <summary>One material per sub-mesh (lines and trails use the first). Entries may be null.</summary>
    public Material?[] sharedMaterials = [];

    private Material?[] _ownCopies = [];
    private int _registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The first material as assigned; setting it replaces the first slot (adding one if there is none).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copy of the first material (made on first read); setting assigns it as is.</summary>
    public Material? Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material in slot <paramref name="index"/> as assigned, or null.</summary>
    public Material? GetSharedMaterial(int index) => index >= 0 && index < sharedMaterials.Length ? sharedMaterials[index] : null;

    /// <summary>Puts a material in a slot, growing the slot list if needed.</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= sharedMaterials.Length)
        {
            Array.Resize(ref sharedMaterials, index + 1);
        }

        sharedMaterials[index] = material;
    }

    /// <summary>This renderer's own copy of the material in a slot, made the first time it is asked for; null for an empty slot.</summary>
    public Material? GetMaterial(int index)
    {
        var shared = GetSharedMaterial(index);
        if (shared is null)
        {
            return null;
        }

        if (index < _ownCopies.Length && ReferenceEquals(_ownCopies[index], shared))
        {
            return shared;
        }

        var copy = new Material(shared);
        if (index >= _ownCopies.Length)
        {
            Array.Resize(ref _ownCopies, sharedMaterials.Length);
        }

        _ownCopies[index] = copy;
        sharedMaterials[index] = copy;
        return copy;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
