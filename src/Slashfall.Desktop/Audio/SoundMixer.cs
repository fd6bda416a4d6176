using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The game's mix, the same whether it goes to the sound device or into a recording: the sounds
/// the scene asks for (<see cref="SoundCues"/>) played from <see cref="VoicesPerSound"/> voices per
/// sound, at most <see cref="VoiceLimit"/> at once (then a sound asked again starts over on its own
/// oldest voice, and a big hit takes the voice of a small sound rather than go unheard), each a little higher or lower than the last, the same sound asked
/// twice in one frame played once; a music loop for the place the level is set in (its
/// atmosphere's music); the music and the sounds that start under a big hit ducked by about 6 dB
/// (<see cref="SoundMix"/>), the music further while paused and while an ad shows, easing down and
/// back up over a few frames rather than jumping; everything silent while the window is out of
/// focus; volumes from the stored settings "settings_music_volume" and "settings_effects_volume".
/// Allocates nothing once each place's music has been made. Main thread only.
/// </summary>
internal sealed class SoundMixer
{
    public const int VoiceLimit = 12;
    public const int VoicesPerSound = 4;

    /// <summary>The music's level at full volume setting, under the sounds.</summary>
    public const float MusicLevel = 0.55f;

    /// <summary>Pitch of a play: 1 ± this share, drawn afresh each time.</summary>
    public const float PitchSpread = 0.06f;

    /// <summary>How fast the music's duck closes and opens, in volume share per real second (6 dB in 50 ms down, 200 ms up).</summary>
    private const float DuckDownRate = 10f;
    private const float DuckUpRate = 2.5f;

    private const string MusicKey = "settings_music_volume";
    private const string EffectsKey = "settings_effects_volume";

    private static readonly SoundCue[] AllCues = Enum.GetValues<SoundCue>();

    private readonly ISoundOutput _output;
    private readonly IStoredSettings? _settings;
    private readonly int[] _nextVoice = new int[AllCues.Length];
    private readonly Random _pitch = new(17);
    private readonly SoundRequest[] _batch = new SoundRequest[SoundCues.Capacity];
    private string _theme = "";
    private double _duckUntil;
    private double _lastNow = double.NaN;
    private float _musicDuck = 1f;
    private float _musicVolume = 0.8f;
    private float _effectsVolume = 1f;
    private int _framesToSettingsRead;
    private bool _wasComplete;
    private bool _wasFailed;
    private GameObject? _complete;
    private GameObject? _fail;
    private Scene? _scene;

    /// <param name="output">The device, or a recording.</param>
    /// <param name="settings">Where the volumes are stored; null: the game's own stored settings.</param>
    public SoundMixer(ISoundOutput output, IStoredSettings? settings = null)
    {
        _output = output;
        _settings = settings;
    }

    /// <summary>Plays what the scene asked for this frame and keeps the music right; once a frame, at real time <paramref name="now"/>.</summary>
    public void Update(Scene scene, bool focused, double now)
    {
        var cues = SoundCues.Of(scene);
        if (!_output.Ready)
        {
            while (cues.TryTake(out _))
            {
            }

            return;
        }

        _output.Advance(now);
        var elapsed = double.IsNaN(_lastNow) ? 0f : (float)Math.Max(0.0, now - _lastNow);
        _lastNow = now;
        _output.SetMasterVolume(focused ? 1f : 0f);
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
        UpdateMusic(theme.Length == 0 ? "rooftop" : theme, scene, now, elapsed);
    }

    /// <summary>How many voices sound now.</summary>
    public int PlayingCount()
    {
        var playing = 0;
        foreach (var cue in AllCues)
        {
            for (var v = 0; v < VoicesPerSound; v++)
            {
                playing += _output.IsPlaying(cue, v) ? 1 : 0;
            }
        }

        return playing;
    }

    private void Play(in SoundRequest request, double now)
    {
        var cue = request.Cue;
        var index = (int)cue;
        if ((uint)index >= (uint)_nextVoice.Length)
        {
            return;
        }

        var voice = _nextVoice[index];
        if (PlayingCount() >= VoiceLimit && !_output.IsPlaying(cue, voice))
        {
            // All voices sound: the sound starts again on its own oldest voice if one sounds, a big
            // hit takes a small sound's, and anything else goes unheard.
            if (OldestPlaying(cue) is >= 0 and var own)
            {
                voice = own;
            }
            else if (!(SoundMix.IsBigHit(cue) && StopOneSmallSound()))
            {
                return;
            }
        }

        _nextVoice[index] = (voice + 1) % VoicesPerSound;
        var big = SoundMix.IsBigHit(cue);
        var volume = SoundMix.StartVolume(request.Cue, request.Volume, now < _duckUntil) * SoundMix.Level(request.Cue);

        // A few percent up or down each time, so a run of the same sound does not grate.
        var pitch = 1f - PitchSpread + ((float)_pitch.NextDouble() * 2f * PitchSpread);
        _output.Start(request.Cue, voice, Math.Clamp(volume * _effectsVolume, 0f, 1f), pitch);
        if (big)
        {
            _duckUntil = now + SoundMix.DuckSeconds;
        }
    }

    /// <summary>The voice of <paramref name="cue"/> that started longest ago and still sounds; -1 when none does.</summary>
    private int OldestPlaying(SoundCue cue)
    {
        // Voices are taken in turn, so from the next one round, the first that sounds is the oldest.
        var next = _nextVoice[(int)cue];
        for (var k = 0; k < VoicesPerSound; k++)
        {
            var voice = (next + k) % VoicesPerSound;
            if (_output.IsPlaying(cue, voice))
            {
                return voice;
            }
        }

        return -1;
    }

    /// <summary>Makes room for a big hit: stops one playing voice of a small sound; false when none plays.</summary>
    private bool StopOneSmallSound()
    {
        foreach (var cue in AllCues)
        {
            if (SoundMix.IsBigHit(cue))
            {
                continue;
            }

            for (var v = 0; v < VoicesPerSound; v++)
            {
                if (_output.IsPlaying(cue, v))
                {
                    _output.Stop(cue, v);
                    return true;
                }
            }
        }

        return false;
    }

    private void UpdateMusic(string theme, Scene scene, double now, float elapsed)
    {
        if (theme != _theme)
        {
            _theme = theme;
            _output.PlayMusic(theme);
        }

        // Eased, so the duck is heard as the music leaning back, not as a click.
        var target = SoundMix.MusicDuck(scene.TimeScales.Paused || AdShowing(scene), now < _duckUntil);
        _musicDuck = target < _musicDuck
            ? MathF.Max(target, _musicDuck - (DuckDownRate * elapsed))
            : MathF.Min(target, _musicDuck + (DuckUpRate * elapsed));
        _output.SetMusicVolume(_musicVolume * MusicLevel * _musicDuck);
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
        var settings = _settings ?? GameServices.Current.Settings;
        _musicVolume = Math.Clamp(settings.GetFloat(MusicKey, 0.8f), 0f, 1f);
        _effectsVolume = Math.Clamp(settings.GetFloat(EffectsKey, 1f), 0f, 1f);
    }
}
