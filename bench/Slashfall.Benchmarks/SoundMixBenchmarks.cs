using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Desktop.Audio;
using Slashfall.Engine;
using Slashfall.Engine.Audio;

namespace Slashfall.Benchmarks;

/// <summary>
/// One frame of the game's sound at 60 frames a second: the sounds asked for (none, or a cut, a
/// fall and a combo blip every frame, far more than play does) taken from the queue and dropped, as
/// a run without sound does (the baseline); the same through the mixer's rules to a stand-in for
/// the device (what the window pays besides the library's own calls); and the mixer into a
/// recording, which mixes the frame's samples itself (the <c>--sound-out</c> tool).
/// </summary>
[MemoryDiagnoser]
public class SoundMixBenchmarks : IDisposable
{
    private static readonly SoundCue[] Asked = [SoundCue.Cut, SoundCue.BodyFall, SoundCue.Combo];

    private Scene _scene = null!;
    private SoundMixer _device = null!;
    private SoundMixer _recording = null!;
    private MixdownOutput _mixdown = null!;
    private double _now;

    [Params(0, 3)]
    public int SoundsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("sound");
        var settings = Slashfall.Engine.Storage.StoredSettings.CreateInMemory();
        _device = new SoundMixer(new StandInDevice(), settings);
        _mixdown = new MixdownOutput(Stream.Null, ownsStream: false);
        _recording = new SoundMixer(_mixdown, settings);

        // Each place's music made, the voices turning over: the steady state.
        for (var i = 0; i < 120; i++)
        {
            DeviceFrame();
            RecordingFrame();
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _mixdown.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void QueueOnly()
    {
        Ask();
        var cues = SoundCues.Of(_scene);
        while (cues.TryTake(out _))
        {
        }
    }

    [Benchmark]
    public void DeviceFrame()
    {
        Ask();
        _now += 1.0 / 60.0;
        _device.Update(_scene, focused: true, _now);
    }

    [Benchmark]
    public void RecordingFrame()
    {
        Ask();
        _now += 1.0 / 60.0;
        _recording.Update(_scene, focused: true, _now);
    }

    private void Ask()
    {
        var cues = SoundCues.Of(_scene);
        for (var i = 0; i < SoundsPerFrame; i++)
        {
            cues.Play(Asked[i % Asked.Length], Vector3.Zero);
        }
    }

    /// <summary>A device that takes what it is told: each voice sounds for a quarter of a second of calls.</summary>
    private sealed class StandInDevice : ISoundOutput
    {
        private readonly int[,] _left = new int[Enum.GetValues<SoundCue>().Length, SoundMixer.VoicesPerSound];

        public bool Ready => true;

        public bool IsPlaying(SoundCue cue, int voice) => _left[(int)cue, voice] > 0;

        public void Start(SoundCue cue, int voice, float volume, float pitch) => _left[(int)cue, voice] = 15;

        public void Stop(SoundCue cue, int voice) => _left[(int)cue, voice] = 0;

        public void PlayMusic(string theme)
        {
        }

        public void SetMusicVolume(float volume)
        {
        }

        public void SetMasterVolume(float volume)
        {
        }

        public void Advance(double now)
        {
            for (var c = 0; c < _left.GetLength(0); c++)
            {
                for (var v = 0; v < SoundMixer.VoicesPerSound; v++)
                {
                    _left[c, v] = Math.Max(0, _left[c, v] - 1);
                }
            }
        }

        public void Dispose()
        {
        }
    }
}
