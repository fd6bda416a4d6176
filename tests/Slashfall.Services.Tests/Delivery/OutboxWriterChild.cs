using System.Diagnostics;
using System.Globalization;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// A second process that logs numbered events into an outbox until it is killed: this test assembly
/// started through <see cref="ChildProcess"/>, so no extra project is needed.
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

    /// <summary>Run in the child process by the startup hook.</summary>
    public static void RunChild() => Run(Environment.GetEnvironmentVariable(DirectoryVariable)!);

    public static Process Start(string dataDirectory) =>
        ChildProcess.Start(typeof(OutboxWriterChild), new Dictionary<string, string> { [DirectoryVariable] = dataDirectory });
}
