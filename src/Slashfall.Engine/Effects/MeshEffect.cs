using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Effects;

/// <summary>
/// Plays the <see cref="ParticleSystem"/> of its own object over the surface of its parent's mesh
/// (electric bolts or flames crawling over a body). The effect object sits, usually inactive, as a
/// child of the body; switching it on starts the effect. Particles start at random points of the
/// mesh, spread by area, and are simulated in world space, so they stay where the surface was.
/// </summary>
public sealed class MeshEffect : Component
{
    /// <summary>Particles per second over the whole surface.</summary>
    public float rate = 60f;

    /// <summary>How far above the surface, along its normal, particles start.</summary>
    public float surfaceOffset = 0.02f;

    /// <summary>Seed of the surface sampling, so a run can be repeated exactly.</summary>
    public int randomSeed = 7;

    private readonly SurfaceSampler _sampler = new();
    private ParticleSystem? _system;
    private MeshFilter? _source;
    private Random? _random;
    private float _debt;

    /// <summary>The mesh filter the effect emits over: the parent's, else the first below the parent outside this object.</summary>
    public MeshFilter? Source => FindSource();

    protected internal override void Start()
    {
        _system = GetComponent<ParticleSystem>();
        if (_system is not null)
        {
            _system.simulationSpace = ParticleSimulationSpace.World;
            _system.shape = ParticleShape.Point;
        }
    }

    protected internal override void Update()
    {
        if (!_system.IsAlive() || !_system.IsEmitting)
        {
            return;
        }

        var filter = FindSource();
        if (filter?.mesh is not { } mesh || !_sampler.Prepare(mesh))
        {
            return;
        }

        _debt += rate * Time.DeltaTime;
        var count = (int)_debt;
        if (count == 0)
        {
            return;
        }

        _debt -= count;
        var random = _random ??= new Random(randomSeed);
        var toWorld = filter.Transform.LocalToWorldMatrix;
        var home = Transform.LocalPosition;
        for (var i = 0; i < count; i++)
        {
            var (point, normal) = _sampler.Sample(mesh, random);
            var worldNormal = MathUtil.NormalizeOrZero(Vector3.TransformNormal(normal, toWorld));

            // A point-shaped system emits where its object stands: stand on the surface for each particle.
            Transform.Position = Vector3.Transform(point, toWorld) + (worldNormal * surfaceOffset);
            _system.Emit(1);
        }

        Transform.LocalPosition = home;
    }

    private MeshFilter? FindSource()
    {
        if (_source.IsAlive() && _source.mesh is not null)
        {
            return _source;
        }

        var parent = Transform.Parent;
        if (parent is null)
        {
            return null;
        }

        _source = parent.GameObject.GetComponent<MeshFilter>() ?? FindBelow(parent);
        return _source;
    }

    private MeshFilter? FindBelow(Transform root)
    {
        foreach (var child in root.Children)
        {
            if (ReferenceEquals(child, Transform))
            {
                continue;
            }

            var found = child.GameObject.GetComponent<MeshFilter>() ?? FindBelow(child);
            if (found?.mesh is not null)
            {
                return found;
            }
        }

        return null;
    }
}
