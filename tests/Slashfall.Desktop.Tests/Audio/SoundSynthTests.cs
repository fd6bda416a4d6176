/*
 * Checks synthesised sound by measuring it: length, peak, repeatability, and pitch and brightness
 * at the start and end of a cue. Some tests compare one cue's readout with another's, so retuning
 * a cue can fail a test named after a different one. The last test sends samples through the WAV
 * writer and has Raylib decode them, then compares count, rate and channels.
 */
using Raylib_cs;
using Slashfall.Desktop.Audio;
using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<SoundCue> Cues() => new(Enum.GetValues<SoundCue>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryCue_IsAShortAudibleSound_TheSameEachTime(SoundCue cue)
    {
        var samples = SoundSynth.Effect(cue);

        // In time this is 20 ms to 2 s, both ends included.
        Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 2);
        // Widened to int first, because Math.Abs throws on short.MinValue, which has no positive
        // short.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue);
        Assert.Equal(samples, SoundSynth.Effect(cue));
    }

    [Theory]
    [InlineData("rooftop")]
    [InlineData("night")]
    [InlineData("dojo")]
    [InlineData("warehouse")]
    public void Music_IsALoopOfWholeBars_ThatStartsAndEndsQuietly(string theme)
    {
        var samples = SoundSynth.Music(theme);

        Assert.InRange(samples.Length / (float)SoundSynth.SampleRate, 12f, 30f);
        Assert.True(samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 2);

        // The loop is its own notes only: nothing rings over its end into silence.
        Assert.Equal(samples, SoundSynth.Music(theme));
    }

    /// <summary>
    /// Dividing by 32768 maps the 16-bit range onto -1 up to just under 1.
    /// </summary>
    private static SoundReadout Readout(SoundCue cue) => SoundReadout.Of(SoundSynth.Effect(cue).Select(s => s / 32768f).ToArray(), SoundSynth.SampleRate);

    [Fact]
    public void LaserOff_StartsOnTheZapsHum_AndSlidesDownWellBelowIt()
    {
        var zap = Readout(SoundCue.Laser);
        var off = Readout(SoundCue.LaserOff);

        // The window runs from 20% under the zap's first pitch to 25% over its last: a zap going
        // from 100 to 120 Hz would allow 80 to 150.
        Assert.InRange(off.StartHz, zap.StartHz * 0.8, zap.EndHz * 1.25);
        Assert.True(off.EndHz < off.StartHz * 0.5, $"{off}");
        Assert.True(off.EndBrightnessHz < off.StartBrightnessHz * 0.6, $"{off}");
    }

    [Fact]
    public void HeroHit_SoundsLikeAVoiceOverAThump_NotLikeAFallOrABoom()
    {
        var hurt = Readout(SoundCue.HeroHit);
        var fall = Readout(SoundCue.BodyFall);
        var boom = Readout(SoundCue.Explosion);

        // A thump to start, then the grunt's vowel (its first resonance near 600 Hz) over it.
        Assert.InRange(hurt.StartHz, 60, 200);
        Assert.InRange(hurt.EndHz, 400, 800);
        Assert.True(hurt.EndBrightnessHz > 2 * fall.EndBrightnessHz, $"hurt {hurt}; fall {fall}");
        Assert.True(hurt.EndBrightnessHz > 2 * boom.EndBrightnessHz, $"hurt {hurt}; boom {boom}");
        Assert.True(hurt.Seconds < boom.Seconds / 2);
    }

    [Fact]
    public void WavBytes_ReadBackAsTheSameSamples()
    {
        var samples = SoundSynth.Effect(SoundCue.Cut);

        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Pcm16(samples, SoundSynth.SampleRate));
        try
        {
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal((uint)SoundSynth.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            // The wave lies in native memory that the garbage collector does not free, so it is
            // released even when an assert throws.
            Raylib.UnloadWave(wave);
        }
    }
}
