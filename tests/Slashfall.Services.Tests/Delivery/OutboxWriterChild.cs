using System.Diagnostics;
using System.Globalization;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// A second process that logs numbered events into an outbox until it is killed: this test assembly
/// started with <c>dotnet</c> and a startup hook (<see cref="StartupHook"/>), so no extra project is needed.
/// </summary>
internal static class OutboxWriterChild
{
    public const string DirectoryVariable = "SLASHFALL_TEST_OUTBOX_WRITER_DIR";

    /// <summary>Logs events 1, 2, 3 ... as a game would, and after every 50 prints the last number known to be committed.</summary>
    public static void Run(string dataDirectory)
    {
        var outbox = new Outbox(dataDirectory, "child");
        for (var n = 1; ; n++)
        {
            outbox.Add("backend", "tick", "{\"n\":" + n.ToString(CultureInfo.InvariantCulture) + "}");
            if (n % 50 == 0 && outbox.Flush(TimeSpan.FromSeconds(30)))
            {
                Console.Out.WriteLine(n);
                Console.Out.Flush();
            }
        }
    }

    public static Process Start(string dataDirectory) =>
        StartWith(new Dictionary<string, string> { [DirectoryVariable] = dataDirectory });

    /// <summary>This test assembly as a process of its own, with <paramref name="variables"/> choosing what its startup hook runs.</summary>
    public static Process StartWith(IReadOnlyDictionary<string, string> variables)
    {
        var assembly = typeof(OutboxWriterChild).Assembly.Location;
        var current = Environment.ProcessPath;
        var dotnet = current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet"
            ? current
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet, [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        foreach (var (name, value) in variables)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the outbox writer process");
    }
}
