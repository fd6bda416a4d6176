using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Game.Blade;

/// <summary>
/// Resizes the particle effects below its object when it starts: each particle system follows only
/// its own transform's scale from then on, and that scale is set to <see cref="scale"/>.
/// </summary>
public sealed class ParticleScale : Component
{
    public float scale = 0.3f;

    protected override void Start()
    {
        foreach (var system in GameObject.GetComponentsInChildren<ParticleSystem>())
        {
            system.scalingMode = ParticleScalingMode.Local;
            system.Transform.LocalScale = new Vector3(scale);
        }
    }
}
