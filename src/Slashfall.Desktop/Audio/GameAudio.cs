using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The game's sound for one run: the <see cref="SoundMixer"/> playing through the sound device, or,
/// with a recording path (<c>--sound-out</c>), into a WAV file of what the device would play (then
/// the device is left alone, so a window or a headless run records the same way).
/// </summary>
internal sealed class GameAudio : IDisposable
{
    private readonly ISoundOutput _output;
    private readonly SoundMixer _mixer;
    private readonly string? _recording;

    public GameAudio(string? recordingPath = null)
    {
        _recording = recordingPath;
        _output = recordingPath is null ? new RaylibSoundOutput() : Record(recordingPath);
        _mixer = new SoundMixer(_output);
    }

    /// <summary>Plays what the scene asked for this frame and keeps the music right; once a frame.</summary>
    public void Update(Scene scene, bool focused, double now) => _mixer.Update(scene, focused, now);

    public void Dispose()
    {
        if (_output is MixdownOutput mixdown)
        {
            mixdown.Finish();
            Log.Info(mixdown.Summary(_recording!));
        }

        _output.Dispose();
    }

    private static MixdownOutput Record(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new MixdownOutput(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16));
    }
}
