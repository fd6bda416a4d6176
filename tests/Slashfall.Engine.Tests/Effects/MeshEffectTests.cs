/*
 * Checks that a mesh effect emits particles on the surface of its parent's mesh while its object
 * is active. Build makes a scaled cube with a child holding a particle system and the effect; the
 * tests then run frames and inspect the particles.
 */
using System.Numerics;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Tests.Effects;

public sealed class MeshEffectTests
{
    private static (HeadlessHost Host, GameObject Body, GameObject Effect, ParticleSystem System) Build(bool effectActive)
    {
        var host = new HeadlessHost();
        var body = host.Scene.CreateObject("body");
        body.Transform.Position = new Vector3(3, 1, -2);
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        body.AddComponent<MeshFilter>().mesh = Primitives.Cube(1f);
        var effect = host.Scene.CreateObject("EffectBolt", body.Transform);
        effect.SetActive(effectActive);
        var system = effect.AddComponent<ParticleSystem>();
        // The system's own emission is off, so any particle counted below was emitted by the mesh
        // effect.
        system.rateOverTime = 0f;
        system.startSpeed = new FloatRange(0f);
        // With no speed and a ten-second life, particles stay where they were emitted and are
        // still there to be counted.
        system.startLifetime = new FloatRange(10f);
        var mesh = effect.AddComponent<MeshEffect>();
        mesh.surfaceOffset = 0f;
        return (host, body, effect, system);
    }

    [Fact]
    public void Active_EmitsOnTheParentsSurfaceInTheWorld_AndLeavesItsObjectInPlace()
    {
        var (host, _, effect, system) = Build(effectActive: true);
        host.RunFrames(30);

        // Thirty frames should give about one particle per frame, with five either way allowed.
        Assert.InRange(system.ParticleCount, 25, 35);
        foreach (var particle in system.Particles)
        {
            // The cube of size 1 scaled by 2 around (3, 1, -2): one coordinate sits on a face.
            var local = (system.WorldPosition(particle) - new Vector3(3, 1, -2)) / 2f;
            var largest = MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
            // A world point on a face lies 1 unit from the centre along one axis; divided by the
            // scale of 2 that is 0.5.
            Assert.Equal(0.5f, largest, 3);
        }

        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
    }

    [Fact]
    public void Inactive_EmitsNothingUntilSwitchedOn()
    {
        var (host, _, effect, system) = Build(effectActive: false);
        host.RunFrames(10);
        Assert.Equal(0, system.ParticleCount);

        effect.SetActive(true);
        host.RunFrames(10);
        Assert.True(system.ParticleCount > 0);
    }
}
