/*
 * Drives a blade and a hanging rope through a RopeRig step by step and checks what a stroke does
 * to the rope. A test builds a rig, lets it settle, starts a stroke with BeginStroke, may drag the
 * blade with MoveBlade, and advances time with Step. A cut destroys the rope object and leaves two
 * new ropes, so the tests keep the old cutter and read sliceParticleIndex and newRopes from it
 * afterwards. The controller flag matters: without a controller a blade placed beside the rope
 * cuts, with one a blade put down at rest does not.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>The blade cutting a rope: where, when and how often a stroke cuts.</summary>
[Collection(BladeCollection.Name)]
public sealed class RopeCuttingTests
{
    /// <summary>A rope of 21 particles 0.1 apart hanging from (0, 3, 0): particle k is at height 3 - 0.1 k.</summary>
    private static readonly Vector3 Top = new(0f, 3f, 0f);

    /// <summary>
    /// The blade goes in before the rope, and the settling steps run before any stroke, so the
    /// stroke a test begins is a new one to the cutter. The caller owns the rig and must dispose
    /// it.
    /// </summary>
    private static (RopeRig Rig, RopeSliceInteraction Cutter) HangingRope(bool controller = false)
    {
        var rig = new RopeRig();
        rig.AddBlade(controller);
        var cutter = rig.AddRope(Top);
        rig.Settle();
        return (rig, cutter);
    }

    /// <summary>
    /// Height 2 is level with particle 10, so only the sideways distance varies: 0.48 still cuts
    /// and 0.56 no longer does.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.48f, true)]
    [InlineData(0.56f, false)]
    [InlineData(1.5f, false)]
    public void BladeBesideTheRope_CutsWithinHalfAUnitAcrossTheCameraRay_InTheSameStep(float across, bool cuts)
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        rig.BeginStroke(new Vector3(across, 2f, 0f));
        rig.Step();

        Assert.Equal(cuts, cutter.GameObject.IsDestroyed);
        Assert.Equal(cuts ? 1 : 0, rig.Count("Callback Success"));
        if (cuts)
        {
            // The cut particle stays with the upper piece: particles 0 to 10 make 11, particles 11
            // to 20 make 10.
            Assert.Equal(10, cutter.sliceParticleIndex);
            var pieces = rig.RopesNamed("Rope");
            Assert.Equal([11, 10], pieces.Select(p => p.ParticleCount));

            // What the renderer draws in this very frame: the two pieces, not the cut rope.
            var drawn = rig.Scene.Ropes().Ropes.Where(r => !r.IsSplit && r.IsReady).ToList();
            Assert.Equal(2, drawn.Count);
            Assert.All(pieces, piece => Assert.Contains(piece, drawn));
        }
    }

    /// <summary>
    /// The blade is 0.3 below the rope's end, within reach, but the nearest particle is the last
    /// one and nothing lies beyond it to cut off. The cut does not move to particle 19 instead.
    /// </summary>
    [Fact]
    public void BladeOverTheLastParticle_DoesNotCut()
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        var last = cutter.GetComponent<Rope>()!.GetParticlePosition(20);
        rig.BeginStroke(last - new Vector3(0f, 0.3f, 0f));
        rig.Step(2);

        Assert.False(cutter.GameObject.IsDestroyed);
        Assert.Equal(0, rig.Count("Callback Success"));
    }

    [Fact]
    public void BladeOverAFixedParticle_DoesNotCut_AFreeOneNextToItDoes()
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        var rope = cutter.GetComponent<Rope>()!;
        // A mass multiplier of zero fixes the particle in place. Its free neighbours are only 0.1
        // away, yet the blade over particle 8 must not cut at one of them.
        rope.SetMassMultiplier(8, 0f);
        rig.BeginStroke(rope.GetParticlePosition(8));
        rig.Step(2);
        Assert.False(cutter.GameObject.IsDestroyed);

        rig.BeginStroke(rope.GetParticlePosition(9));
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Equal(9, cutter.sliceParticleIndex);
    }

    /// <summary>
    /// The rope is built by hand so that its pin sits on particle 5, which leaves particle 0 free.
    /// Cutting at index 0 is the smallest upper piece: particle 0 alone, with 1 to 20 in the other.
    /// </summary>
    [Fact]
    public void BladeOverParticleZero_WhenFree_CutsOffAOneParticlePiece()
    {
        var rig = new RopeRig();
        using var _ = rig;
        rig.AddBlade();
        var obj = rig.Scene.CreateObject("Rope");
        obj.Transform.Position = Top;
        var rope = obj.AddComponent<Rope>();
        rope.particles = 21;
        rope.length = 2f;
        rope.Rebuild();
        var pin = obj.AddComponent<RopeConnection>();
        pin.kind = RopeConnectionKind.PinRopeToTransform;
        pin.particleIndex = 5;
        var cutter = obj.AddComponent<RopeSliceInteraction>();
        rig.Settle();

        rig.BeginStroke(rope.GetParticlePosition(0) + new Vector3(0f, 0.2f, 0f));
        rig.Step();

        Assert.Equal(0, cutter.sliceParticleIndex);
        Assert.Equal([1, 20], cutter.newRopes!.Select(p => p!.ParticleCount));
    }

    /// <summary>
    /// The first crossing cuts at particle 10. The blade then returns within the same stroke at
    /// height 2.5, over the upper piece, and goes down to 1.5, over the lower one. Both pieces
    /// carry the slice id of the cut that made them, so neither is cut again.
    /// </summary>
    [Fact]
    public void OneStroke_CrossingTheRopeTwice_CutsOnce_AndItsPiecesSurviveTheSecondCrossing()
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        rig.BeginStroke(new Vector3(-1f, 2f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(0f, 2f, 0f));
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);

        rig.MoveBlade(new Vector3(1f, 2.5f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(0f, 2.5f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(0f, 1.5f, 0f));
        rig.Step(2);

        Assert.Equal(1, rig.Count("Callback Success"));
        Assert.Equal(2, rig.RopesNamed("Rope").Count);
        Assert.All(rig.RopesNamed("Rope"), piece => Assert.Equal(cutter.lastSliceId, piece.GetComponent<RopeSliceInteraction>()!.lastSliceId));

        // A new stroke cuts a piece again.
        rig.BeginStroke(new Vector3(0f, 2.5f, 0f));
        rig.Step();
        Assert.Equal(2, rig.Count("Callback Success"));
        Assert.Equal(3, rig.RopesNamed("Rope").Count);
    }

    [Fact]
    public void StrokeUnderWayWhenTheBladeIsFound_NeverCutsTheRope()
    {
        var rig = new RopeRig();
        using var _ = rig;
        var knife = rig.AddBlade();
        // The stroke begins before the rope exists, and the blade then rests right at particle
        // 10's height. Only the later BeginStroke counts as a stroke for this rope.
        knife.BeginNewSlice();
        knife.Transform.Position = new Vector3(0f, 2f, 0f);
        var cutter = rig.AddRope(Top);
        rig.Settle(5);
        Assert.False(cutter.GameObject.IsDestroyed);

        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Neither end of the jump is near the rope, so only the path between them can cut. From (-3,
    /// 1.8) to (3, 2.2) it passes x = 0 at height 2.0, which is particle 10.
    /// </summary>
    [Fact]
    public void FastFlick_JumpingAcrossTheRopeBetweenTwoSteps_StillCutsWhereItCrossed()
    {
        var (rig, cutter) = HangingRope(controller: true);
        using var _ = rig;
        rig.BeginStroke(new Vector3(-3f, 1.8f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(3f, 2.2f, 0f));
        rig.Step();

        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Equal(10, cutter.sliceParticleIndex);
    }

    [Fact]
    public void BladePutDownOnTheRopeThroughItsController_DoesNotCutUntilItMoves()
    {
        var (rig, cutter) = HangingRope(controller: true);
        using var _ = rig;
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        // Moving to the same place gives the controller no displacement, so the blade touches the
        // rope without a stroke's motion.
        rig.MoveBlade(new Vector3(0f, 2f, 0f));
        rig.Step(4);
        Assert.False(cutter.GameObject.IsDestroyed);
        Assert.Equal(0, rig.Count("Callback Success"));

        // The same press, now dragged along: a stroke, and it cuts.
        rig.MoveBlade(new Vector3(0.2f, 2f, 0f));
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Equal(1, rig.Count("Callback Success"));
    }

    [Fact]
    public void BladeJumpingAcrossTheRopeWithoutMoving_GoingBackToRest_DoesNotCut()
    {
        var (rig, cutter) = HangingRope(controller: true);
        using var _ = rig;
        rig.BeginStroke(new Vector3(-3f, 1.8f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(-2f, 1.8f, 0f));
        rig.Step();

        // The stroke ends: the blade is put back far above, across the rope on screen.
        rig.Knife!.Transform.Position = new Vector3(2f, 30f, 0f);
        rig.Step(2);

        Assert.False(cutter.GameObject.IsDestroyed);
    }

    /// <summary>
    /// A refused attempt does not use up the stroke: once the flag is cleared, the next step cuts
    /// without another BeginStroke.
    /// </summary>
    [Fact]
    public void WhileWaitingForSplit_NothingIsCut_EvenInANewStroke_ThenTheOngoingStrokeCuts()
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        cutter.waitForSplit = true;
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step(3);
        Assert.False(cutter.GameObject.IsDestroyed);
        Assert.False(cutter.split);

        cutter.waitForSplit = false;
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Equal(1, rig.Count("Callback Success"));
    }

    [Fact]
    public void CutEnds_FlyOffWithTheHerosVelocityTimesSplitForce()
    {
        var (rig, cutter) = HangingRope(controller: true);
        using var _ = rig;
        cutter.splitForce = 0.5f;
        rig.BeginStroke(new Vector3(-1f, 2f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(0.2f, 2f, 0f));
        // The move covers 1.2 units and reads as 60 units per second, so it is measured over 0.02
        // seconds. With a splitForce of 0.5 the cut ends are given 30.
        var heroVelocity = rig.Knife!.GetComponent<Slashfall.Engine.Physics.CharacterController>()!.velocity;
        Assert.Equal(60f, heroVelocity.X, 3);

        // The split happens at the start of the next step, before the ropes step the new velocity on.
        rig.Step();
        var pieces = cutter.newRopes!;
        Assert.True(cutter.GameObject.IsDestroyed);
        var head = pieces[0]!;
        var tail = pieces[1]!;
        // The head's last particle and the tail's first are the two sides of the cut. The limit is
        // far below 30 because the ropes have already stepped once since the split.
        Assert.True(head.GetParticleVelocity(head.ParticleCount - 1).X > 3f, $"{head.GetParticleVelocity(head.ParticleCount - 1)}");
        Assert.True(tail.GetParticleVelocity(0).X > 3f, $"{tail.GetParticleVelocity(0)}");
    }

    /// <summary>
    /// The same stroke as in the test above, but with no controller there is no velocity to pass
    /// on, so the cut end stays almost still sideways.
    /// </summary>
    [Fact]
    public void WithoutACharacterController_CutEndsKeepTheirSimulatedVelocity()
    {
        var (rig, cutter) = HangingRope();
        using var _ = rig;
        rig.BeginStroke(new Vector3(-1f, 2f, 0f));
        rig.Step();
        rig.MoveBlade(new Vector3(0.2f, 2f, 0f));
        rig.Step();

        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Null(cutter.characterController);
        Assert.True(MathF.Abs(cutter.newRopes![1]!.GetParticleVelocity(0).X) < 0.5f);
    }
}
