using System.Diagnostics;
using System.Globalization;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// The process the outbox kill run kills: it opens an outbox as the game does at start and, from
/// its very first frame on, logs bursts of five events at 60 frames a second, as a level's events
/// come. Its first frame follows the outbox's open, as in the game, or (immediate) comes at once.
/// Once event N is acknowledged (Add returned) it prints "a N T", T being when Add was called (so the
/// window counts the time spent in Add); once the first K events are safe from a crash (in the ring,
/// committed, or in the start-up journal) it prints "c K T". T is the monotonic clock, which the killing process reads too.
/// </summary>
internal static class OutboxBurstChild
{
    public const string DirectoryVariable = "SLASHFALL_TEST_OUTBOX_BURST_DIR";
    public const string SessionVariable = "SLASHFALL_TEST_OUTBOX_BURST_SESSION";

    /// <summary>Set to 1: the first burst comes the moment the outbox is made, before its file is open.</summary>
    public const string ImmediateVariable = "SLASHFALL_TEST_OUTBOX_BURST_IMMEDIATE";
    public const int BurstSize = 5;

    /// <summary>Share of frames that log a burst; the first frame always does.</summary>
    private const double BurstChance = 0.25;

    /// <summary>Run in the child process by the startup hook.</summary>
    public static void RunChild() =>
        Run(
            Environment.GetEnvironmentVariable(DirectoryVariable)!,
            Environment.GetEnvironmentVariable(SessionVariable) ?? "burst",
            Environment.GetEnvironmentVariable(ImmediateVariable) == "1");

    public static void Run(string dataDirectory, string session, bool immediate)
    {
        var output = Console.Out;
        var outbox = new Outbox(dataDirectory, session);
        if (!immediate)
        {
            // The game makes its outbox while the scene loads, and the first event comes with the first
            // frame: 300-480 ms later, where the file is open after 35-60 ms. Waiting for the open stands for that.
            outbox.WaitUntilOpen(TimeSpan.FromSeconds(30));
        }

        outbox.Secured += () => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"c {outbox.SecuredCount} {Stopwatch.GetTimestamp()}"));
        var random = new Random();
        var frameTicks = Stopwatch.Frequency / 60.0;
        var start = Stopwatch.GetTimestamp();
        var n = 0;
        for (var frame = 0; ; frame++)
        {
            if (frame == 0 || random.NextDouble() < BurstChance)
            {
                for (var i = 0; i < BurstSize; i++)
                {
                    n++;
                    var parameters = string.Create(CultureInfo.InvariantCulture, $"{{\"n\":{n}}}");
                    var queued = Stopwatch.GetTimestamp();
                    outbox.Add("backend", "burst", parameters);
                    var acknowledged = Stopwatch.GetTimestamp();
                    var secured = outbox.SecuredCount;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a {n} {queued}"));
                    if (secured >= n)
                    {
                        // Safe before Add returned (in the mapped ring): the window closes with the acknowledgement.
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"c {secured} {acknowledged}"));
                    }
                }
            }

            var wait = start + (long)((frame + 1) * frameTicks) - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
            }
        }
    }
}
