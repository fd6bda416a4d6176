/*
 * Checks the rules of SoundMix as plain calls on values, with no scene, mixer or recording. One
 * group covers levels: which cues count as big hits, and how far other sounds and the music drop.
 * The other covers Merge, which rewrites the caller's array in place and returns how many leading
 * entries count.
 */
using System.Numerics;
using Slashfall.Desktop.Audio;
using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Tests.Audio;

public sealed class SoundMixTests
{
    [Theory]
    [InlineData(SoundCue.Explosion, true)]
    [InlineData(SoundCue.CutHeavy, true)]
    [InlineData(SoundCue.LevelFailed, true)]
    [InlineData(SoundCue.Laser, false)]
    [InlineData(SoundCue.MissileLaunch, false)]
    [InlineData(SoundCue.Cut, false)]
    public void UnderABigHit_SmallSoundsStartSixDecibelsDown_BigOnesAtFullVolume(SoundCue cue, bool big)
    {
        Assert.Equal(big, SoundMix.IsBigHit(cue));
        // Halving a float is exact, so 0.8 to 0.4 can be compared without a tolerance; a factor of
        // 0.5 is about -6.02 dB.
        Assert.Equal(big ? 0.8f : 0.4f, SoundMix.StartVolume(cue, 0.8f, underBigHit: true));
        Assert.Equal(0.8f, SoundMix.StartVolume(cue, 0.8f, underBigHit: false));
    }

    [Fact]
    public void Music_DucksUnderABigHit_AndFurtherUnderThePauseMenuOrAnAd()
    {
        Assert.Equal(1f, SoundMix.MusicDuck(pausedOrAd: false, underBigHit: false));
        Assert.Equal(0.5f, SoundMix.MusicDuck(pausedOrAd: false, underBigHit: true));
        // The two ducks don't multiply: the menu's 0.35 stands alone, not 0.5 * 0.35 = 0.175.
        Assert.Equal(0.35f, SoundMix.MusicDuck(pausedOrAd: true, underBigHit: true));
        Assert.Equal(0.35f, SoundMix.MusicDuck(pausedOrAd: true, underBigHit: false));
    }

    [Fact]
    public void Merge_PlaysASoundAskedTwiceInAFrameOnce_AtTheLoudestVolume_BigHitsFirst()
    {
        SoundRequest[] batch =
        [
            new(SoundCue.Cut, new Vector3(1, 0, 0), 0.5f),
            new(SoundCue.Laser, Vector3.Zero, 1f),
            new(SoundCue.Explosion, new Vector3(2, 0, 0), 0.6f),
            new(SoundCue.Cut, new Vector3(3, 0, 0), 0.9f),
            new(SoundCue.Explosion, new Vector3(4, 0, 0), 1f),
            new(SoundCue.BodyFall, Vector3.Zero, 0.3f),
        ];

        var kept = SoundMix.Merge(batch);

        Assert.Equal(4, kept);
        // The merged entry keeps the first request's position, x = 2, but takes the volume 1 from
        // the later one.
        Assert.Equal(new SoundRequest(SoundCue.Explosion, new Vector3(2, 0, 0), 1f), batch[0]);
        Assert.Equal(new SoundRequest(SoundCue.Cut, new Vector3(1, 0, 0), 0.9f), batch[1]);
        // Laser at 1 stays behind Cut at 0.9, so order among small sounds follows the first
        // request, not loudness.
        Assert.Equal(SoundCue.Laser, batch[2].Cue);
        Assert.Equal(SoundCue.BodyFall, batch[3].Cue);
    }

    [Fact]
    public void Merge_OfNothingOrOneSound_LeavesItAlone()
    {
        Assert.Equal(0, SoundMix.Merge([]));
        SoundRequest[] one = [new(SoundCue.UiClick, Vector3.Zero, 1f)];
        Assert.Equal(1, SoundMix.Merge(one));
        Assert.Equal(SoundCue.UiClick, one[0].Cue);
    }
}
