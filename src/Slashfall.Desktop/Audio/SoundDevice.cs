namespace Slashfall.Desktop.Audio;

/// <summary>Whether this machine is likely to have somewhere to play sound, asked before the sound library is.</summary>
internal static class SoundDevice
{
    /// <summary>The one line a run without sound logs.</summary>
    public const string NoneLine = "Audio: no sound device here; the game runs silent";

    /// <summary>
    /// On Linux, a sound card under /dev/snd, a sound server's socket, or an ALSA set-up of the
    /// player's own (ALSA_CONFIG_PATH, which may name a device with no card behind it); elsewhere the
    /// library is simply asked. A machine without any (a build server, a container) runs silent.
    /// </summary>
    public static bool Likely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 })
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
}
