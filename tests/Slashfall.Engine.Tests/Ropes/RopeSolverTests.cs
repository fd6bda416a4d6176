/*
 * Exercises the rope solver directly, without scenes or components. Tests create ropes in a
 * RopeSolver, hold particles by giving them a mass multiplier of 0, call Step repeatedly and read
 * positions and velocities back. Physical results are judged by rope length against rest length,
 * while the batched arithmetic is judged against ScalarRope, a plain rope stepped alone with the
 * same inputs. The remaining tests cover state changes between steps, interpolation and rejected
 * input. Random inputs use fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeSolverTests
{
    /// <summary>
    /// Fifty steps make one second, so the frame counts below read as time: 1500 frames are 30 s.
    /// </summary>
    private const float FixedStep = 0.02f;

    /// <summary>
    /// The three ropes have similar rest lengths, 9 * 0.5 = 4.5, 29 * 0.2 = 5.8 and 99 * 0.05 =
    /// 4.95, but very different particle counts, so the same relative limits test how stretch
    /// depends on the number of particles.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f)]
    [InlineData(30, 0.2f)]
    [InlineData(100, 0.05f)]
    public void PinnedRope_ReleasedLevel_SwingsDownAndHangsAtRestLength(int count, float spacing)
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, count, spacing, RopeSettings.Default with { Damping = 1f });
        rope.SetMassMultiplier(0, 0f);

        for (var frame = 0; frame < 1500; frame++)
        {
            solver.Step(FixedStep);
        }

        var positions = rope.Positions;
        var rest = RopeBuilders.RestLength(rope);
        // Length over rest length minus 1 is the relative stretch. The lower limit of 0 also
        // rejects a rope that ends up shorter than its rest length; for 4.95 the upper limit
        // allows about 0.05 more.
        Assert.InRange((RopeBuilders.CurrentLength(positions) / rest) - 1f, 0f, 0.01f);
        Assert.Equal(Vector3.Zero, positions[0]);
        var bottom = positions[count - 1];
        // The rope hangs from the origin, so the last particle belongs at x = 0 and one rest
        // length down, with tolerances that scale with that length.
        Assert.InRange(bottom.X, -0.01f * rest, 0.01f * rest);
        Assert.InRange(-bottom.Y, rest * 0.99f, rest * 1.01f);
        Assert.True(rope.GetVelocity(count - 1).Length() < 0.01f, $"Rope still moving at {rope.GetVelocity(count - 1)}.");
    }

    [Fact]
    public void HundredParticleRope_AtTwentySubsteps_StretchesAtMostOnePercent()
    {
        // The benchmark's rope: 100 particles 5 cm apart, default settings, 50 steps a second, hanging at rest.
        var solver = new RopeSolver();
        var rope = solver.CreateRope(RopeBuilders.Line(Vector3.Zero, new Vector3(0f, -99 * 0.05f, 0f), 100), RopeSettings.Default);
        rope.SetMassMultiplier(0, 0f);
        // Starts at 0, so only stretch can raise it. The maximum is taken over frames 250 to 499,
        // the last 5 of 10 seconds, so one bad frame there is enough to fail.
        var worst = 0f;
        for (var frame = 0; frame < 500; frame++)
        {
            solver.Step(FixedStep);

            // The first seconds carry the jolt of letting go of a rope laid out at rest length.
            if (frame >= 250)
            {
                worst = MathF.Max(worst, (RopeBuilders.CurrentLength(rope.Positions) / RopeBuilders.RestLength(rope)) - 1f);
            }
        }

        Assert.InRange(worst, 0f, 0.01f);
    }

    [Fact]
    public void MassMultiplierZero_HoldsParticleFixed_AgainstGravityVelocityAndNeighbours()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 9);
        rope.SetMassMultiplier(0, 0f);
        rope.SetMassMultiplier(4, 0f);
        // A held particle given a velocity must still stay put. The loop compares exactly and
        // after each step, so even a tiny drift that later cancels out is caught.
        rope.SetVelocity(4, new Vector3(3f, 7f, 1f));
        var held = rope.GetPosition(4);

        for (var frame = 0; frame < 100; frame++)
        {
            solver.Step(FixedStep);
            Assert.Equal(held, rope.GetPosition(4));
        }

        Assert.Equal(Vector3.Zero, rope.GetPosition(0));
        Assert.True(rope.GetPosition(8).Y < -1f, "The free end should have fallen.");
        Assert.Equal(0f, rope.GetMassMultiplier(4));

        // Giving the particle weight again has to take effect on the very next step, as only one
        // is run before the check.
        rope.SetMassMultiplier(4, 1f);
        solver.Step(FixedStep);
        Assert.True(rope.GetPosition(4).Y < held.Y, "A released particle should fall again.");
    }

    [Fact]
    public void MassMultiplier_MakesParticleHeavier_SoItSagsTheRopeMore()
    {
        // Each rope has its own solver, and the two differ only in the multiplier of particle 5,
        // the middle of 11. Both ends are held, so the extra weight can show only as a longer
        // rope.
        var light = new RopeSolver();
        var heavy = new RopeSolver();
        var lightRope = RopeBuilders.Horizontal(light, 11);
        var heavyRope = RopeBuilders.Horizontal(heavy, 11);
        foreach (var rope in new[] { lightRope, heavyRope })
        {
            rope.SetMassMultiplier(0, 0f);
            rope.SetMassMultiplier(10, 0f);
        }

        heavyRope.SetMassMultiplier(5, 50f);
        for (var frame = 0; frame < 50; frame++)
        {
            light.Step(FixedStep);
            heavy.Step(FixedStep);
        }

        Assert.Equal(50f, heavyRope.GetMassMultiplier(5));
        Assert.True(
            RopeBuilders.CurrentLength(heavyRope.Positions) > RopeBuilders.CurrentLength(lightRope.Positions),
            "A heavy middle particle should stretch a rope held at both ends more.");
    }

    /// <summary>
    /// Steps the same ropes through the batched solver and through ScalarRope and expects nearly
    /// equal positions and velocities. Each change to a batched rope has to be repeated on its
    /// plain partner, or the pair drifts apart for reasons that have nothing to do with batching.
    /// </summary>
    [Fact]
    public void BatchedSolver_MatchesPlainOneRopeAtATimeStep()
    {
        // Gravity has a part along each axis, so an error in handling x or z cannot hide behind
        // zeros.
        var settings = RopeSettings.Default with { Substeps = 4, Iterations = 3, Damping = 0.5f, Gravity = new Vector3(0.5f, -9.81f, 0.2f) };
        var solver = new RopeSolver();
        var ropes = new List<(RopeChain Batched, ScalarRope Plain)>();
        var random = new Random(7);

        // More ropes than one batch holds, of mixed lengths (1 and 2 particles included).
        for (var r = 0; r < 40; r++)
        {
            var count = r switch { 0 => 1, 1 => 2, _ => random.Next(3, 60) };
            var start = new Vector3(r, 0f, 0f);
            var points = RopeBuilders.Line(start, start + new Vector3(0.3f, 0.1f * count, 0.4f), count);
            var batched = solver.CreateRope(points, settings);
            var plain = new ScalarRope(points, settings);
            batched.SetMassMultiplier(0, 0f);
            plain.SetMassMultiplier(0, 0f);
            // Longer ropes also get a heavy last particle, so the comparison covers unequal
            // weights as well as held ones.
            if (count > 3)
            {
                batched.SetMassMultiplier(count - 1, 4f);
                plain.SetMassMultiplier(count - 1, 4f);
            }

            ropes.Add((batched, plain));
        }

        for (var frame = 0; frame < 60; frame++)
        {
            if (frame == 20)
            {
                // Freed lanes must not disturb their neighbours.
                for (var r = ropes.Count - 1; r >= 0; r -= 3)
                {
                    // Removal starts at index 39 and goes down by 3 to 0, taking 14 of the 40
                    // ropes and leaving 26. Going backwards matters because RemoveAt shifts later
                    // entries only, so the indices still to come stay valid.
                    solver.Remove(ropes[r].Batched);
                    ropes.RemoveAt(r);
                }
            }

            // One call advances all ropes still in the solver, whereas the plain ropes are stepped
            // singly; the removed pairs have left the list and are no longer stepped or compared.
            solver.Step(FixedStep);
            foreach (var (_, plain) in ropes)
            {
                plain.Step(FixedStep);
            }
        }

        foreach (var (batched, plain) in ropes)
        {
            var positions = batched.Positions;
            for (var k = 0; k < positions.Length; k++)
            {
                Assert.True(Vector3.Distance(positions[k], plain.GetPosition(k)) < 1e-5f, $"Particle {k} of a {positions.Length}-particle rope: {positions[k]} vs {plain.GetPosition(k)}.");
                Assert.True(Vector3.Distance(batched.GetVelocity(k), plain.GetVelocity(k)) < 1e-3f, $"Velocity of particle {k}.");
            }
        }

        // The solver's totals must have dropped with the removals, so they are compared with the
        // pairs that remain.
        Assert.Equal(ropes.Count, solver.RopeCount);
        Assert.Equal(ropes.Sum(r => r.Batched.ParticleCount), solver.ParticleCount);
    }

    /// <summary>
    /// Disturbs 20 ropes at random for 6 s, then leaves them alone for 20 s and checks that they
    /// hang quietly again.
    /// </summary>
    [Fact]
    public void Ropes_ShakenByTeleportsKicksAndHeavyParticles_StayFiniteAndSettle()
    {
        var random = new Random(11);
        var solver = new RopeSolver();
        var ropes = new List<RopeChain>();
        for (var r = 0; r < 20; r++)
        {
            var count = random.Next(2, 120);
            var top = new Vector3(r, 0f, 0f);
            var rope = solver.CreateRope(RopeBuilders.Line(top, top + new Vector3(random.NextSingle(), -random.NextSingle() * 3f, random.NextSingle()), count), RopeSettings.Default with { Damping = 0.5f });
            rope.SetMassMultiplier(0, 0f);
            ropes.Add(rope);
        }

        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var rope in ropes)
            {
                // The lower bound of 1 spares the held particle 0, whose multiplier must stay 0
                // for the rope to keep hanging. Ropes have at least 2 particles, so the range is
                // never empty.
                var k = random.Next(1, rope.ParticleCount);
                // Each of the three disturbances has a chance of 1 in 20 per rope and frame; the
                // other 17 values do nothing. A kick gives each velocity component between -20 and
                // 20, a teleport moves each coordinate by at most 0.5.
                switch (random.Next(20))
                {
                    case 0:
                        rope.SetPosition(k, rope.GetPosition(k) + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                        break;
                    case 1:
                        rope.SetVelocity(k, new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 40f);
                        break;
                    case 2:
                        // The weights a body standing on a rope gives its hold particles.
                        rope.SetMassMultiplier(k, 1f + (random.NextSingle() * 10f));
                        break;
                }
            }

            solver.Step(FixedStep);
        }

        // Weights go back to 1 before settling, because the length check at the end is meant for a
        // rope that carries only itself. Particle 0 is skipped and stays held.
        foreach (var rope in ropes)
        {
            for (var k = 1; k < rope.ParticleCount; k++)
            {
                rope.SetMassMultiplier(k, 1f);
            }
        }

        for (var frame = 0; frame < 1000; frame++)
        {
            solver.Step(FixedStep);
        }

        foreach (var rope in ropes)
        {
            for (var k = 0; k < rope.ParticleCount; k++)
            {
                // A NaN speed also fails here, since any comparison with NaN is false.
                Assert.True(rope.GetVelocity(k).Length() < 0.5f, $"Particle {k} of a {rope.ParticleCount}-particle rope still moves at {rope.GetVelocity(k)}.");
            }

            // Back to a hanging rope: some of these are denser than the benchmark rope and sag a little more.
            if (rope.ParticleCount > 1)
            {
                Assert.InRange((RopeBuilders.CurrentLength(rope.Positions) / RopeBuilders.RestLength(rope)) - 1f, -0.01f, 0.03f);
            }
        }
    }

    [Fact]
    public void ChangeSettings_ToOtherSubsteps_KeepsStateAndStepsTheNewWay()
    {
        var solver = new RopeSolver();
        var neighbour = RopeBuilders.Horizontal(solver, 12);
        var rope = RopeBuilders.Horizontal(solver, 8);
        rope.SetMassMultiplier(0, 0f);
        solver.Step(FixedStep);
        // The plain rope copies the positions after the first step, so it has to be built here,
        // before the other rope moves on. It is given the new substep count from the start and
        // acts as the reference for the changed rope.
        var plain = new ScalarRope(rope.Positions, RopeSettings.Default with { Substeps = 3 });
        plain.SetMassMultiplier(0, 0f);

        solver.ChangeSettings(rope, RopeSettings.Default with { Substeps = 3 });
        Assert.Equal(0f, rope.GetMassMultiplier(0));

        // The plain rope starts at rest; give the moved rope the same start.
        for (var k = 0; k < rope.ParticleCount; k++)
        {
            rope.SetVelocity(k, Vector3.Zero);
        }

        for (var frame = 0; frame < 10; frame++)
        {
            solver.Step(FixedStep);
            plain.Step(FixedStep);
        }

        for (var k = 0; k < rope.ParticleCount; k++)
        {
            Assert.True(Vector3.Distance(rope.GetPosition(k), plain.GetPosition(k)) < 1e-3f, $"Particle {k}.");
        }

        // The neighbour sharing the solver must keep its 12 particles, and the changed rope must
        // still count once, not twice.
        Assert.Equal(12, neighbour.Positions.Length);
        Assert.Equal(2, solver.RopeCount);
    }

    /// <summary>
    /// Gravity and damping are off and no step is run, so a nonzero velocity could come only from
    /// SetPosition itself. The position is read by both routes to show that they agree.
    /// </summary>
    [Fact]
    public void SetPosition_MovesParticleWithoutGivingItVelocity()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 3, settings: RopeSettings.Default with { Gravity = Vector3.Zero, Damping = 0f });
        rope.SetPosition(1, new Vector3(1f, 0.5f, 0f));
        Assert.Equal(new Vector3(1f, 0.5f, 0f), rope.GetPosition(1));
        Assert.Equal(new Vector3(1f, 0.5f, 0f), rope.Positions[1]);
        Assert.Equal(Vector3.Zero, rope.GetVelocity(1));
    }

    [Fact]
    public void InterpolatedPositions_BlendStartAndEndOfLastStep()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 2);
        rope.SetMassMultiplier(0, 0f);
        // ToArray keeps a copy of the state before the step, which the blend at 0 must return; the
        // blend at 1 must return the state after it.
        var start = rope.Positions.ToArray();
        solver.Step(FixedStep);
        var end = rope.Positions.ToArray();
        var blended = new Vector3[2];

        rope.CopyInterpolatedPositions(blended, 0f);
        Assert.Equal(start, blended);
        rope.CopyInterpolatedPositions(blended, 1f);
        Assert.Equal(end, blended);
        rope.CopyInterpolatedPositions(blended, 0.5f);
        // Only particle 1 is compared, since particle 0 is held and has the same position at both
        // ends.
        Assert.Equal(Vector3.Lerp(start[1], end[1], 0.5f), blended[1]);
    }

    /// <summary>
    /// Each row spoils one setting of the default and names it, so the error can be traced to that
    /// setting alone. The NaN rows matter because a test such as "less than or equal to 0" is false
    /// for NaN and would let it through.
    /// </summary>
    public static TheoryData<RopeSettings, string> BadSettings => new()
    {
        { RopeSettings.Default with { Substeps = 0 }, "Substeps" },
        { RopeSettings.Default with { Iterations = 0 }, "Iterations" },
        { RopeSettings.Default with { ParticleMass = 0f }, "ParticleMass" },
        { RopeSettings.Default with { ParticleMass = float.NaN }, "ParticleMass" },
        { RopeSettings.Default with { Damping = -1f }, "Damping" },
        { RopeSettings.Default with { Gravity = new Vector3(float.NaN, 0f, 0f) }, "Gravity" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void CreateRope_WithBadSettings_NamesTheSetting(RopeSettings settings, string name)
    {
        var solver = new RopeSolver();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => solver.CreateRope(RopeBuilders.Line(Vector3.Zero, Vector3.UnitX, 3), settings));
        Assert.Equal(name, error.ParamName);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact exception type, so bad points must give
    /// ArgumentException itself and not the derived ArgumentOutOfRangeException that bad indices
    /// and numbers give. Index 3 is the first one past a rope of 3. The last check hands a rope to
    /// a solver that did not create it.
    /// </summary>
    [Fact]
    public void BadInput_GivesClearErrors()
    {
        var solver = new RopeSolver();
        Assert.Throws<ArgumentException>(() => solver.CreateRope([], RopeSettings.Default));
        Assert.Throws<ArgumentException>(() => solver.CreateRope([Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f)], RopeSettings.Default));
        var rope = RopeBuilders.Horizontal(solver, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => rope.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => rope.SetMassMultiplier(-1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rope.SetMassMultiplier(0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => solver.Step(float.NaN));
        Assert.Throws<ArgumentException>(() => new RopeSolver().Remove(rope));
    }
}
