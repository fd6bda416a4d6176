using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// What the sound device would play, written to a mono 32-bit float WAV file instead: the same
/// sounds, voices, volumes, pitches and music the <see cref="SoundMixer"/> hands the device, mixed
/// here the way the device mixes them (each voice read at its pitch, times its volume and the
/// device's level for a sound in the middle, <see cref="DeviceCentreGain"/>; the music looping end
/// to start; the sum through the <see cref="SoundLimiter"/>, then the master volume). How loud the
/// sum got before the limiter, and how often the limiter had to bend it, is counted, so a recording
/// shows how close the mix runs to clipping. Time is the real time the frames report, so a
/// fixed-frame replay gives the same file every run. Renders in fixed blocks and allocates nothing
/// per frame once each place's music has been made.
/// </summary>
internal sealed class MixdownOutput : ISoundOutput
{
    /// <summary>The device's share of a voice's level in each of its two channels for a sound panned to the middle.</summary>
    public const float DeviceCentreGain = 0.6875f;

    private const int Block = 512;
    private const int HeaderBytes = 44;
    private const float FullScale = 1f;

    private static readonly SoundCue[] AllCues = Enum.GetValues<SoundCue>();

    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly float[][] _sounds;
    private readonly double[,] _position;
    private readonly float[,] _step;
    private readonly float[,] _volume;
    private readonly bool[,] _playing;
    private readonly Dictionary<string, float[]> _music = [];
    private readonly float[] _block = new float[Block];
    private readonly byte[] _bytes = new byte[Block * 4];
    private readonly int[] _starts = new int[AllCues.Length];
    private float[] _loop = [];
    private int _loopAt;
    private float _musicVolume;
    private float _master = 1f;
    private double _startTime = double.NaN;
    private long _written;
    private bool _finished;

    public MixdownOutput(Stream stream, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _stream.Write(new byte[HeaderBytes]);
        _sounds = new float[AllCues.Length][];
        foreach (var cue in AllCues)
        {
            _sounds[(int)cue] = ToFloat(SoundSynth.Effect(cue));
        }

        _position = new double[AllCues.Length, SoundMixer.VoicesPerSound];
        _step = new float[AllCues.Length, SoundMixer.VoicesPerSound];
        _volume = new float[AllCues.Length, SoundMixer.VoicesPerSound];
        _playing = new bool[AllCues.Length, SoundMixer.VoicesPerSound];
    }

    public static int SampleRate => SoundSynth.SampleRate;

    public bool Ready => true;

    /// <summary>The loudest sample written so far, in full-scale units (above 1 would clip).</summary>
    public float Peak { get; private set; }

    /// <summary>The loudest sample of the sum before the limiter.</summary>
    public float BusPeak { get; private set; }

    /// <summary>Samples the limiter had to bend (the sum above <see cref="SoundLimiter.Threshold"/>).</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>Samples written above full scale.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>The most voices sounding at once, counted as each one starts.</summary>
    public int MostVoices { get; private set; }

    /// <summary>Samples written so far.</summary>
    public long Samples => _written;

    /// <summary>Called as each voice starts: the sound, the second into the recording, its volume and pitch.</summary>
    public Action<SoundCue, double, float, float>? Started { get; set; }

    /// <summary>How many times <paramref name="cue"/> has started.</summary>
    public int Starts(SoundCue cue) => _starts[(int)cue];

    public bool IsPlaying(SoundCue cue, int voice) => _playing[(int)cue, voice];

    public void Start(SoundCue cue, int voice, float volume, float pitch)
    {
        var c = (int)cue;
        _position[c, voice] = 0;
        _step[c, voice] = pitch;
        _volume[c, voice] = volume;
        _playing[c, voice] = _sounds[c].Length > 1;
        _starts[c]++;
        MostVoices = Math.Max(MostVoices, CountPlaying());
        Started?.Invoke(cue, _written / (double)SampleRate, volume, pitch);
    }

    public void Stop(SoundCue cue, int voice) => _playing[(int)cue, voice] = false;

    public void PlayMusic(string theme)
    {
        if (!_music.TryGetValue(theme, out var loop))
        {
            loop = ToFloat(SoundSynth.Music(theme));
            _music[theme] = loop;
        }

        _loop = loop;
        _loopAt = 0;
    }

    public void SetMusicVolume(float volume) => _musicVolume = volume;

    public void SetMasterVolume(float volume) => _master = volume;

    public void Advance(double now)
    {
        if (double.IsNaN(_startTime))
        {
            _startTime = now;
        }

        var target = (long)Math.Round((now - _startTime) * SampleRate);
        while (_written < target)
        {
            var count = (int)Math.Min(Block, target - _written);
            Render(count);
        }
    }

    /// <summary>Writes the file's header with its length and flushes; later frames are not recorded.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        _stream.Flush();
        _stream.Position = 0;
        _stream.Write(WavFile.Float32Header((int)Math.Min(int.MaxValue / 4, _written), SampleRate));
        _stream.Flush();
    }

    /// <summary>One line that says what the recording holds: its length, its peak, the voices and how often each sound started.</summary>
    public string Summary(string where)
    {
        var text = new StringBuilder();
        var peakDb = 20.0 * Math.Log10(Math.Max(Peak, 1e-6f));
        text.Append(CultureInfo.InvariantCulture, $"Sound mix: {_written / (double)SampleRate:0.0} s written to {where}; peak {Peak:0.000} ({peakDb:0.0} dBFS), {ClippedSamples} samples over full scale; before the limiter {BusPeak:0.000}, {LimitedSamples} samples bent; at most {MostVoices} voices at once (limit {SoundMixer.VoiceLimit}); started:");
        var any = false;
        foreach (var cue in AllCues)
        {
            if (_starts[(int)cue] > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $" {cue} {_starts[(int)cue]},");
                any = true;
            }
        }

        if (any)
        {
            text.Length--;
        }
        else
        {
            text.Append(" nothing");
        }

        return text.ToString();
    }

    public void Dispose()
    {
        Finish();
        if (_ownsStream)
        {
            _stream.Dispose();
        }
    }

    private int CountPlaying()
    {
        var playing = 0;
        foreach (var on in _playing)
        {
            playing += on ? 1 : 0;
        }

        return playing;
    }

    private void Render(int count)
    {
        var block = _block.AsSpan(0, count);
        block.Clear();
        if (_loop.Length > 0 && _musicVolume > 0f)
        {
            for (var i = 0; i < count; i++)
            {
                block[i] += _loop[_loopAt] * _musicVolume;
                _loopAt = _loopAt + 1 == _loop.Length ? 0 : _loopAt + 1;
            }
        }
        else if (_loop.Length > 0)
        {
            _loopAt = (int)((_loopAt + (long)count) % _loop.Length);
        }

        for (var c = 0; c < _sounds.Length; c++)
        {
            var sound = _sounds[c];
            for (var v = 0; v < SoundMixer.VoicesPerSound; v++)
            {
                if (_playing[c, v])
                {
                    MixVoice(block, sound, c, v);
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            var bus = block[i] * DeviceCentreGain;
            var busSize = MathF.Abs(bus);
            BusPeak = MathF.Max(BusPeak, busSize);
            LimitedSamples += busSize > SoundLimiter.Threshold ? 1 : 0;
            var sample = SoundLimiter.Apply(bus) * _master;
            var size = MathF.Abs(sample);
            Peak = MathF.Max(Peak, size);
            ClippedSamples += size > FullScale ? 1 : 0;
            BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(i * 4), sample);
        }

        if (!_finished)
        {
            _stream.Write(_bytes, 0, count * 4);
        }

        _written += count;
    }

    /// <summary>Adds one voice into the block, reading its sound at its pitch (between two samples, in proportion).</summary>
    private void MixVoice(Span<float> block, float[] sound, int c, int v)
    {
        var position = _position[c, v];
        var step = _step[c, v];
        var volume = _volume[c, v];
        var last = sound.Length - 1;
        for (var i = 0; i < block.Length; i++)
        {
            if (position >= last)
            {
                _playing[c, v] = false;
                break;
            }

            var at = (int)position;
            var part = (float)(position - at);
            block[i] += (sound[at] + ((sound[at + 1] - sound[at]) * part)) * volume;
            position += step;
        }

        _position[c, v] = position;
    }

    private static float[] ToFloat(short[] pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / 32768f;
        }

        return samples;
    }
}
