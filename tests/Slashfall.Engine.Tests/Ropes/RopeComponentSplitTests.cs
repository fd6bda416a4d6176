/*
 * Tests cutting a Rope component in two within a scene. Split(k, slots) puts particles 0 to k in
 * the first slot's rope and the rest in the second's, both on new objects that take over the
 * settings and the connections belonging to their particles. The cut rope stays until the host's
 * next step and refuses another cut meanwhile. Bad indices, repeated cuts and a rope under a
 * parent are covered too.
 */
using System.Numerics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeComponentSplitTests
{
    [Fact]
    public void Split_MakesTwoCopiesWithTheirParticlesAndTheRightConnections()
    {
        var host = RopeScenes.Host();
        var anchor = host.Scene.CreateObject("Anchor").Transform;
        var lamp = host.Scene.CreateObject("Lamp").Transform;
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 10, 3f, "Vine");
        rope.GameObject.Tag = "Rope";
        rope.damping = 0.7f;
        var marker = rope.GameObject.AddComponent<RopeTestMarker>();
        marker.mark = 42;
        // Unlike mark, this value must not reach the pieces, whose markers are expected to read 0.
        marker.RuntimeOnly = 7;
        var top = RopeScenes.Pin(rope, 0, anchor);
        var end = rope.GameObject.AddComponent<RopeConnection>();
        end.kind = RopeConnectionKind.PinTransformToRope;
        end.particleIndex = 9;
        end.target = lamp;
        var second = RopeScenes.Pin(rope, 2);
        host.RunFrames(10);
        // Copied at the moment of the cut: the pieces must start from exactly these positions, and
        // the tail's later fall is measured from them.
        var before = rope.Positions.ToArray();

        var slots = new Rope?[2];
        // Cuts between particles 3 and 4, which gives 4 particles to the head and 6 to the tail.
        rope.Split(3, slots);

        var (head, tail) = (slots[0]!, slots[1]!);
        Assert.NotSame(rope.GameObject, head.GameObject);
        Assert.NotSame(head.GameObject, tail.GameObject);
        Assert.Equal(4, head.ParticleCount);
        Assert.Equal(6, tail.ParticleCount);
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(before[k], head.GetParticlePosition(k));
        }

        for (var k = 0; k < 6; k++)
        {
            Assert.Equal(before[4 + k], tail.GetParticlePosition(k));
        }

        foreach (var piece in slots)
        {
            Assert.Equal("Vine", piece!.Name);
            Assert.Equal("Rope", piece.Tag);
            Assert.Equal(0.7f, piece.damping);
            Assert.Equal(42, piece.GetComponent<RopeTestMarker>()!.mark);
            Assert.Equal(0, piece.GetComponent<RopeTestMarker>()!.RuntimeOnly);
        }

        var connections = new List<RopeConnection>();
        head.GetConnections(connections);
        Assert.Equal(2, connections.Count);
        Assert.Equal((RopeConnectionKind.PinRopeToTransform, 0, anchor), (connections[0].kind, connections[0].particleIndex, connections[0].target));
        Assert.Equal((RopeConnectionKind.PinRopeToTransform, 2), (connections[1].kind, connections[1].particleIndex));
        // The same list is used again and ends up with a single entry, so GetConnections must
        // replace the old contents. Index 9 on the whole rope becomes 9 - 4 = 5 on the tail.
        tail.GetConnections(connections);
        Assert.Single(connections);
        Assert.Equal((RopeConnectionKind.PinTransformToRope, 5, lamp), (connections[0].kind, connections[0].particleIndex, connections[0].target));

        // The cut rope lasts out the frame, then goes; the pieces live on under their own pins.
        Assert.True(rope.IsSplit);
        Assert.False(rope.GameObject.IsDestroyed);
        Assert.Equal(before[3], rope.GetParticlePosition(3));
        // One step completes the removal of the cut rope, along with the pin that sat on its
        // object.
        host.Step();
        Assert.True(rope.GameObject.IsDestroyed);
        Assert.True(top.IsDestroyed);
        host.RunFrames(50);
        Assert.Equal(anchor.Position, head.GetParticlePosition(0));
        Assert.True(tail.GetParticlePosition(0).Y < before[4].Y - 1f, "The tail falls free.");
        Assert.Equal(tail.GetParticlePosition(5), lamp.Position);
        Assert.Equal(2, host.Scene.Ropes().Ropes.Count);
        // 4 + 6 particles: the cut rope's own ten must have left the solver, or it would hold 20.
        Assert.Equal(10, host.Scene.Ropes().Solver.ParticleCount);
    }

    /// <summary>
    /// For ten particles the valid cuts are 0 to 8, as both pieces need at least one particle; 9
    /// would leave the tail empty.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(10)]
    public void Split_OutOfRange_LeavesRopeAndSlotsAlone(int particle)
    {
        var host = RopeScenes.Host();
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 10, 1f);
        // Filled beforehand, so the nulls expected below prove that a refused split clears both
        // slots.
        var slots = new Rope?[] { rope, rope };

        rope.Split(particle, slots);

        Assert.Equal([null, null], slots);
        host.Step();
        Assert.False(rope.GameObject.IsDestroyed);
        // A single root means that no pieces were created along the way.
        Assert.Single(host.Scene.Roots);
    }

    [Fact]
    public void Split_Twice_IsRefusedTheSecondTime_AndPiecesCanBeCutAgain()
    {
        var host = RopeScenes.Host();
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 10, 1f);
        RopeScenes.Pin(rope, 0);
        var first = new Rope?[2];
        // The lowest valid cut: a head of one particle and a tail of nine.
        rope.Split(0, first);
        Assert.Equal(1, first[0]!.ParticleCount);

        var again = new Rope?[2];
        rope.Split(5, again);
        Assert.Equal([null, null], again);

        var pieces = new Rope?[2];
        // The tail counts its particles from 0 again, so cutting its nine at 4 gives 5 and 4. No
        // step has run since the first cut, so a new piece can be cut at once.
        first[1]!.Split(4, pieces);
        Assert.Equal(5, pieces[0]!.ParticleCount);
        Assert.Equal(4, pieces[1]!.ParticleCount);
        host.Step();
        // Left are the one-particle head and the two pieces of the tail; both ropes that were cut
        // are gone.
        Assert.Equal(3, host.Scene.Ropes().Ropes.Count);
    }

    [Fact]
    public void Split_OfChildRope_KeepsPiecesUnderTheSameParent()
    {
        var host = RopeScenes.Host();
        var level = host.Scene.CreateObject("Level");
        level.Transform.Position = new Vector3(5f, 0f, 0f);
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 6, 1f);
        // The rope stays at the world origin under a parent at x = 5, so its world and local
        // positions differ. A piece that mixed them up would fail the position check below.
        rope.Transform.SetParent(level.Transform, worldPositionStays: true);
        var slots = new Rope?[2];
        rope.Split(2, slots);
        Assert.Same(level.Transform, slots[0]!.Transform.Parent);
        Assert.Same(level.Transform, slots[1]!.Transform.Parent);
        Assert.Equal(rope.Transform.Position, slots[1]!.Transform.Position);
    }
}
