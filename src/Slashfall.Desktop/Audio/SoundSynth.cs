using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// Every sound of the game made here, from oscillators, noise and envelopes: no sound files. Mono
/// 16-bit samples at <see cref="SampleRate"/>. The same cue always gives the same samples.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Bars in one turn of a place's music.</summary>
    private const int Bars = 8;

    public static short[] Effect(SoundCue cue) => cue switch
    {
        SoundCue.Cut => Slice(0.24f, 1f),
        SoundCue.CutHeavy => Mix(Slice(0.42f, 0.6f), Thump(0.45f, 70f, 0.9f)),
        SoundCue.BodyFall => Thump(0.28f, 95f, 0.8f),
        SoundCue.Combo => Blips([880f, 1175f, 1568f], 0.07f, 0.5f),
        SoundCue.Coin => Blips([1319f, 1976f], 0.09f, 0.45f),
        SoundCue.UiClick => Blips([1400f], 0.035f, 0.35f),
        SoundCue.Laser => Zap(0.35f),
        SoundCue.MissileLaunch => Whoosh(0.6f),
        SoundCue.Explosion => Mix(Rumble(1.1f), Thump(0.6f, 55f, 1f)),
        SoundCue.LevelComplete => Blips([523f, 659f, 784f, 1047f], 0.14f, 0.5f, sustain: 0.5f),
        SoundCue.LevelFailed => Blips([392f, 330f, 262f], 0.2f, 0.45f, sustain: 0.4f),
        SoundCue.HeroHit => Mix(Hurt(0.5f), Thump(0.3f, 90f, 1f), 0.8f, 0.35f),
        SoundCue.LaserOff => PowerDown(0.55f),
        _ => [],
    };

    /// <summary>
    /// A loop of music for a place: "night" a slow minor arpeggio over a low pulse, "dojo" a calm
    /// pentatonic line over a soft drum, "warehouse" a driving minor riff on a four-to-the-floor
    /// kick, anything else a relaxed beat with a warm bass and chords: eight whole bars, 18 to 25
    /// seconds. What rings on past the last bar (the last chord's release, the last hat) is laid over
    /// the first samples, so the loop played end to start is one continuous wave, with no step at
    /// the seam.
    /// </summary>
    public static short[] Music(string theme)
    {
        var (score, loop) = MusicScore(theme, turns: 1);
        for (var i = loop; i < score.Length; i++)
        {
            score[i - loop] += score[i];
        }

        return ToPcm(score.AsSpan(0, loop), 0.9f);
    }

    /// <summary>
    /// A place's music played <paramref name="turns"/> times over without a break, before it is
    /// folded into a loop or scaled: the samples (with room at the end for the last notes to ring
    /// out) and the length of one turn.
    /// </summary>
    internal static (float[] Samples, int Loop) MusicScore(string theme, int turns)
    {
        var style = MusicStyle.For(theme);
        var beat = 60f / style.Bpm;
        var length = (int)(Bars * 4 * beat * SampleRate);

        // Room past the end for the notes still ringing there.
        var score = new float[(turns * length) + (2 * SampleRate)];
        for (var turn = 0; turn < turns; turn++)
        {
            Turn(style, score.AsSpan(turn * length));
        }

        return (score, length);
    }

    /// <summary>One turn of a place's music and its chords, in the style's order.</summary>
    private static void Turn(MusicStyle style, Span<float> mix)
    {
        var beat = 60f / style.Bpm;
        for (var bar = 0; bar < Bars; bar++)
        {
            var start = bar * 4 * beat;
            var root = 110f * Semitones(style.Roots[bar]);
            var third = style.Thirds[bar];

            // Bass on the beats.
            for (var b = 0; b < 4; b++)
            {
                Note(mix, start + (b * beat), beat * 0.9f, root * 0.5f, style.Bass, Wave.Soft, attack: 0.01f, release: 0.25f);
            }

            // A soft chord under the bar.
            foreach (var step in (ReadOnlySpan<int>)[0, third, 7])
            {
                Note(mix, start, 4 * beat, root * 2f * Semitones(step), 0.05f, Wave.Soft, attack: 0.4f, release: 0.8f);
            }

            // An arpeggio of eighth notes over it; 3 and 15 in the pattern stand for the bar's third.
            for (var e = 0; e < 8; e++)
            {
                var note = style.Pattern[e];
                var pitch = note == 3 ? third : note == 15 ? third + 12 : note;
                Note(mix, start + (e * beat * 0.5f), beat * 0.45f, root * 2f * Semitones(pitch), style.Arpeggio, Wave.Pluck, attack: 0.005f, release: 0.2f);
            }

            // Drums: the kick on one and three (or every beat), the snare on two and four, hats on the eighths.
            for (var b = 0; b < 4; b++)
            {
                var t = start + (b * beat);
                if (b % 2 == 0 || style.KickEveryBeat)
                {
                    Kick(mix, t, style.Kick);
                }

                if (b % 2 == 1 && (style.SnareEveryBar || bar % 2 == 1) && style.Snare > 0f)
                {
                    Snare(mix, t, style.Snare);
                }

                Hat(mix, t, style.Hat);
                Hat(mix, t + (beat * 0.5f), style.Hat * 0.7f);
            }
        }

    }

    /// <summary>What makes one place's loop its own: tempo, chords, the arpeggio's shape and the drums.</summary>
    private sealed record MusicStyle(
        float Bpm, int[] Roots, int[] Thirds, int[] Pattern, float Bass, float Arpeggio, float Kick, bool KickEveryBeat, float Snare, bool SnareEveryBar, float Hat)
    {
        public static MusicStyle For(string theme) => theme switch
        {
            "night" => new(84f, [0, 0, -4, -4, -7, -7, -2, -2], [3, 3, 4, 4, 3, 3, 4, 4], [0, 7, 12, 7, 3, 7, 12, 15], 0.22f, 0.07f, 0.35f, false, 0.16f, false, 0.05f),
            // Pentatonic steps only (0, 2, 7, 9, 12, 14): a line that never leans on a half step.
            "dojo" => new(78f, [0, 0, 5, 5, -2, -2, 0, 0], [4, 4, 4, 4, 4, 4, 4, 4], [12, 9, 7, 2, 0, 2, 7, 9], 0.18f, 0.08f, 0.3f, false, 0f, false, 0.03f),
            "warehouse" => new(108f, [0, 0, -2, -2, -4, -4, -5, -5], [3, 3, 3, 3, 4, 4, 3, 3], [0, 0, 12, 0, 7, 0, 12, 3], 0.26f, 0.055f, 0.42f, true, 0.17f, true, 0.06f),
            _ => new(96f, [0, -4, 3, -2, 0, -4, 3, -2], [3, 4, 4, 4, 3, 4, 4, 4], [12, 7, 3, 7, 12, 15, 12, 7], 0.22f, 0.06f, 0.45f, false, 0.16f, true, 0.05f),
        };
    }

    private enum Wave
    {
        Soft,
        Pluck,
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    private static void Note(Span<float> mix, float start, float duration, float frequency, float volume, Wave wave, float attack, float release)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((duration + release) * SampleRate);
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = Math.Min(1f, t / attack) * (t < duration ? 1f : MathF.Max(0f, 1f - ((t - duration) / release)));
            var phase = MathF.Tau * frequency * t;
            var sample = wave == Wave.Soft
                ? MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase))
                : (MathF.Sin(phase) + (0.5f * MathF.Sin(2f * phase)) + (0.2f * MathF.Sin(3f * phase))) * MathF.Exp(-t * 6f);
            mix[first + i] += sample * envelope * volume;
        }
    }

    private static void Kick(Span<float> mix, float start, float volume)
    {
        var first = (int)(start * SampleRate);
        var phase = 0f;
        for (var i = 0; i < SampleRate / 4 && first + i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += MathF.Tau * (45f + (120f * MathF.Exp(-t * 30f))) / SampleRate;
            mix[first + i] += MathF.Sin(phase) * MathF.Exp(-t * 14f) * volume;
        }
    }

    private static void Snare(Span<float> mix, float start, float volume)
    {
        var noise = new Noise(7);
        var first = (int)(start * SampleRate);
        for (var i = 0; i < SampleRate / 5 && first + i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            mix[first + i] += ((noise.Next() * 0.8f) + (0.4f * MathF.Sin(MathF.Tau * 190f * t))) * MathF.Exp(-t * 22f) * volume;
        }
    }

    private static void Hat(Span<float> mix, float start, float volume)
    {
        var noise = new Noise(3);
        var first = (int)(start * SampleRate);
        var last = 0f;
        for (var i = 0; i < SampleRate / 20 && first + i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            var n = noise.Next();
            mix[first + i] += (n - last) * MathF.Exp(-t * 80f) * volume;
            last = n;
        }
    }

    /// <summary>A blade through a body: a bright swish of noise sweeping down, over a short metallic ring.</summary>
    private static short[] Slice(float seconds, float brightness)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(11);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var cutoff = 0.05f + (0.5f * brightness * MathF.Exp(-t * 14f));
            low += (noise.Next() - low) * cutoff;
            var swish = low * MathF.Exp(-t * 11f) * Math.Min(1f, t * 300f);
            var ring = (MathF.Sin(MathF.Tau * 2350f * t) + (0.6f * MathF.Sin(MathF.Tau * 3720f * t))) * MathF.Exp(-t * 18f) * 0.25f * brightness;
            samples[i] = (swish * 1.6f) + ring;
        }

        return ToPcm(samples, 0.8f);
    }

    private static short[] Thump(float seconds, float frequency, float volume)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(5);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += MathF.Tau * frequency * (1f + MathF.Exp(-t * 25f)) / SampleRate;
            samples[i] = ((MathF.Sin(phase) * MathF.Exp(-t * 9f)) + (noise.Next() * 0.3f * MathF.Exp(-t * 60f))) * volume;
        }

        return ToPcm(samples, 0.9f);
    }

    private static short[] Blips(float[] frequencies, float each, float volume, float sustain = 0f)
    {
        var total = (each * frequencies.Length) + sustain + 0.05f;
        var samples = new float[(int)(total * SampleRate)];
        for (var n = 0; n < frequencies.Length; n++)
        {
            var length = n == frequencies.Length - 1 ? each + sustain : each;
            Note(samples, n * each, length, frequencies[n], volume, Wave.Pluck, attack: 0.003f, release: 0.04f);
        }

        return ToPcm(samples, 1f);
    }

    /// <summary>
    /// The hero taking a blow: a short crack, then a grunt, a buzz falling from about 230 to 140 Hz
    /// sung through two vowel resonances (an "uh"), closing as it fades; sat over a low thump by the
    /// caller. So it reads as the hero hurt, not as another explosion or a body falling.
    /// </summary>
    private static short[] Hurt(float seconds)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(21);
        var phase = 0f;
        var low = new Resonance(620f, 4f);
        var high = new Resonance(1150f, 5f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (140f + (90f * MathF.Exp(-t * 7f))) / SampleRate;
            var saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            var voice = (low.Next(saw) + (0.5f * high.Next(saw))) * Math.Min(1f, t * 120f) * MathF.Exp(-t * 7f);
            var crack = noise.Next() * MathF.Exp(-t * 70f);
            samples[i] = voice + (crack * 0.6f);
        }

        return ToPcm(samples, 0.85f);
    }

    /// <summary>A beam switched off for good: its hum slides down and fades out, like a machine spinning down.</summary>
    private static short[] PowerDown(float seconds)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var left = 1f - (t / seconds);

            // From the zap's own hum (140 Hz) an octave and more down, wobbling slower as it goes.
            phase += ((140f * ((0.25f + (0.75f * left * left)))) + (20f * left * MathF.Sin(MathF.Tau * 12f * left * t))) / SampleRate;
            var saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            samples[i] = saw * Math.Min(1f, t * 80f) * left * left;
        }

        return ToPcm(samples, 0.6f);
    }

    private static short[] Zap(float seconds)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (140f + (40f * MathF.Sin(MathF.Tau * 18f * t))) / SampleRate;
            var saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            samples[i] = saw * 0.35f * Math.Min(1f, t * 60f) * MathF.Max(0f, 1f - (t / seconds));
        }

        return ToPcm(samples, 0.7f);
    }

    private static short[] Whoosh(float seconds)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(9);
        var low = 0f;
        var last = 0f;
        var blocked = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var rise = t / seconds;
            low += (noise.Next() - low) * (0.02f + (0.25f * rise));

            // Without what is too low to hear (the filtered noise wanders below 20 Hz), which would only take headroom.
            var sample = low * MathF.Sin(MathF.PI * rise) * 1.5f;
            blocked = sample - last + (0.995f * blocked);
            last = sample;
            samples[i] = blocked;
        }

        return ToPcm(samples, 0.8f);
    }

    private static short[] Rumble(float seconds)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(13);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            low += (noise.Next() - low) * (0.03f + (0.2f * MathF.Exp(-t * 8f)));
            samples[i] = low * MathF.Exp(-t * 3.2f) * 2.2f * Math.Min(1f, t * 400f);
        }

        return ToPcm(samples, 1f);
    }

    /// <summary>Two sounds at once, each at a share of its level (by default a little over half, so the two together rarely reach full scale).</summary>
    private static short[] Mix(short[] a, short[] b, float aShare = 0.6f, float bShare = 0.6f)
    {
        var result = new short[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            var sum = ((i < a.Length ? a[i] : 0) * aShare) + ((i < b.Length ? b[i] : 0) * bShare);
            result[i] = (short)Math.Clamp(sum, -short.MaxValue, short.MaxValue);
        }

        return result;
    }

    /// <summary>To 16-bit samples, scaled so the loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    private static short[] ToPcm(ReadOnlySpan<float> samples, float peak)
    {
        var loudest = 1e-6f;
        foreach (var s in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        var scale = peak * short.MaxValue / loudest;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(samples[i] * scale, -short.MaxValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A band-pass filter that rings at one frequency (a state-variable filter): one resonance of a voice.</summary>
    private struct Resonance(float frequency, float q)
    {
        private readonly float _f = 2f * MathF.Sin(MathF.PI * frequency / SampleRate);
        private readonly float _damping = 1f / q;
        private float _low;
        private float _band;

        public float Next(float input)
        {
            _low += _f * _band;
            var high = input - _low - (_damping * _band);
            _band += _f * high;
            return _band;
        }
    }

    /// <summary>White noise in -1..1 from a fixed seed (the same sound every run).</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
