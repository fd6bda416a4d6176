using System.Diagnostics;
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

/// <summary>
/// A second process that writes settings until it is killed. It is this test assembly started with
/// <c>dotnet</c> through <see cref="ChildProcess"/>, so no extra project is needed.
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

    /// <summary>Run in the child process by the startup hook.</summary>
    public static void RunChild() => Run(Environment.GetEnvironmentVariable(DirectoryVariable)!);

    /// <summary>Starts the child on <paramref name="dataDirectory"/> with its output redirected.</summary>
    public static Process Start(string dataDirectory) =>
        ChildProcess.Start(typeof(SettingsWriterChild), new Dictionary<string, string> { [DirectoryVariable] = dataDirectory });
}
