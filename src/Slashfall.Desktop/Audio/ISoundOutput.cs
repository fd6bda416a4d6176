using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// Where the mix goes: the sound device, or a recording of what the device would play
/// (<see cref="MixdownOutput"/>). Each sound has <see cref="SoundMixer.VoicesPerSound"/> voices,
/// told by number; the <see cref="SoundMixer"/> decides which voice plays, how loud and how high,
/// and the output only carries that out. Main thread only.
/// </summary>
internal interface ISoundOutput : IDisposable
{
    /// <summary>Plays real sound (false: no device; everything asked is dropped).</summary>
    bool Ready { get; }

    /// <summary>The voice is still sounding.</summary>
    bool IsPlaying(SoundCue cue, int voice);

    /// <summary>Starts the voice from the beginning of its sound (again, if it was playing).</summary>
    void Start(SoundCue cue, int voice, float volume, float pitch);

    void Stop(SoundCue cue, int voice);

    /// <summary>Loops this place's music from its start, instead of whatever loop played before.</summary>
    void PlayMusic(string theme);

    void SetMusicVolume(float volume);

    /// <summary>The share of everything that is heard (0 while the window is out of focus).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Real time has reached <paramref name="now"/> seconds: keep the music fed, or render up to it.</summary>
    void Advance(double now);
}
