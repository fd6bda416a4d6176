using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// The scene's live render data: every enabled renderer, particle system and light, kept in lists as
/// components enable and disable, so a renderer walks them each frame without searching the scene.
/// Order inside a list is not meaningful.
/// </summary>
public sealed class RenderWorld : ISceneSystem
{
    private static readonly Func<Scene, RenderWorld> Create = static _ => new RenderWorld();

    private readonly RegistryList<Renderer> _renderers = new();
    private readonly RegistryList<ParticleSystem> _particleSystems = new();
    private readonly RegistryList<Light> _lights = new();
    private readonly List<Atmosphere> _atmospheres = [];

    /// <summary>After the simulation systems; the render world has no per-frame work of its own.</summary>
    public int Order => 1000;

    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    /// <summary>A live light, or null (the desktop then lights the scene from above).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights.Items[0] : null;

    /// <summary>The atmosphere enabled last (a level's set), or null.</summary>
    public Atmosphere? Atmosphere => _atmospheres.Count > 0 ? _atmospheres[^1] : null;

    /// <summary>The scene's render world, created on first use.</summary>
    public static RenderWorld Of(Scene scene) => scene.GetOrAddSystem(Create);

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(ParticleSystem system) => _particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    // Kept in the order they were enabled, so the newest set's look wins; there are only ever a few.
    internal void Add(Atmosphere atmosphere)
    {
        if (!_atmospheres.Contains(atmosphere))
        {
            _atmospheres.Add(atmosphere);
        }
    }

    internal void Remove(Atmosphere atmosphere) => _atmospheres.Remove(atmosphere);
}
