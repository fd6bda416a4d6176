/*
 * Checks how RopeSolver.TrySplit turns one rope into two. A cut at index c falls between particles
 * c and c + 1: the first piece keeps its numbering and the second starts again at 0. The pieces
 * replace the old rope in the solver, and the old object remains readable, with its state frozen
 * at the cut. Tests build horizontal ropes with particle k at (k, 0, 0), split them, and compare
 * pieces, old rope and solver totals.
 */
using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeSplitTests
{
    /// <summary>
    /// The rows give pieces of 4 and 6, 1 and 9, 9 and 1, and 1 and 1 particles, so both ends of
    /// the valid range and single-particle pieces are covered.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(10, 0)]
    [InlineData(10, 8)]
    [InlineData(2, 0)]
    public void Split_KeepsNumberingStateAndRestLengths(int count, int cut)
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, count);
        rope.SetMassMultiplier(0, 0f);
        solver.Step(0.02f);
        // Each particle gets its own velocity and weight, so a state copied to the wrong index
        // shows up. Particle 0 keeps multiplier 0 to show that being held survives the split.
        for (var k = 0; k < count; k++)
        {
            rope.SetVelocity(k, new Vector3(k, 0f, 0f));
            if (k > 0)
            {
                rope.SetMassMultiplier(k, 1f + k);
            }
        }

        // Copied after the step and before the split, as the reference for both pieces and for the
        // old rope.
        var positions = rope.Positions.ToArray();

        Assert.True(solver.TrySplit(rope, cut, out var first, out var second));

        Assert.Equal(cut + 1, first!.ParticleCount);
        Assert.Equal(count - cut - 1, second!.ParticleCount);
        for (var k = 0; k < first.ParticleCount; k++)
        {
            Assert.Equal(positions[k], first.GetPosition(k));
            Assert.Equal(new Vector3(k, 0f, 0f), first.GetVelocity(k));
            Assert.Equal(rope.GetMassMultiplier(k), first.GetMassMultiplier(k));
        }

        for (var k = 0; k < second.ParticleCount; k++)
        {
            // Maps a number in the second piece back to the old rope: with cut 3, its particle 2
            // was particle 3 + 1 + 2 = 6.
            var original = cut + 1 + k;
            Assert.Equal(positions[original], second.GetPosition(k));
            Assert.Equal(new Vector3(original, 0f, 0f), second.GetVelocity(k));
            Assert.Equal(rope.GetMassMultiplier(original), second.GetMassMultiplier(k));
        }

        // A rope of n particles has n - 1 rest lengths. The one between cut and cut + 1 goes to
        // neither piece, so a piece of one particle skips its loop.
        for (var k = 0; k < first.ParticleCount - 1; k++)
        {
            Assert.Equal(rope.GetRestLength(k), first.GetRestLength(k));
        }

        for (var k = 0; k < second.ParticleCount - 1; k++)
        {
            Assert.Equal(rope.GetRestLength(cut + 1 + k), second.GetRestLength(k));
        }

        // The cut rope still answers with its state at the cut.
        Assert.True(rope.IsSplit);
        Assert.False(rope.IsSimulated);
        Assert.Equal(positions[cut], rope.GetPosition(cut));
        // The two pieces count in place of the old rope, and no particle is lost or counted twice.
        Assert.Equal(2, solver.RopeCount);
        Assert.Equal(count, solver.ParticleCount);
    }

    [Fact]
    public void Split_PiecesPartAndFallIndependently()
    {
        var solver = new RopeSolver();
        var other = RopeBuilders.Horizontal(solver, 10);
        var rope = RopeBuilders.Horizontal(solver, 10);
        rope.SetMassMultiplier(0, 0f);
        other.SetMassMultiplier(0, 0f);
        Assert.True(solver.TrySplit(rope, 4, out var head, out var tail));

        for (var frame = 0; frame < 100; frame++)
        {
            solver.Step(0.02f);
            // The solver keeps stepping, but the cut rope's last particle must stay where it was
            // at the moment of the split.
            Assert.Equal(rope.GetPosition(9), new Vector3(9f, 0f, 0f));
        }

        // The head still hangs from its fixed particle at rest length; the tail fell free.
        Assert.Equal(Vector3.Zero, head!.GetPosition(0));
        // Particles 0 to 4 span four gaps of 1, and so do 5 to 9, hence a length near 4 for both
        // pieces.
        Assert.InRange(RopeBuilders.CurrentLength(head.Positions), 3.99f, 4.04f);
        Assert.True(tail!.GetPosition(0).Y < -5f, $"The tail should fall away, it is at {tail.GetPosition(0)}.");
        Assert.InRange(RopeBuilders.CurrentLength(tail.Positions), 3.99f, 4.04f);

        // A rope beside the cut one is untouched by the split.
        var plain = new ScalarRope(RopeBuilders.Line(Vector3.Zero, new Vector3(9f, 0f, 0f), 10), RopeSettings.Default);
        plain.SetMassMultiplier(0, 0f);
        for (var frame = 0; frame < 100; frame++)
        {
            plain.Step(0.02f);
        }

        // The uncut rope is measured against a plain one run for the same 100 steps, so any
        // disturbance from the split beside it would appear as a difference.
        Assert.True(Vector3.Distance(plain.GetPosition(9), other.GetPosition(9)) < 1e-3f);
    }

    /// <summary>
    /// The first cut leaves a head of particles 0 to 7. Cutting that at 2 gives 3 and 5 particles,
    /// and the second of these starts at the old particle 3. With the first tail, three ropes
    /// remain.
    /// </summary>
    [Fact]
    public void Split_OfPiece_CutsAgainWithItsOwnNumbering()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 12);
        Assert.True(solver.TrySplit(rope, 7, out var head, out _));
        Assert.True(solver.TrySplit(head!, 2, out var headHead, out var headTail));

        Assert.Equal(3, headHead!.ParticleCount);
        Assert.Equal(5, headTail!.ParticleCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), headTail.GetPosition(0));
        Assert.Equal(3, solver.RopeCount);
    }

    /// <summary>
    /// For 10 particles the valid cuts are 0 to 8. Cut 9 would leave nothing after it, so it is
    /// refused just like indices outside the rope.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(10)]
    public void Split_OutOfRange_LeavesRopeAlone(int cut)
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 10);

        Assert.False(solver.TrySplit(rope, cut, out var first, out var second));

        Assert.Null(first);
        Assert.Null(second);
        Assert.True(rope.IsSimulated);
        Assert.Equal(1, solver.RopeCount);
    }

    [Fact]
    public void Split_OfRopeAlreadySplitOrRemoved_IsRefused()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 10);
        var removed = RopeBuilders.Horizontal(solver, 10);
        Assert.True(solver.TrySplit(rope, 4, out _, out _));
        solver.Remove(removed);

        Assert.False(solver.TrySplit(rope, 2, out var first, out var second));
        Assert.Null(first);
        Assert.Null(second);
        Assert.False(solver.TrySplit(removed, 2, out _, out _));
        // Only the two pieces of the first split remain; the refused calls must neither add a rope
        // nor bring back the removed one.
        Assert.Equal(2, solver.RopeCount);
    }

    [Fact]
    public void WritesToCutRope_AreIgnored()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 4);
        Assert.True(solver.TrySplit(rope, 1, out var head, out _));

        // Both writes are dropped without an exception: the old rope still reports its position
        // and weight from the cut, and the head that took over particle 0 is not moved either.
        rope.SetPosition(0, new Vector3(5f, 5f, 5f));
        rope.SetMassMultiplier(0, 0f);

        Assert.Equal(Vector3.Zero, rope.GetPosition(0));
        Assert.Equal(1f, rope.GetMassMultiplier(0));
        Assert.Equal(Vector3.Zero, head!.GetPosition(0));
    }
}
