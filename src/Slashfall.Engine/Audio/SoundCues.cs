using System.Numerics;

namespace Slashfall.Engine.Audio;

/// <summary>One request to play a sound: what, where in the world (for loudness) and how loud.</summary>
public readonly record struct SoundRequest(SoundCue Cue, Vector3 At, float Volume);

/// <summary>
/// The sounds the game asked for this frame, queued for whoever plays them (the desktop's audio),
/// which takes them once per frame. The queue is a fixed ring: asking allocates nothing, and a
/// frame that asks for more than it holds drops the oldest. Headless, nobody takes them and the
/// queue simply wraps. Main thread only.
/// </summary>
public sealed class SoundCues : ISceneSystem
{
    /// <summary>Most requests kept between two takes.</summary>
    public const int Capacity = 32;

    private static readonly Func<Scene, SoundCues> Create = static _ => new SoundCues();

    private readonly SoundRequest[] _queue = new SoundRequest[Capacity];
    private int _start;
    private int _count;

    public int Order => 960;

    /// <summary>Requests waiting to be played.</summary>
    public int Pending => _count;

    /// <summary>The scene's sound queue, made on first use.</summary>
    public static SoundCues Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Asks for <paramref name="cue"/> at <paramref name="at"/>.</summary>
    public void Play(SoundCue cue, Vector3 at, float volume = 1f)
    {
        if (_count == Capacity)
        {
            _start = (_start + 1) % Capacity;
            _count--;
        }

        _queue[(_start + _count) % Capacity] = new SoundRequest(cue, at, volume);
        _count++;
    }

    /// <summary>Takes the oldest waiting request; false when none is left.</summary>
    public bool TryTake(out SoundRequest request)
    {
        if (_count == 0)
        {
            request = default;
            return false;
        }

        request = _queue[_start];
        _start = (_start + 1) % Capacity;
        _count--;
        return true;
    }
}
