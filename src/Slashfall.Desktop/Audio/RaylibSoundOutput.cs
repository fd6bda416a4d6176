using System.Runtime.InteropServices;
using Raylib_cs;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The mix through Raylib's audio device: each sound loaded once with aliases for its other voices;
/// each place's music as a looping stream, so the loop runs on from its end into its start with no
/// gap; the device's mixed output through the <see cref="SoundLimiter"/>. Without a sound device it stays silent, saying so once, and never asks the library for one
/// (asking where there is none floods the console).
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    /// <summary>
    /// Frames of music queued ahead, in each of the stream's two halves: half a second, so a slow
    /// frame (a level loading, a software-drawn window) does not starve the loop.
    /// </summary>
    private const int MusicBufferFrames = SoundSynth.SampleRate / 2;

    private readonly Sound[,] _voices;
    private readonly Dictionary<string, MusicLoop> _music = [];
    private readonly bool _opened;
    private MusicLoop? _playing;

    public RaylibSoundOutput()
    {
        var cues = Enum.GetValues<SoundCue>();
        _voices = new Sound[cues.Length, SoundMixer.VoicesPerSound];
        if (!SoundDevice.Likely())
        {
            Log.Info(SoundDevice.NoneLine);
            return;
        }

        Raylib.InitAudioDevice();
        _opened = true;
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Info(SoundDevice.NoneLine);
            return;
        }

        Raylib.AttachAudioMixedProcessor(&SoundLimiter.OnDeviceMix);
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        foreach (var cue in cues)
        {
            var source = LoadSound(SoundSynth.Effect(cue));
            _voices[(int)cue, 0] = source;
            for (var v = 1; v < SoundMixer.VoicesPerSound; v++)
            {
                _voices[(int)cue, v] = Raylib.LoadSoundAlias(source);
            }
        }
    }

    public bool Ready { get; }

    public bool IsPlaying(SoundCue cue, int voice) => Ready && Raylib.IsSoundPlaying(_voices[(int)cue, voice]);

    public void Start(SoundCue cue, int voice, float volume, float pitch)
    {
        var sound = _voices[(int)cue, voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Stop(SoundCue cue, int voice) => Raylib.StopSound(_voices[(int)cue, voice]);

    public void PlayMusic(string theme)
    {
        if (_playing is { } old)
        {
            Raylib.StopMusicStream(old.Music);
        }

        if (!_music.TryGetValue(theme, out var loop))
        {
            loop = new MusicLoop(SoundSynth.Music(theme));
            _music[theme] = loop;
        }

        _playing = loop;
        Raylib.PlayMusicStream(loop.Music);
    }

    public void SetMusicVolume(float volume)
    {
        if (_playing is { } loop)
        {
            Raylib.SetMusicVolume(loop.Music, volume);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Advance(double now)
    {
        if (_playing is { } loop)
        {
            Raylib.UpdateMusicStream(loop.Music);
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            for (var c = 0; c < _voices.GetLength(0); c++)
            {
                for (var v = 1; v < SoundMixer.VoicesPerSound; v++)
                {
                    Raylib.UnloadSoundAlias(_voices[c, v]);
                }

                Raylib.UnloadSound(_voices[c, 0]);
            }

            foreach (var loop in _music.Values)
            {
                loop.Dispose();
            }

            Raylib.DetachAudioMixedProcessor(&SoundLimiter.OnDeviceMix);
        }

        if (_opened)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static Sound LoadSound(short[] pcm)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Pcm16(pcm, SoundSynth.SampleRate));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>
    /// One place's loop as a stream. The stream reads its WAV bytes where they lie for as long as it
    /// plays, so they are kept in memory of our own that never moves, freed after the stream.
    /// </summary>
    private sealed class MusicLoop : IDisposable
    {
        private readonly byte* _bytes;

        public Music Music;

        public MusicLoop(short[] pcm)
        {
            var wav = WavFile.Pcm16(pcm, SoundSynth.SampleRate);
            _bytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_bytes, wav.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _bytes, wav.Length);
            }

            Music.Looping = true;
        }

        public void Dispose()
        {
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(_bytes);
        }
    }
}
