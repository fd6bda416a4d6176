using Slashfall.Desktop.Audio;
using Slashfall.Engine;
using Slashfall.Engine.Storage;

namespace Slashfall.Desktop.Tests.Audio;

/// <summary>
/// The game's mixer playing into a recording, frame by frame at 60 frames a second, for tests that
/// measure what the device would play: a scene to ask for sounds in, the stored volumes, and the
/// recorded samples once it is done.
/// </summary>
internal sealed class MixRecording : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly MemoryStream _stream = new();
    private readonly SoundMixer _mixer;
    private int _frame;

    public MixRecording(Scene? scene = null, float musicVolume = 0.8f, float effectsVolume = 1f)
    {
        Scene = scene ?? new Scene("mix");
        Settings.SetFloat("settings_music_volume", musicVolume);
        Settings.SetFloat("settings_effects_volume", effectsVolume);
        Output = new MixdownOutput(_stream, ownsStream: false);
        _mixer = new SoundMixer(Output, Settings);
    }

    public Scene Scene { get; }

    public StoredSettings Settings { get; } = StoredSettings.CreateInMemory();

    public MixdownOutput Output { get; }

    public SoundMixer Mixer => _mixer;

    /// <summary>Real seconds since the first frame.</summary>
    public double Now => _frame * FrameSeconds;

    /// <summary>Mixes <paramref name="frames"/> frames; <paramref name="tick"/>, when given, steps the scene first, as the game's frame does before it plays.</summary>
    public void Run(int frames, bool focused = true, bool tick = false)
    {
        for (var i = 0; i < frames; i++)
        {
            if (tick)
            {
                Scene.Tick((float)FrameSeconds);
            }

            _mixer.Update(Scene, focused, Now);
            _frame++;
        }
    }

    /// <summary>Everything recorded, as the WAV file holds it.</summary>
    public float[] Samples()
    {
        Output.Finish();
        var (samples, rate) = WavFile.ReadFloat32(_stream.ToArray());
        Assert.Equal(MixdownOutput.SampleRate, rate);
        return samples;
    }

    public void Dispose()
    {
        Output.Dispose();
        _stream.Dispose();
    }

    /// <summary>Root-mean-square level of the difference <paramref name="a"/> - <paramref name="b"/> (b may be null) from second <paramref name="from"/> for <paramref name="seconds"/>.</summary>
    public static double Rms(float[] a, float[]? b, double from, double seconds)
    {
        var first = (int)(from * MixdownOutput.SampleRate);
        var last = Math.Min(a.Length, first + (int)(seconds * MixdownOutput.SampleRate));
        var sum = 0.0;
        for (var i = first; i < last; i++)
        {
            var d = a[i] - (b is null || i >= b.Length ? 0f : b[i]);
            sum += d * d;
        }

        return Math.Sqrt(sum / Math.Max(1, last - first));
    }

    public static double Decibels(double ratio) => 20.0 * Math.Log10(ratio);
}
