/*
 * Ages live particles and emits new ones into a shared pool, where the first _count entries of
 * _particles are the live ones. Emission advances the cycle clock _time in steps that stop at the
 * end of a cycle, turning the rate into whole particles and firing the bursts that have come due.
 * Both routes end in Spawn, which draws a start point and heading from the shape and places them
 * using a SpawnBasis built once per emission call.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering.Particles;

public sealed partial class ParticleSystem
{
    private void Age(float deltaTime)
    {
        if (_count == 0)
        {
            return;
        }

        var gravity = GravityInSimulationSpace() * deltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the gap; order carries no meaning.
                _particles[i] = _particles[--_count];
                // The index stays put so that the particle just moved in is aged in this same
                // pass.
                continue;
            }

            // Velocity is updated before position, so this step's gravity already affects this
            // step's movement.
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
    }

    private void EmitOverTime(float deltaTime)
    {
        var frame = SpawnFrame();
        var remaining = deltaTime;
        while (remaining > 0f && _emitting)
        {
            var cycleLeft = Math.Max(0f, duration - _time);
            // A step never crosses the cycle's end: with duration 1, _time 0.9 and 0.25 s to
            // spend, it runs 0.1 s, wraps, then runs 0.15 s.
            var step = Math.Min(remaining, cycleLeft);
            var end = _time + step;

            // The fraction carries over between steps: rate 10 over 0.25 s owes 2.5, so 2 spawn
            // and 0.5 waits for the next step.
            _emitDebt += rateOverTime * step;
            var byRate = (int)_emitDebt;
            _emitDebt -= byRate;
            for (var n = 0; n < byRate; n++)
            {
                Spawn(frame);
            }

            // Runs before the clock wraps, so a burst timed exactly at duration still fires in its
            // own cycle.
            FireBursts(end, frame);
            _time = end;
            remaining -= step;

            if (_time >= duration)
            {
                if (!looping)
                {
                    _emitting = false;
                    break;
                }

                _time = 0f;
                Array.Clear(_burstsDone);
                if (duration <= 0f)
                {
                    // A zero-length looping cycle would spin forever; one cycle per frame is enough.
                    break;
                }
            }
        }
    }

    private void FireBursts(float cycleTime, in SpawnBasis frame)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            // Counting finished repeats lets a long step catch up without firing any twice. Time
            // 0.2, interval 0.1 and 3 cycles come due at 0.2, 0.3 and 0.4, so a cycleTime of 0.35
            // fires two.
            while (_burstsDone[b] < cycles && burst.time + (_burstsDone[b] * burst.interval) <= cycleTime)
            {
                _burstsDone[b]++;
                for (var n = 0; n < burst.count; n++)
                {
                    Spawn(frame);
                }
            }
        }
    }

    private Vector3 GravityInSimulationSpace()
    {
        var world = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.World || gravityModifier == 0f)
        {
            return world;
        }

        // The inverse cancels the object's rotation and scale so that local particles still fall
        // along world down; a matrix without an inverse leaves the vector as it is.
        return Matrix4x4.Invert(SimulationMatrix, out var inverse) ? Vector3.TransformNormal(world, inverse) : world;
    }

    private SpawnBasis SpawnFrame()
    {
        var shapeScale = scalingMode == ParticleScalingMode.Shape ? Transform.LossyScale : Vector3.One;
        return simulationSpace == ParticleSimulationSpace.World
            ? new SpawnBasis(SimulationMatrix, shapeScale, SizeScale, true)
            : new SpawnBasis(Matrix4x4.Identity, shapeScale, 1f, false);
    }

    private void Spawn(in SpawnBasis frame)
    {
        // With the pool full and unable to grow, the particle is dropped; its share of the debt or
        // burst is already spent.
        if (_count >= _particles.Length && !GrowPool())
        {
            return;
        }

        // Draws come from one seeded sequence, so reordering them changes the particles a given
        // seed produces.
        var random = _random ??= new Random(randomSeed);
        var (offset, direction) = ShapePoint(random);
        offset *= frame.ShapeScale;
        var speed = startSpeed.Sample(random);
        Vector3 position;
        Vector3 velocity;
        if (frame.ToWorld)
        {
            position = Vector3.Transform(offset, frame.Matrix);
            var worldDirection = Vector3.TransformNormal(direction, frame.Matrix);
            // Normalising strips the matrix's scale from the heading, leaving SpeedScale alone to
            // scale the speed. A heading collapsed to almost nothing falls back to the
            // untransformed one.
            worldDirection = worldDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(worldDirection) : direction;
            velocity = worldDirection * speed * frame.SpeedScale;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = Math.Max(1e-3f, startLifetime.Sample(random)),
            StartSize = startSize.Sample(random),
            StartColor = startColor,
        };
    }

    /// <summary>A start point and heading in the system's own frame (forward is -Z).</summary>
    private (Vector3 Offset, Vector3 Direction) ShapePoint(Random random) => shape switch
    {
        ParticleShape.Cone => ConePoint(random),
        ParticleShape.Sphere => SpherePoint(random),
        _ => (Vector3.Zero, RandomUnit(random)),
    };

    /// <summary>Uniform over the cone's cap of directions, starting on its base disc.</summary>
    private (Vector3 Offset, Vector3 Direction) ConePoint(Random random)
    {
        var maxAngle = Math.Clamp(shapeAngle, 0f, 90f) * MathUtil.Deg2Rad;
        // Drawing the cosine evenly spreads headings evenly over the cap; at 60 degrees it spans
        // 0.5 to 1.
        var cos = 1f - (random.NextSingle() * (1f - MathF.Cos(maxAngle)));
        var sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
        var phi = random.NextSingle() * MathF.Tau;
        var direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), -cos);
        // The square root keeps the disc evenly filled instead of crowding its centre: a draw of
        // 0.25 lands at half the radius.
        var r = shapeRadius * MathF.Sqrt(random.NextSingle());
        var a = random.NextSingle() * MathF.Tau;
        return (new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f), direction);
    }

    /// <summary>Uniform inside the sphere, heading straight outward.</summary>
    private (Vector3 Offset, Vector3 Direction) SpherePoint(Random random)
    {
        var direction = RandomUnit(random);
        // Volume grows with the cube of the radius, hence the cube root: a draw of 0.125 lands
        // halfway out.
        return (direction * (shapeRadius * MathF.Cbrt(random.NextSingle())), direction);
    }

    private Vector3 RandomUnit(Random random)
    {
        // Equal bands of z cover equal areas of a sphere, so an even z gives even directions.
        var z = (random.NextSingle() * 2f) - 1f;
        var phi = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private readonly record struct SpawnBasis(Matrix4x4 Matrix, Vector3 ShapeScale, float SpeedScale, bool ToWorld);
}
