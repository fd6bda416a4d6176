using System.Diagnostics;
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

/// <summary>
/// A second process that writes settings until it is killed. It is this test assembly started with
/// <c>dotnet</c> and a startup hook (<see cref="StartupHook"/>), which runs <see cref="Run"/> before
/// the assembly's own (empty) entry point, so no extra project is needed.
/// </summary>
internal static class SettingsWriterChild
{
    public const string DirectoryVariable = "SLASHFALL_TEST_SETTINGS_WRITER_DIR";

    /// <summary>Line written once the skin is stored, before the counter loop starts.</summary>
    public const string ReadyLine = "ready";

    /// <summary>Stores a skin, then counts "level_count" up from 1, printing each number only after its set returned.</summary>
    public static void Run(string dataDirectory)
    {
        var settings = new StoredSettings(dataDirectory);
        settings.SetString("current_player_skin", "ninja");
        Console.Out.WriteLine(ReadyLine);
        for (var count = 1; ; count++)
        {
            settings.SetInt("level_count", count);
            Console.Out.WriteLine(count);
        }
    }

    /// <summary>Starts the child on <paramref name="dataDirectory"/> with its output redirected.</summary>
    public static Process Start(string dataDirectory)
    {
        var assembly = typeof(SettingsWriterChild).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[DirectoryVariable] = dataDirectory;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the settings writer process");
    }

    private static string DotnetHost()
    {
        // The test host itself normally runs under the dotnet executable.
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
