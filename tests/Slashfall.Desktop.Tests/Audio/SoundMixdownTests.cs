using System.Numerics;
using Slashfall.Desktop.Audio;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Rendering;
using Xunit.Abstractions;

namespace Slashfall.Desktop.Tests.Audio;

/// <summary>What the device would play, measured in a recording of the game's mix: the ducking in decibels, silence out of focus, the music's loop.</summary>
public sealed class SoundMixdownTests(ITestOutputHelper output)
{
    private static readonly double SixDecibels = MixRecording.Decibels(SoundMix.UnderBigHit);

    /// <summary>
    /// Plays <paramref name="first"/> at frame 6 and, when given, <paramref name="then"/> 0.25 s later
    /// (inside the big hit's duck), with the music silent so only the sounds are heard.
    /// </summary>
    private static (float[] Samples, MixdownOutput Output) Play(SoundCue first, SoundCue? then)
    {
        using var mix = new MixRecording(musicVolume: 0f);
        mix.Run(6);
        SoundCues.Of(mix.Scene).Play(first, Vector3.Zero);
        mix.Run(15);
        if (then is { } cue)
        {
            SoundCues.Of(mix.Scene).Play(cue, Vector3.Zero);
        }

        mix.Run(60);
        return (mix.Samples(), mix.Output);
    }

    [Theory]
    [InlineData(SoundCue.Cut)]
    [InlineData(SoundCue.BodyFall)]
    [InlineData(SoundCue.Laser)]
    public void ASoundStartingUnderABigHit_IsSixDecibelsDown_InTheRecording(SoundCue small)
    {
        // The same second sound, with the same pitch (the same number of plays before it), after an
        // explosion and after a click (no big hit). Each recording less the one of its first sound
        // alone leaves the second sound as heard.
        var (underHit, hitOutput) = Play(SoundCue.Explosion, small);
        var (hitAlone, _) = Play(SoundCue.Explosion, null);
        var (afterClick, clickOutput) = Play(SoundCue.UiClick, small);
        var (clickAlone, _) = Play(SoundCue.UiClick, null);

        // The measurement holds only while the mix stays linear: nothing reached the limiter.
        Assert.Equal(0, hitOutput.LimitedSamples);
        Assert.Equal(0, clickOutput.LimitedSamples);
        var ducked = MixRecording.Rms(underHit, hitAlone, 0.3, 1.0);
        var open = MixRecording.Rms(afterClick, clickAlone, 0.3, 1.0);
        var db = MixRecording.Decibels(ducked / open);
        output.WriteLine($"{small} under an explosion: {db:0.00} dB against {small} after a click (rms {ducked:0.0000} / {open:0.0000})");
        Assert.InRange(db, SixDecibels - 0.05, SixDecibels + 0.05);
    }

    [Fact]
    public void EverySoundAskedAtOnce_SoundsOnTwelveVoices_AndEveryBigHitFindsOne()
    {
        // Four frames in a row asking for every sound: four voices of each, 60 in all, without a limit.
        using var mix = new MixRecording();
        var cues = Enum.GetValues<SoundCue>();
        var bigStarts = 0;
        mix.Output.Started = (cue, _, _, _) => bigStarts += SoundMix.IsBigHit(cue) ? 1 : 0;
        var most = 0;
        for (var frame = 0; frame < 4; frame++)
        {
            foreach (var cue in cues)
            {
                SoundCues.Of(mix.Scene).Play(cue, Vector3.Zero);
            }

            mix.Run(1);
            most = Math.Max(most, mix.Mixer.PlayingCount());
        }

        mix.Run(30);
        output.WriteLine(mix.Output.Summary("memory"));
        Assert.Equal(SoundMixer.VoiceLimit, most);
        Assert.Equal(SoundMixer.VoiceLimit, mix.Output.MostVoices);
        Assert.Equal(4 * cues.Count(SoundMix.IsBigHit), bigStarts);
        Assert.Equal(0, mix.Output.ClippedSamples);
    }

    [Fact]
    public void TheMusic_DucksSixDecibelsUnderABigHit_EasingDown_AndComesBack()
    {
        // The effects silent, so the explosion is heard only in what it does to the music.
        float[] Record(bool boom)
        {
            using var mix = new MixRecording(effectsVolume: 0f);
            mix.Run(30);
            if (boom)
            {
                SoundCues.Of(mix.Scene).Play(SoundCue.Explosion, Vector3.Zero);
            }

            mix.Run(90);
            return mix.Samples();
        }

        var ducked = Record(boom: true);
        var plain = Record(boom: false);

        // The duck starts at 0.5 s and holds 0.5 s; it is fully down within 50 ms.
        var during = MixRecording.Decibels(MixRecording.Rms(ducked, null, 0.6, 0.35) / MixRecording.Rms(plain, null, 0.6, 0.35));
        var easing = MixRecording.Decibels(MixRecording.Rms(ducked, null, 0.5, 0.05) / MixRecording.Rms(plain, null, 0.5, 0.05));
        var after = MixRecording.Decibels(MixRecording.Rms(ducked, null, 1.35, 0.4) / MixRecording.Rms(plain, null, 1.35, 0.4));
        output.WriteLine($"music under the explosion {during:0.00} dB, first 50 ms {easing:0.00} dB, 0.35 s after the duck {after:0.00} dB");
        Assert.InRange(during, SixDecibels - 0.05, SixDecibels + 0.05);
        Assert.InRange(easing, SixDecibels + 0.5, -0.5);
        Assert.InRange(after, -0.05, 0.05);

        // No step in the wave where the duck closes: the biggest sample-to-sample change of the ducked
        // music is no bigger than the plain music's own.
        Assert.True(LargestStep(ducked, 0.45, 0.2) <= LargestStep(plain, 0.45, 0.2) + 1e-4f);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.25f)]
    public void TheStoredVolumes_SetTheMusicAndTheEffects(float music, float effects)
    {
        // A cut at 0.5 s over the music, at the stored volumes and at full volume.
        float[] Record(float musicVolume, float effectsVolume, bool cut)
        {
            using var mix = new MixRecording(musicVolume: musicVolume, effectsVolume: effectsVolume);
            mix.Run(30);
            if (cut)
            {
                SoundCues.Of(mix.Scene).Play(SoundCue.Cut, Vector3.Zero);
            }

            mix.Run(60);
            return mix.Samples();
        }

        var musicDb = MixRecording.Decibels(MixRecording.Rms(Record(music, 1f, false), null, 0, 1.5) / MixRecording.Rms(Record(1f, 1f, false), null, 0, 1.5));
        var effectsDb = MixRecording.Decibels(
            MixRecording.Rms(Record(1f, effects, true), Record(1f, effects, false), 0.5, 0.5) / MixRecording.Rms(Record(1f, 1f, true), Record(1f, 1f, false), 0.5, 0.5));
        output.WriteLine($"music at {music}: {musicDb:0.00} dB; effects at {effects}: {effectsDb:0.00} dB");
        Assert.InRange(musicDb, MixRecording.Decibels(music) - 0.05, MixRecording.Decibels(music) + 0.05);
        Assert.InRange(effectsDb, MixRecording.Decibels(effects) - 0.05, MixRecording.Decibels(effects) + 0.05);
    }

    [Fact]
    public void UnderThePauseMenu_TheMusicIsAboutNineDecibelsDown()
    {
        float[] Record(bool paused)
        {
            using var mix = new MixRecording(effectsVolume: 0f);
            mix.Run(10);
            mix.Scene.TimeScales.Paused = paused;
            mix.Run(60);
            return mix.Samples();
        }

        var db = MixRecording.Decibels(MixRecording.Rms(Record(paused: true), null, 0.4, 0.6) / MixRecording.Rms(Record(paused: false), null, 0.4, 0.6));
        output.WriteLine($"music under the pause menu: {db:0.00} dB");
        Assert.InRange(db, MixRecording.Decibels(SoundMix.UnderMenu) - 0.05, MixRecording.Decibels(SoundMix.UnderMenu) + 0.05);
    }

    [Fact]
    public void OutOfFocus_EverythingIsSilent_AndTheSoundComesBackWithTheFocus()
    {
        using var mix = new MixRecording();
        mix.Run(30);
        SoundCues.Of(mix.Scene).Play(SoundCue.Explosion, Vector3.Zero);
        mix.Run(1);
        mix.Run(60, focused: false);
        mix.Run(30);
        var samples = mix.Samples();

        // From the frame the focus went (the samples up to it were mixed while focused) to the one it came back.
        Assert.True(MixRecording.Rms(samples, null, 0.1, 0.4) > 0.01);
        Assert.Equal(0.0, MixRecording.Rms(samples, null, (32 / 60.0) + 0.001, 58 / 60.0));
        Assert.True(MixRecording.Rms(samples, null, 92 / 60.0, 0.3) > 0.01);
    }

    [Theory]
    [InlineData("rooftop")]
    [InlineData("night")]
    [InlineData("dojo")]
    [InlineData("warehouse")]
    public void TheMusicLoop_PlayedEndToStart_IsTheMusicPlayedOnWithoutABreak(string theme)
    {
        // The loop as made (its tails laid over its start), and the same bars played twice over unbroken.
        var (once, loop) = SoundSynth.MusicScore(theme, turns: 1);
        for (var i = loop; i < once.Length; i++)
        {
            once[i - loop] += once[i];
        }

        var (twice, _) = SoundSynth.MusicScore(theme, turns: 2);
        var (cutShort, _) = SoundSynth.MusicScore(theme, turns: 1);

        // Half a second either side of the seam: sample for sample the same wave.
        var peak = twice.Max(MathF.Abs);
        var worst = 0f;
        var withoutTails = 0f;
        var heard = 0.0;
        for (var i = loop - (MixdownOutput.SampleRate / 2); i < loop + (MixdownOutput.SampleRate / 2); i++)
        {
            worst = MathF.Max(worst, MathF.Abs(twice[i] - once[i % loop]));
            withoutTails = MathF.Max(withoutTails, MathF.Abs(twice[i] - cutShort[i % loop]));
            heard += twice[i] * twice[i];
        }

        // And the loop as the device plays it round: the recording holds the loop over and over, with no gap.
        using var mix = new MixRecording(effectsVolume: 0f);
        mix.Scene.CreateObject("Set").AddComponent<Atmosphere>().music = theme;
        mix.Run((int)Math.Ceiling(loop * 2.0 / MixdownOutput.SampleRate * 60) + 1);
        var played = mix.Samples();
        var drift = 0f;
        for (var i = 0; i < loop; i++)
        {
            drift = MathF.Max(drift, MathF.Abs(played[loop + i] - played[i]));
        }

        output.WriteLine($"{theme}: loop {loop / (double)MixdownOutput.SampleRate:0.00} s; at the seam the loop differs from unbroken play by {worst / peak:0.0e0} of the peak (cut off at the end instead: {withoutTails / peak:0.000}); second turn as played differs from the first by {drift:0.0e0}");
        Assert.True(heard > 0);
        Assert.True(worst <= peak * 1e-5f, $"the loop's seam differs from unbroken play by {worst / peak} of the peak");
        Assert.Equal(0f, drift);
    }

    private static float LargestStep(float[] samples, double from, double seconds)
    {
        var first = (int)(from * MixdownOutput.SampleRate);
        var last = first + (int)(seconds * MixdownOutput.SampleRate);
        var largest = 0f;
        for (var i = first + 1; i < last; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return largest;
    }
}
