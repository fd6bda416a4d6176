using System.Diagnostics;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>Runs the built game executable (the copy next to the tests) and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>Kill a run that hangs instead of blocking the test run forever; not a speed check.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Slashfall.Desktop.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs <paramref name="program"/> with <paramref name="arguments"/>; <paramref name="environment"/> entries set to null are removed.</summary>
    public static Result Run(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? hangLimit = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(hangLimit ?? HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish; stderr so far: {error.Result}");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The game itself: <c>dotnet Slashfall.Desktop.dll ...</c>.</summary>
    public static Result RunGame(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null) =>
        Run("dotnet", [GameAssembly, .. arguments], environment);

    /// <summary>The game under a virtual X screen.</summary>
    public static Result RunGameUnderXvfb(IEnumerable<string> arguments, TimeSpan? hangLimit = null)
    {
        VirtualScreen.Require();
        return Run("xvfb-run", ["-a", "-s", VirtualScreen.ServerArguments, "dotnet", GameAssembly, .. arguments], hangLimit: hangLimit);
    }
}
