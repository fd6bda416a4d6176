using Slashfall.Desktop.Audio;
using Slashfall.Engine.Audio;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// <c>sounds DIR</c>: writes every sound of the game and each place's music loop as the sound device
/// gets them (mono 16-bit WAV files), to listen to on a machine with speakers, and prints what each
/// is like (<see cref="SoundReadout"/>), for a machine without.
/// </summary>
internal static class SoundsCommand
{
    /// <summary>The places that have music of their own; any other place plays "rooftop".</summary>
    public static readonly string[] Themes = ["rooftop", "night", "dojo", "warehouse"];

    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter output, TextWriter error)
    {
        if (args.Count != 1 || args[0].StartsWith('-'))
        {
            error.WriteLine("slashfall: sounds: usage: sounds DIR");
            return ExitCodes.BadArguments;
        }

        var folder = Path.GetFullPath(args[0], workingDirectory);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var cue in Enum.GetValues<SoundCue>())
            {
                Write(folder, cue.ToString(), SoundSynth.Effect(cue), output);
            }

            foreach (var theme in Themes)
            {
                Write(folder, "music-" + theme, SoundSynth.Music(theme), output);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"slashfall: sounds: cannot write into '{folder}': {e.Message}");
            return ExitCodes.Failed;
        }

        return ExitCodes.Ok;
    }

    private static void Write(string folder, string name, short[] pcm, TextWriter output)
    {
        var path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, WavFile.Pcm16(pcm, SoundSynth.SampleRate));
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / 32768f;
        }

        output.WriteLine($"{name}: {SoundReadout.Of(samples, SoundSynth.SampleRate)}");
    }
}
