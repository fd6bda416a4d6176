using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward, plus the scene's ambient light.
/// Lit materials are coloured by ambient + colour × intensity × the cosine between the surface
/// normal and the direction towards the light.
/// </summary>
public sealed class Light : Component, IRegistered
{
    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>Light reaching every surface, whichever way it faces.</summary>
    public Color ambientColor = new(0.32f, 0.34f, 0.4f);

    private int _registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
