/*
 * Drives an ObstacleLaser frame by frame in a bare HazardStage and checks where its beam ends,
 * whom it hits and what its effects do. Every test builds a Rig, which wires the laser to a line,
 * a glow, a hit effect and a hit counter. The tests then place boxes in the path, run frames and
 * read the results back from the rig. The emitter sits at the origin facing +X, so the X of the
 * beam's end is also its length.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class ObstacleLaserTests
{
    private static readonly int PlayerLayer = Layers.Cuttable;

    private sealed class Rig
    {
        public Rig(float maxLength = 10f, int? hitLayer = null)
        {
            var emitter = Stage.Facing("Emitter", Vector3.Zero, Vector3.UnitX);
            Line = emitter.AddComponent<LineRenderer>();
            Line.SharedMaterial = new Material("beam");
            Glow = emitter.AddComponent<ParticleSystem>();
            HitEffect = Stage.Scene.CreateObject("Hit Effect");
            Sparks = HitEffect.AddComponent<ParticleSystem>();
            Laser = emitter.AddComponent<ObstacleLaser>();
            Laser.HitEffect = HitEffect;
            Laser.MaxLength = maxLength;
            // The mask has one bit per layer; by default the beam meets both the default layer and
            // the player's.
            Laser.hitLayer = hitLayer ?? ((1 << Layers.Default) | (1 << PlayerLayer));
            // Counts each time the event is raised, so a player who stays in the beam adds to it
            // again.
            Laser.OnPlayerHit.AddListener(() => PlayerHits++);
        }

        public HazardStage Stage { get; } = new();

        public ObstacleLaser Laser { get; }

        public LineRenderer Line { get; }

        public ParticleSystem Glow { get; }

        public GameObject HitEffect { get; }

        public ParticleSystem Sparks { get; }

        public int PlayerHits { get; set; }

        /// <summary>
        /// Point 1 of the line is its far end.
        /// </summary>
        public Vector3 BeamEnd => Line.GetPosition(1);
    }

    [Fact]
    public void PlayerInTheBeam_WithNothingInFront_IsHitOnceEveryFrame()
    {
        var rig = new Rig();
        rig.Stage.Player(new Vector3(4, 0, 0), PlayerLayer);

        rig.Stage.Host.RunFrames(12);

        Assert.Equal(12, rig.PlayerHits);
        // The player's box is 0.6 wide and centred at 4, so its near face is at 4 - 0.3 = 3.7.
        Assert.Equal(3.7f, rig.BeamEnd.X, 3);
    }

    [Fact]
    public void PlayerBehindAnotherCollider_TheBeamStopsAtIt_AndNobodyIsHit()
    {
        var rig = new Rig();
        rig.Stage.Player(new Vector3(4, 0, 0), PlayerLayer);
        rig.Stage.Wall("Crate", new Vector3(2, 0, 0), new Vector3(0.5f, 1, 1));

        rig.Stage.Host.RunFrames(5);

        Assert.Equal(0, rig.PlayerHits);
        // The crate's near face is at 2 - 0.25 = 1.75, in front of the player.
        Assert.Equal(1.75f, rig.BeamEnd.X, 3);
    }

    [Fact]
    public void PlayerOnALayerOutsideTheMask_TheBeamPassesThrough()
    {
        var rig = new Rig(hitLayer: 1 << Layers.Default);
        rig.Stage.Player(new Vector3(4, 0, 0), PlayerLayer);
        // The wall behind the player shows that the beam went on: it ends at the near face, 8 -
        // 0.5 = 7.5.
        rig.Stage.Wall("Back Wall", new Vector3(8, 0, 0), new Vector3(1, 4, 4));

        rig.Stage.Host.RunFrames(5);

        Assert.Equal(0, rig.PlayerHits);
        Assert.Equal(7.5f, rig.BeamEnd.X, 3);
    }

    [Fact]
    public void TextureTiling_FollowsTheBeamLength_OneFrameLate()
    {
        var rig = new Rig();
        rig.Laser.MainTextureLength = 2f;
        rig.Laser.NoiseTextureLength = 0.5f;
        rig.Stage.Wall("Wall", new Vector3(3.5f, 0, 0), new Vector3(1, 4, 4));

        rig.Stage.Host.Step();
        var material = rig.Line.SharedMaterial!;
        // The first frame still has the scale of 1, as the tiling is set from the length measured
        // the frame before.
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_Noise"));

        rig.Stage.Host.Step();
        // The wall's face is 3 away and the texture lengths act as factors: 3 * 2 = 6 and 3 * 0.5
        // = 1.5.
        AssertClose(new Vector2(6, 1), material.GetTextureScale("_MainTex"));
        AssertClose(new Vector2(1.5f, 1), material.GetTextureScale("_Noise"));
    }

    [Fact]
    public void FromHitToNoHit_TheHitEffectJumpsToTheFarEnd_ItsParticlesStop_TheEmitterKeepsGlowing()
    {
        var rig = new Rig(maxLength: 6f);
        var wall = rig.Stage.Wall("Wall", new Vector3(3.5f, 0, 0), new Vector3(1, 4, 4));
        rig.Stage.Host.RunFrames(3);
        AssertClose(new Vector3(3, 0, 0), rig.HitEffect.Transform.Position);
        Assert.True(rig.Sparks.IsPlaying);

        // With the wall gone nothing is in range, so the beam runs to its full length of 6.
        rig.Stage.Scene.Destroy(wall);
        rig.Stage.Host.RunFrames(2);

        AssertClose(new Vector3(6, 0, 0), rig.HitEffect.Transform.Position);
        AssertClose(new Vector3(6, 0, 0), rig.BeamEnd);
        Assert.False(rig.Sparks.IsPlaying);
        Assert.True(rig.Glow.IsPlaying);
    }

    [Fact]
    public void HitEffect_SitsOffTheSurfaceAlongItsNormal_FacingAwayFromIt()
    {
        var rig = new Rig();
        rig.Laser.HitOffset = 0.25f;
        rig.Stage.Wall("Wall", new Vector3(3.5f, 0, 0), new Vector3(1, 4, 4));

        rig.Stage.Host.RunFrames(2);

        var effect = rig.HitEffect.Transform;
        // The wall's face is at 3 and its normal points to -X, so an offset of 0.25 puts the
        // effect at 2.75.
        AssertClose(new Vector3(2.75f, 0, 0), effect.Position);
        AssertClose(-Vector3.UnitX, effect.Forward);
    }

    [Fact]
    public void AfterDisablePrepare_ThePlayerInTheOldPathIsNeverHit_AndTheBeamIsHidden()
    {
        var rig = new Rig();
        rig.Stage.Player(new Vector3(4, 0, 0), PlayerLayer);
        rig.Stage.Host.RunFrames(2);
        Assert.Equal(2, rig.PlayerHits);

        rig.Laser.DisablePrepare();
        // The player still stands in the old path, so a beam that was still active would raise the
        // count on each of these frames.
        rig.Stage.Host.RunFrames(10);

        Assert.Equal(2, rig.PlayerHits);
        Assert.False(rig.Line.Enabled);
        Assert.False(rig.Glow.IsPlaying);
        Assert.True(rig.Laser.IsDisabled);
    }

    [Fact]
    public void LineHiddenInTheScene_IsSwitchedOnAtTheFirstUpdate_AndNeverAgainAfterwards()
    {
        var rig = new Rig();
        rig.Line.Enabled = false;

        rig.Stage.Host.Step();
        Assert.True(rig.Line.Enabled);

        // Hiding the line by hand after the first update shows that later updates leave it alone.
        rig.Line.Enabled = false;
        rig.Stage.Host.RunFrames(3);
        Assert.False(rig.Line.Enabled);
    }

    [Fact]
    public void ZeroRange_TheBeamHasNoLength_TheHitEffectSitsOnTheEmitter_Stopped()
    {
        var rig = new Rig(maxLength: 0f);
        // The wall's face is at 1, so a beam with any longer range could reach it; at range 0 it
        // must not count as a hit.
        rig.Stage.Wall("Wall", new Vector3(1.5f, 0, 0), new Vector3(1, 4, 4));

        rig.Stage.Host.RunFrames(2);

        Assert.Equal(Vector3.Zero, rig.BeamEnd);
        Assert.Equal(Vector3.Zero, rig.HitEffect.Transform.Position);
        Assert.False(rig.Sparks.IsPlaying);
        Assert.Equal(0f, rig.Laser.TextureLength.X);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
