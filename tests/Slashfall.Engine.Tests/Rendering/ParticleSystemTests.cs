/*
 * Exercises particle emission, lifetime, pooling, scaling and determinism by running a headless
 * host for a fixed number of frames. Expected counts follow from frame time multiplied by rate, so
 * changing either in a test means working out its numbers again. Long lifetimes are used where
 * only emission is counted, and a zero rate with manual emission where a single particle is
 * followed. The memory tests read the allocation counter of the current thread around the frames
 * they measure.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The setup runs after the component is added but before any frame, so its values already
    /// apply to the first step.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Create(Action<ParticleSystem> setup, float frameTime = 0.05f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var system = host.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        setup(system);
        return (host, system);
    }

    [Fact]
    public void RateOverTime_OneSecond_EmitsTheRate()
    {
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 10f;
            s.startLifetime = new FloatRange(100f);
        });

        // Twenty frames of 0.05 s make one second, and with a lifetime of 100 s no particle dies
        // before the count.
        host.RunFrames(20);

        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Bursts_FireOncePerCycleAtTheirTime_WithRepeats()
    {
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 0f;
            s.duration = 1f;
            s.startLifetime = new FloatRange(100f);
            // The second burst gives 2 particles at 0.5, 0.6 and 0.7 s. One cycle therefore emits
            // 5 + 3 * 2 = 11. The frame time of 0.0625 s is exact in binary, so 8 frames are
            // exactly 0.5 s and the boundaries do not drift.
            s.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 2, cycles: 3, interval: 0.1f)];
        }, frameTime: 0.0625f);

        host.Step();
        Assert.Equal(5, system.ParticleCount);

        host.RunFrames(7); // 0.5 s
        Assert.Equal(7, system.ParticleCount);

        host.RunFrames(8); // end of the first cycle: all three repeats are out
        Assert.Equal(11, system.ParticleCount);

        // After 16 frames the clock stands exactly at the end of the cycle and the next burst has
        // not fired yet; this step adds its 5 to the 11.
        host.Step(); // the second cycle's first burst
        Assert.Equal(16, system.ParticleCount);
    }

    [Fact]
    public void Stop_KeepsLiveParticlesUntilTheyDie_AndIsPlayingTurnsFalseAtOnce()
    {
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 20f;
            s.startLifetime = new FloatRange(0.5f);
        });
        host.RunFrames(5);
        var before = system.ParticleCount;

        system.Stop();
        host.Step();

        Assert.False(system.IsPlaying);
        Assert.True(system.ParticleCount > 0 && system.ParticleCount <= before);
        // Another 0.5 s is a full lifetime, so even the particle emitted last before the stop is
        // gone.
        host.RunFrames(10);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);

        system.Play();
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void NonLooping_AfterItsDuration_StopsEmittingThenStopsPlayingWhenEmpty()
    {
        var (host, system) = Create(s =>
        {
            s.looping = false;
            s.duration = 0.5f;
            s.rateOverTime = 20f;
            s.startLifetime = new FloatRange(0.3f);
        });

        // At 0.5 s the duration is over, but particles living 0.3 s are still in the air, which
        // keeps the system playing without emitting. The next 0.5 s outlasts them.
        host.RunFrames(10);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);

        host.RunFrames(10);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeOff_SetRightAfterAdding_KeepsTheSystemStill()
    {
        // The flag is cleared after the component was added, so the system must not decide to play
        // while it is being added.
        var (host, system) = Create(s => s.playOnAwake = false);

        host.RunFrames(10);

        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Pool_Full_SkipsNewParticles()
    {
        var (host, system) = Create(s =>
        {
            s.maxParticles = 8;
            s.rateOverTime = 1000f;
            s.startLifetime = new FloatRange(10f);
        });

        // Three frames ask for 0.15 * 1000 = 150 particles; all beyond the limit of 8 are skipped
        // without an error.
        host.RunFrames(3);

        Assert.Equal(8, system.ParticleCount);
    }

    [Fact]
    public void Pool_OutgrownByAFasterEmission_GrowsUpToMaxParticles()
    {
        // Started slow, the pool is made for a slow emission; the faster one still gets every
        // particle up to the limit, and no more.
        var (host, system) = Create(s =>
        {
            s.maxParticles = 300;
            s.rateOverTime = 2f;
            s.startLifetime = new FloatRange(100f);
        });
        // At the slow rate this asks for only 0.3 of a particle, so the pool is sized while almost
        // nothing is needed.
        host.RunFrames(3);

        system.rateOverTime = 1000f;
        host.RunFrames(2);
        // Two frames at the new rate ask for 100. The tolerance takes up the fraction left from
        // the slow start and float rounding.
        Assert.Equal(100, system.ParticleCount, tolerance: 1);
        // Ten more frames ask for another 500, far past the limit of 300.
        host.RunFrames(10);

        Assert.Equal(300, system.ParticleCount);
    }

    [Fact]
    public void Playing_TakesMemoryForWhatTheEmissionKeepsAlive_NotForTheWholeLimit()
    {
        // A missile's exhaust: 40 a second living at most 0.7 s, out of a limit of a thousand.
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 40f;
            s.startLifetime = new FloatRange(0.35f, 0.7f);
        });

        // Measuring starts before the first frame, so memory taken when playing begins is counted
        // too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // At most about 40 * 0.7 = 28 particles live at once. The bound of 100 particle sizes
        // leaves room for spare capacity but not for a pool of a thousand, and the count check
        // proves that the system really emitted.
        Assert.True(system.ParticleCount > 10);
        Assert.True(allocated < 100 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>(), $"{allocated} bytes");
    }

    [Fact]
    public void ColorAndSizeOverLifetime_FollowTheParticlesAge()
    {
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 0f;
            s.startLifetime = new FloatRange(1f);
            s.startSize = new FloatRange(2f);
            s.startColor = new Color(1f, 0.5f, 1f, 1f);
            s.colorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
            s.endSizeMultiplier = 0f;
        });
        host.Step();
        system.Emit(1);

        host.RunFrames(10); // half of its life

        // At half its life the white-to-transparent gradient gives alpha 0.5. Green stays 0.5
        // because the start colour is multiplied by the gradient's 1. The size goes from 2 towards
        // 0 and is 1 here.
        var p = system.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(0.5f, system.ColorOf(p).A, 3);
        Assert.Equal(0.5f, system.ColorOf(p).G, 3);
        Assert.Equal(1f, system.SizeOf(p), 3);
    }

    /// <summary>
    /// The parent is scaled by 4 and the object by 0.3. Local takes 0.3 alone, Hierarchy multiplies
    /// both to 1.2, and Shape leaves the particle size at 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleScalingMode.Local, 0.3f, 0.3f)]
    [InlineData(ParticleScalingMode.Hierarchy, 0.3f, 1.2f)]
    [InlineData(ParticleScalingMode.Shape, 0.3f, 1f)]
    public void ScalingMode_DecidesWhichScaleReachesTheParticles(ParticleScalingMode mode, float ownScale, float expectedSizeScale)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(4f);
        var system = scene.CreateObject("fx", parent.Transform).AddComponent<ParticleSystem>();
        system.scalingMode = mode;
        system.Transform.LocalScale = new Vector3(ownScale);

        Assert.Equal(expectedSizeScale, system.SizeScale, 4);
    }

    [Fact]
    public void LocalSpace_ParticlesMoveWithTheObject_WorldSpace_StayBehind()
    {
        // Zero speed and a point shape keep the particle where it was emitted, so any movement
        // comes from the object. The simulation space is left at its default here, which is local.
        var (host, local) = Create(s =>
        {
            s.rateOverTime = 0f;
            s.startSpeed = new FloatRange(0f);
            s.shape = ParticleShape.Point;
            s.startLifetime = new FloatRange(10f);
        });
        var world = host.Scene.CreateObject("fx2").AddComponent<ParticleSystem>();
        world.rateOverTime = 0f;
        world.startSpeed = new FloatRange(0f);
        world.shape = ParticleShape.Point;
        world.startLifetime = new FloatRange(10f);
        world.simulationSpace = ParticleSimulationSpace.World;
        host.Step();
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();

        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void SameSeed_SameRun_GivesTheSameParticles()
    {
        // Each call builds a new host and system, so nothing but the seed and the settings can
        // make the two runs agree. The arrays are compared element by element, so the order in the
        // pool counts too.
        static Vector3[] Run()
        {
            var (host, system) = Create(s =>
            {
                s.rateOverTime = 30f;
                s.gravityModifier = 1f;
                s.startSpeed = new FloatRange(1f, 4f);
                s.randomSeed = 77;
            });
            host.RunFrames(30);
            var positions = new Vector3[system.ParticleCount];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = system.Particles[i].Position;
            }

            return positions;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TimeScaleZero_FreezesTheSystem()
    {
        var (host, system) = Create(s => s.startLifetime = new FloatRange(10f));
        // Half a second of normal running is needed first, as the test reads particle 0 and
        // compares its position later.
        host.RunFrames(10);
        var count = system.ParticleCount;
        var position = system.Particles[0].Position;

        host.Scene.Time.TimeScale = 0f;
        host.RunFrames(10);

        Assert.Equal(count, system.ParticleCount);
        Assert.Equal(position, system.Particles[0].Position);
    }

    [Fact]
    public void SteadyState_Frames_AllocateNothing()
    {
        var (host, system) = Create(s =>
        {
            s.rateOverTime = 200f;
            s.startLifetime = new FloatRange(0.5f, 1f);
            s.gravityModifier = 0.5f;
            s.bursts = [new ParticleBurst(0.2f, 20)];
            s.duration = 1f;
        });
        // Three seconds of warm-up cover three cycles and the longest lifetime, so the pool has
        // reached its working size before anything is measured.
        host.RunFrames(60);

        // Three windows of two loops each: an allocation made every frame or every loop shows in
        // all of them, while a one-off of the runtime's own (code swapped in by the tiered compiler
        // on a busy machine) shows in one at most.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(40);
            // Taking the minimum lets one clean window pass the test, while a cost that returns in
            // every window still fails it.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Without live particles, zero allocation would prove nothing.
        Assert.True(system.ParticleCount > 50);
        Assert.Equal(0, allocated);
    }
}
