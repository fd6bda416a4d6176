using System.Globalization;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// The kill test as tests/outbox-kill-test.sh runs it: many kills at random moments (half of them
/// within the first 50 ms after the first acknowledged event, where the first burst is at risk),
/// then the figures: acknowledged against stored, and the loss window's percentiles.
/// </summary>
internal static class OutboxKillReport
{
    public const string RunsVariable = "SLASHFALL_TEST_OUTBOX_KILL_RUNS";

    /// <summary>Run by tests/outbox-kill-test.sh through the startup hook: the kills and the burst timing come from its variables.</summary>
    public static int RunChild() =>
        int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), out var kills) && kills > 0
            ? Run(kills, Environment.GetEnvironmentVariable(OutboxBurstChild.ImmediateVariable) == "1", Console.Out)
            : 2;

    /// <summary>Kills <paramref name="kills"/> children in one data folder and prints the figures; 0 when nothing acknowledged was lost past the window.</summary>
    public static int Run(int kills, bool immediate, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("slashfall-kill-").FullName;
        var random = new Random();
        var runs = new List<OutboxKillRun>();
        try
        {
            for (var k = 0; k < kills; k++)
            {
                var early = random.NextDouble() < 0.5;
                var delay = TimeSpan.FromMilliseconds(random.NextDouble() * (early ? 50 : 1500));
                runs.Add(OutboxKillRun.Run(folder, $"kill-{k}", delay, immediate));
                if ((k + 1) % 50 == 0)
                {
                    output.WriteLine($"  {k + 1} kills...");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        output.WriteLine(immediate
            ? "first burst: the moment the outbox is made, before its file is open"
            : "first burst: once the outbox's file is open, as in the game (its scene loads for longer than that)");
        Print(runs, output);
        return runs.All(r => r.LostAfterCommit == 0 && r.Contiguous) ? 0 : 1;
    }

    private static void Print(List<OutboxKillRun> runs, TextWriter output)
    {
        var latencies = runs.SelectMany(r => r.CommitLatencies).Order().ToList();
        var first = runs.SelectMany(r => r.FirstBurstLatencies).Order().ToList();
        var later = runs.SelectMany(r => r.CommitLatencies.Skip(r.FirstBurstLatencies.Count)).Order().ToList();
        var ages = runs.SelectMany(r => r.LostAges).Order().ToList();
        output.WriteLine(Text($"kills: {runs.Count}; events acknowledged: {runs.Sum(r => r.Acknowledged)}; lost: {runs.Sum(r => r.Lost)} in {runs.Count(r => r.Lost > 0)} kills"));
        output.WriteLine(Text($"lost although seen committed: {runs.Sum(r => r.LostAfterCommit)}; kills leaving a gap or repeat: {runs.Count(r => !r.Contiguous)}"));
        output.WriteLine(Text($"loss window (Add called to safe), {latencies.Count} events: {Percentiles(latencies)}"));
        output.WriteLine(Text($"  first burst of each process, {first.Count} events: {Percentiles(first)}"));
        output.WriteLine(Text($"  every later burst, {later.Count} events: {Percentiles(later)}"));
        output.WriteLine(ages.Count == 0
            ? "lost events: none"
            : Text($"lost events were acknowledged this long before the kill: {Percentiles(ages)}"));
    }

    private static string Percentiles(List<double> sorted) =>
        sorted.Count == 0
            ? "none"
            : Text($"p50 {At(sorted, 0.5):0.000} ms, p99 {At(sorted, 0.99):0.000} ms, p99.9 {At(sorted, 0.999):0.000} ms, max {sorted[^1]:0.000} ms");

    private static double At(List<double> sorted, double quantile) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(quantile * sorted.Count) - 1)];

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
