/*
 * Checks what follows a blade cut: the broadcast events and their order, tags, rewards and boss
 * score, and how the two halves move or disappear. A test builds a BladeRig, adds a body with a
 * fake slicer, sets its flags, steps the host once and then cuts. CutOnce is the common path: it
 * strokes through the body's position and runs the frames the halves need, so callers can inspect
 * them at once. Tests that need another stroke or finer frame timing call ManuelSlice themselves.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

[Collection(BladeCollection.Name)]
public sealed class SliceResultTests
{
    // A stroke toward -X seen from the rig's camera cuts with a normal close to +Y: the positive half is the upper one.
    private static readonly Vector3 Across = new(-1, 0, 0);

    /// <summary>
    /// For a camera at (x, y, z) the cross product is (0, 2z, -2y), so the normal has no X part.
    /// Normalizing drops the stroke's length, leaving only its direction. It fits a cut through the
    /// origin, where the camera's position is also the view line from the cut point.
    /// </summary>
    private static Vector3 NormalThroughOrigin => Vector3.Normalize(Vector3.Cross(2f * Across, BladeRig.CameraPosition));

    private static (GameObject Positive, GameObject Negative) CutOnce(BladeRig rig, HeroKnifeSliceableAsync body)
    {
        // Fetched before the cut, so the halves can be read from it whatever becomes of the body.
        // If no cut came out within the two frames, Halves is still null and the throw ends the
        // test here.
        var slicer = body.GetComponent<FakeSlicer>()!;
        body.ManuelSlice(body.Transform.Position, Across);
        rig.Host.RunFrames(2);
        return slicer.Halves ?? throw new InvalidOperationException("no cut was made");
    }

    [Fact]
    public void EnemyBonusBody_SendsEnemyThenBonusThenSuccess_WithTheMidpointForTheLastTwo()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Goblin", "Enemy", new Vector3(0, 2, 0));
        body.bonusReward = true;
        var slicer = body.GetComponent<FakeSlicer>()!;
        slicer.character = true;
        rig.Host.Step();
        var data = Slashfall.Engine.StateMachines.Runtime.FsmSystem.Of(rig.Scene).EventData;
        // A marker position: if a broadcast went out without writing its own, (9, 9, 9) would turn
        // up in the asserts below.
        data.Position = new Vector3(9, 9, 9);

        var (positive, negative) = CutOnce(rig, body);

        var events = rig.Events().Where(e => e.Target == "broadcast").ToList();
        // The comparison covers order and count, so a swapped, missing or extra broadcast fails.
        Assert.Equal(["Enemy Sliced", "Bonus Coins Rewarded", "Callback Success"], events.Select(e => e.Event));
        Assert.Equal("Goblin", events[0].Object);
        // The first event carries the cut centre held by the negative half, not the midpoint the
        // other two use.
        Assert.Equal(negative.GetComponent<Slashfall.Engine.Slicing.SliceableCharacter>()!.CutCenter, events[0].Position);

        // The midpoint of the halves where the slicer left them, before the separation push.
        Assert.Equal(new Vector3(0, 2, 0), events[1].Position);
        Assert.Equal(events[1].Position, events[2].Position);
        Assert.Equal("Goblin", events[2].Object);
        Assert.Equal("Untagged", positive.Tag);
        Assert.Equal("Untagged", negative.Tag);
    }

    /// <summary>
    /// The slicer's character flag is left unset here, so no half offers a cut centre and the
    /// marker (7, 7, 7) must come through unchanged.
    /// </summary>
    [Fact]
    public void EnemyWithoutCharacterHalf_StillSendsEnemySliced_LeavingThePositionAsItWas()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Dummy", "Enemy");
        rig.Host.Step();
        var systemData = Slashfall.Engine.StateMachines.Runtime.FsmSystem.Of(rig.Scene).EventData;
        systemData.Position = new Vector3(7, 7, 7);

        CutOnce(rig, body);

        var sliced = Assert.Single(rig.Events(), e => e.Event == "Enemy Sliced");
        Assert.Equal(new Vector3(7, 7, 7), sliced.Position);
    }

    [Fact]
    public void BonusBody_PaysOnce_WithOneChime_AndItsHalvesNever()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Crate");
        body.bonusReward = true;
        rig.Host.Step();

        var (positive, negative) = CutOnce(rig, body);
        Assert.False(positive.GetComponent<HeroKnifeSliceableAsync>()!.bonusReward);
        Assert.False(negative.GetComponent<HeroKnifeSliceableAsync>()!.bonusReward);

        // Cutting a half again shows that the cleared flag matters: two cuts give two successes
        // but one payment.
        CutOnce(rig, positive.GetComponent<HeroKnifeSliceableAsync>()!);

        Assert.Equal(1, rig.EventNames().Count(e => e == "Bonus Coins Rewarded"));
        Assert.Equal(2, rig.EventNames().Count(e => e == "Callback Success"));

        // The coins chime once, with the payment.
        var coins = 0;
        // TryTake removes a sound each time, so the loop empties the queue and counts the coin
        // cues among whatever else was played.
        while (Slashfall.Engine.Audio.SoundCues.Of(rig.Scene).TryTake(out var sound))
        {
            coins += sound.Cue == Slashfall.Engine.Audio.SoundCue.Coin ? 1 : 0;
        }

        Assert.Equal(1, coins);
    }

    /// <summary>
    /// Follows one line of pieces: the body, its positive half, then that half's positive half,
    /// with cutScore going 1, 2, 3. Unlike the halves of an enemy, which end up untagged, these
    /// keep the "Boss" tag.
    /// </summary>
    [Fact]
    public void BossBody_CountsEveryAcceptedCut_OfTheBodyAndOfItsHalves()
    {
        using var rig = new BladeRig();
        var holder = rig.Scene.CreateObject("Slice Data").AddComponent<SliceData>();
        var body = rig.AddBody("Boss", "Boss");
        rig.Host.Step();

        var (positive, _) = CutOnce(rig, body);
        Assert.Equal(1, holder.cutScore);
        Assert.Equal("Boss", positive.Tag);

        var (quarter, _) = CutOnce(rig, positive.GetComponent<HeroKnifeSliceableAsync>()!);
        Assert.Equal(2, holder.cutScore);
        CutOnce(rig, quarter.GetComponent<HeroKnifeSliceableAsync>()!);
        Assert.Equal(3, holder.cutScore);

        Assert.DoesNotContain("Enemy Sliced", rig.EventNames());
        rig.Scene.Destroy(holder.GameObject);
        rig.Host.Step();
    }

    [Fact]
    public void DestroySelf_HalvesArePushedApartAndCleanedInTheSameFrame_ThenGone()
    {
        using var rig = new BladeRig();
        var parent = rig.Scene.CreateObject("Holder");
        var body = rig.AddBody("Vase");
        body.Transform.SetParent(parent.Transform);
        body.destroySelf = true;
        var slicer = body.GetComponent<FakeSlicer>()!;
        // With no offset from the slicer, any distance between the halves comes from the push
        // alone: 0.02 each way along the normal, 0.04 in total.
        slicer.halfOffset = 0f;
        rig.Host.Step();

        body.ManuelSlice(Vector3.Zero, Across);
        rig.Host.Step();
        var positions = new List<Vector3>();
        var parents = new List<Transform?>();
        // Queued between the two steps so that it runs inside the second frame, after the push but
        // before the halves are destroyed. Once that step returns they are already gone, so the
        // positions and the parent are noted here and checked afterwards.
        rig.Scene.MainThread.Post(() =>
        {
            var (p, n) = slicer.Halves!.Value;
            positions.Add(p.Transform.Position);
            positions.Add(n.Transform.Position);
            parents.Add(p.Transform.Parent);
        });
        rig.Host.Step();

        Assert.True(Vector3.Distance(NormalThroughOrigin * 0.02f, positions[0]) < 1e-6f);
        Assert.True(Vector3.Distance(NormalThroughOrigin * -0.02f, positions[1]) < 1e-6f);
        Assert.Null(parents[0]);
        Assert.True(slicer.Halves!.Value.Positive.IsDestroyed);
        Assert.True(slicer.Halves!.Value.Negative.IsDestroyed);
    }

    /// <summary>
    /// An upright stroke (0, 1, 0) crossed with any view line (x, y, z) gives (z, 0, -x). That
    /// normal has no height, so pushing the halves along it leaves them level.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)] // an upright cut: the halves stay level, so the negative one is kicked
    [InlineData(-1f, 0f, true)] // a level cut: the positive half is the upper one
    public void Explosion_KicksTheHigherHalf_AndTheNegativeOneOnATie(float strokeX, float strokeY, bool positiveKicked)
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Barrel", at: new Vector3(0, 5, 0));
        var rb = body.GameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        body.explosion = true;
        body.GetComponent<FakeSlicer>()!.halfOffset = 0f;
        rig.Host.Step();

        var slicer = body.GetComponent<FakeSlicer>()!;
        body.ManuelSlice(body.Transform.Position, new Vector3(strokeX, strokeY, 0));
        rig.Host.RunFrames(2);
        var (positive, negative) = slicer.Halves!.Value;
        // Compared before the later frames, since the kick itself moves a half. The strict
        // comparison makes a tie count as false, which is the case where the negative half is
        // kicked.
        Assert.Equal(positiveKicked, positive.Transform.Position.Y > negative.Transform.Position.Y);

        rig.Host.RunFrames(2);
        var kicked = positiveKicked ? positive : negative;
        var still = positiveKicked ? negative : positive;
        Assert.True(kicked.GetComponent<Rigidbody>()!.AngularVelocity.Length() > 1f);
        Assert.True(kicked.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        // The other half must have no spin at all; its plain velocity is left unchecked.
        Assert.Equal(Vector3.Zero, still.GetComponent<Rigidbody>()!.AngularVelocity);
    }
}
