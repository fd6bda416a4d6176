using System.Buffers.Binary;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The game's sound through the audio device: the sounds the scene asks for (<see cref="SoundCues"/>)
/// played from a few voices per sound, at most <see cref="VoiceLimit"/> at once (a big hit takes the
/// voice of a small sound rather than go unheard), each a little higher or lower than the last, the
/// same sound asked twice in one frame played once; a music loop for the place the level is set in
/// (its atmosphere's music); the music and the sounds that start under a big hit ducked by about
/// 6 dB (<see cref="SoundMix"/>), the music further while paused and while an ad shows; everything silent while the
/// window is not in focus; volumes from the stored settings "settings_music_volume" and
/// "settings_effects_volume". Without a sound device the game runs silent, saying so once.
/// </summary>
internal sealed class GameAudio : IDisposable
{
    public const int VoiceLimit = 12;
    private const int VoicesPerSound = 4;
    private const string MusicKey = "settings_music_volume";
    private const string EffectsKey = "settings_effects_volume";

    private readonly Dictionary<SoundCue, Voices> _sounds = [];
    private readonly Dictionary<string, Sound> _music = [];
    private readonly Random _pitch = new(17);
    private readonly SoundRequest[] _batch = new SoundRequest[SoundCues.Capacity];
    private readonly bool _ready;
    private readonly bool _opened;
    private string _theme = "";
    private Sound _playing;
    private bool _hasMusic;
    private double _duckUntil;
    private float _musicVolume = 0.8f;
    private float _effectsVolume = 1f;
    private int _framesToSettingsRead;
    private bool _wasComplete;
    private bool _wasFailed;
    private GameObject? _complete;
    private GameObject? _fail;
    private Scene? _scene;

    public GameAudio()
    {
        // Asking the sound library for a device where there is none floods the console: look first.
        if (!SoundDeviceLikely())
        {
            Log.Info("Audio: no sound device here; the game runs silent");
            return;
        }

        Raylib.InitAudioDevice();
        _opened = true;
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Info("Audio: no sound device here; the game runs silent");
            return;
        }

        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            _sounds[cue] = new Voices(Load(SoundSynth.Effect(cue)));
        }
    }

    /// <summary>Plays what the scene asked for this frame and keeps the music right; once a frame.</summary>
    public void Update(Scene scene, bool focused, double now)
    {
        var cues = SoundCues.Of(scene);
        if (!_ready)
        {
            while (cues.TryTake(out _))
            {
            }

            return;
        }

        Raylib.SetMasterVolume(focused ? 1f : 0f);
        ReadVolumes();
        WatchEnds(scene);
        var count = 0;
        while (count < _batch.Length && cues.TryTake(out var request))
        {
            _batch[count++] = request;
        }

        count = SoundMix.Merge(_batch.AsSpan(0, count));
        for (var i = 0; i < count; i++)
        {
            Play(_batch[i], now);
        }

        var theme = scene.GetSystem<RenderWorld>()?.Atmosphere?.music ?? "";
        UpdateMusic(theme.Length == 0 ? "rooftop" : theme, scene, now);
    }

    public void Dispose()
    {
        if (!_ready)
        {
            if (_opened)
            {
                Raylib.CloseAudioDevice();
            }

            return;
        }

        foreach (var voices in _sounds.Values)
        {
            voices.Unload();
        }

        foreach (var music in _music.Values)
        {
            Raylib.UnloadSound(music);
        }

        Raylib.CloseAudioDevice();
    }

    private void Play(in SoundRequest request, double now)
    {
        var big = SoundMix.IsBigHit(request.Cue);
        if (!_sounds.TryGetValue(request.Cue, out var voices) || (PlayingCount() >= VoiceLimit && !(big && StopOneSmallSound())))
        {
            return;
        }

        var voice = voices.Next();
        var volume = SoundMix.StartVolume(request.Cue, request.Volume, now < _duckUntil);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume * _effectsVolume, 0f, 1f));

        // A few percent up or down each time, so a run of the same sound does not grate.
        Raylib.SetSoundPitch(voice, 0.94f + ((float)_pitch.NextDouble() * 0.12f));
        Raylib.PlaySound(voice);
        if (big)
        {
            _duckUntil = now + SoundMix.DuckSeconds;
        }
    }

    /// <summary>Makes room for a big hit: stops one playing voice of a small sound; false when none plays.</summary>
    private bool StopOneSmallSound()
    {
        foreach (var (cue, voices) in _sounds)
        {
            if (!SoundMix.IsBigHit(cue) && voices.StopOne())
            {
                return true;
            }
        }

        return false;
    }

    private int PlayingCount()
    {
        var playing = 0;
        foreach (var voices in _sounds.Values)
        {
            playing += voices.Playing();
        }

        return playing;
    }

    private void UpdateMusic(string theme, Scene scene, double now)
    {
        if (theme != _theme || !_hasMusic)
        {
            if (_hasMusic)
            {
                Raylib.StopSound(_playing);
            }

            _theme = theme;
            if (!_music.TryGetValue(theme, out _playing))
            {
                _playing = Load(SoundSynth.Music(theme));
                _music[theme] = _playing;
            }

            _hasMusic = true;
        }

        // The loop starts again as soon as it ends.
        if (!Raylib.IsSoundPlaying(_playing))
        {
            Raylib.PlaySound(_playing);
        }

        var duck = SoundMix.MusicDuck(scene.TimeScales.Paused || AdShowing(scene), now < _duckUntil);
        Raylib.SetSoundVolume(_playing, _musicVolume * 0.55f * duck);
    }

    /// <summary>The level's end panels: a jingle when one appears.</summary>
    private void WatchEnds(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _complete = scene.Find("Complete");
            _fail = scene.Find("Fail");
        }

        var complete = _complete?.ActiveInHierarchy == true;
        var failed = _fail?.ActiveInHierarchy == true;
        if (complete && !_wasComplete)
        {
            SoundCues.Of(scene).Play(SoundCue.LevelComplete, default);
        }

        if (failed && !_wasFailed)
        {
            SoundCues.Of(scene).Play(SoundCue.LevelFailed, default);
        }

        _wasComplete = complete;
        _wasFailed = failed;
    }

    private static bool AdShowing(Scene scene) => scene.GetSystem<Slashfall.Services.Ads.HudAdPresenter>() is { ShowingFullscreen: true };

    private void ReadVolumes()
    {
        // The store is read now and then, not every frame: the settings screen writes as a slider moves.
        if (--_framesToSettingsRead > 0)
        {
            return;
        }

        _framesToSettingsRead = 20;
        var settings = GameServices.Current.Settings;
        _musicVolume = Math.Clamp(settings.GetFloat(MusicKey, 0.8f), 0f, 1f);
        _effectsVolume = Math.Clamp(settings.GetFloat(EffectsKey, 1f), 0f, 1f);
    }

    /// <summary>
    /// On Linux, a sound card under /dev/snd or a sound server's socket; elsewhere the library is
    /// simply asked. A machine without either (a build server, a container) runs silent.
    /// </summary>
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static unsafe Sound Load(short[] pcm)
    {
        var bytes = WavBytes(pcm);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>A mono 16-bit WAV file of the samples, in memory.</summary>
    internal static byte[] WavBytes(short[] pcm)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SoundSynth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SoundSynth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], pcm[i]);
        }

        return bytes;
    }

    /// <summary>One sound and a few aliases of it, taken in turn, so it can play over itself.</summary>
    private sealed class Voices
    {
        private readonly Sound _source;
        private readonly Sound[] _voices = new Sound[VoicesPerSound];
        private int _next;

        public Voices(Sound source)
        {
            _source = source;
            _voices[0] = source;
            for (var i = 1; i < VoicesPerSound; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(source);
            }
        }

        public Sound Next()
        {
            var voice = _voices[_next];
            _next = (_next + 1) % VoicesPerSound;
            return voice;
        }

        /// <summary>Stops one of this sound's playing voices; false when none plays.</summary>
        public bool StopOne()
        {
            foreach (var voice in _voices)
            {
                if (Raylib.IsSoundPlaying(voice))
                {
                    Raylib.StopSound(voice);
                    return true;
                }
            }

            return false;
        }

        public int Playing()
        {
            var count = 0;
            foreach (var voice in _voices)
            {
                count += Raylib.IsSoundPlaying(voice) ? 1 : 0;
            }

            return count;
        }

        public void Unload()
        {
            for (var i = 1; i < VoicesPerSound; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }

            Raylib.UnloadSound(_source);
        }
    }
}
