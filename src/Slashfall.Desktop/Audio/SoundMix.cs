using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The rules of the game's sound mix, apart from the audio device: which sounds are big hits, how
/// far the music and the other sounds duck under them and under the pause menu or an ad, and how a
/// frame's requests are merged before they are played.
/// </summary>
internal static class SoundMix
{
    /// <summary>Real seconds everything else stays ducked after a big hit starts.</summary>
    public const double DuckSeconds = 0.5;

    /// <summary>Music and the other sounds under a big hit: about 6 dB down.</summary>
    public const float UnderBigHit = 0.5f;

    /// <summary>Music while the pause menu or a full-screen ad shows.</summary>
    public const float UnderMenu = 0.35f;

    /// <summary>
    /// Each sound's place in the mix, as a share of its made level: the cut and the big hits on top,
    /// the falls, blips and clicks under them, so a stroke through a row reads as cuts, not as a
    /// wall of everything at once, and the sum rarely reaches the limiter.
    /// </summary>
    public static float Level(SoundCue cue) => cue switch
    {
        SoundCue.Cut => 0.7f,
        SoundCue.CutHeavy => 0.85f,
        SoundCue.BodyFall => 0.5f,
        SoundCue.Combo => 0.4f,
        SoundCue.Coin => 0.4f,
        SoundCue.UiClick => 0.5f,
        SoundCue.Laser => 0.55f,
        SoundCue.LaserOff => 0.6f,
        SoundCue.MissileLaunch => 0.6f,
        SoundCue.Explosion => 1f,
        SoundCue.HeroHit => 0.85f,
        SoundCue.LevelComplete => 0.7f,
        SoundCue.LevelFailed => 0.7f,
        _ => 0.6f,
    };

    /// <summary>Sounds that duck the rest and always find a voice.</summary>
    public static bool IsBigHit(SoundCue cue) =>
        cue is SoundCue.CutHeavy or SoundCue.Explosion or SoundCue.HeroHit or SoundCue.LevelComplete or SoundCue.LevelFailed;

    /// <summary>The music's share of its volume now.</summary>
    public static float MusicDuck(bool pausedOrAd, bool underBigHit) =>
        pausedOrAd ? UnderMenu : underBigHit ? UnderBigHit : 1f;

    /// <summary>The volume a sound starts at: a small one that starts under a big hit is ducked with the music.</summary>
    public static float StartVolume(SoundCue cue, float volume, bool underBigHit) =>
        underBigHit && !IsBigHit(cue) ? volume * UnderBigHit : volume;

    /// <summary>
    /// Merges a frame's requests in place: the same sound asked for twice in one frame (six enemies
    /// cut by one stroke, two halves of one missile) plays once, at the loudest volume asked, where
    /// it was first asked. Big hits come first, so the voice limit never drops one for a small sound.
    /// Returns how many requests are left at the start of <paramref name="batch"/>.
    /// </summary>
    public static int Merge(Span<SoundRequest> batch)
    {
        var kept = 0;
        for (var i = 0; i < batch.Length; i++)
        {
            var request = batch[i];
            var same = -1;
            for (var k = 0; k < kept; k++)
            {
                if (batch[k].Cue == request.Cue)
                {
                    same = k;
                    break;
                }
            }

            if (same >= 0)
            {
                batch[same] = batch[same] with { Volume = MathF.Max(batch[same].Volume, request.Volume) };
                continue;
            }

            batch[kept++] = request;
        }

        // A stable pass that moves the big hits to the front, keeping the order within each group.
        var front = 0;
        for (var i = 0; i < kept; i++)
        {
            if (!IsBigHit(batch[i].Cue))
            {
                continue;
            }

            var big = batch[i];
            for (var k = i; k > front; k--)
            {
                batch[k] = batch[k - 1];
            }

            batch[front++] = big;
        }

        return kept;
    }
}
