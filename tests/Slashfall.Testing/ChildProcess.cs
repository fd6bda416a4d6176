using System.Diagnostics;

namespace Slashfall.Testing;

/// <summary>
/// A test assembly started again as a process of its own (for kill tests), so no extra project is
/// needed: <c>dotnet</c> runs the assembly with this project's startup hook (<see cref="StartupHook"/>),
/// which calls the child class's static <c>RunChild()</c> in place of the assembly's own (empty)
/// entry point. The child reads what it needs from the variables it is started with.
/// </summary>
public static class ChildProcess
{
    /// <summary>The child class, as "Namespace.Type, Assembly".</summary>
    public const string EntryVariable = "SLASHFALL_TEST_CHILD";

    public static Process Start(Type child, IReadOnlyDictionary<string, string> variables)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(variables);
        var assembly = child.Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(ChildProcess).Assembly.Location;
        start.Environment[EntryVariable] = $"{child.FullName}, {child.Assembly.GetName().Name}";
        foreach (var (name, value) in variables)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {child.Name} as a process");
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
