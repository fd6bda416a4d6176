using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// One kill of an <see cref="OutboxBurstChild"/> at a chosen moment after its first acknowledged
/// event, and what the outbox kept: every acknowledged event is either stored or was lost inside
/// the loss window, the time from its acknowledgement to its commit.
/// </summary>
internal sealed class OutboxKillRun
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>Events acknowledged (Add returned) before the kill.</summary>
    public int Acknowledged { get; private init; }

    /// <summary>Acknowledged events not in the outbox after the kill.</summary>
    public int Lost { get; private init; }

    /// <summary>Events the child had seen committed that the outbox does not hold: must be 0.</summary>
    public int LostAfterCommit { get; private init; }

    /// <summary>Whether the stored events are 1..k without gaps or repeats.</summary>
    public bool Contiguous { get; private init; }

    /// <summary>Acknowledgement to commit, in milliseconds, for every event committed before the kill.</summary>
    public List<double> CommitLatencies { get; } = [];

    /// <summary>The same for the first burst of the process alone.</summary>
    public List<double> FirstBurstLatencies { get; } = [];

    /// <summary>For each lost event, how long before the kill it was acknowledged, in milliseconds.</summary>
    public List<double> LostAges { get; } = [];

    public static OutboxKillRun Run(string dataDirectory, string session, TimeSpan killAfterFirstAck, bool immediate = false)
    {
        using var child = ChildProcess.Start(typeof(OutboxBurstChild), new Dictionary<string, string>
        {
            [OutboxBurstChild.DirectoryVariable] = dataDirectory,
            [OutboxBurstChild.SessionVariable] = session,
            [OutboxBurstChild.ImmediateVariable] = immediate ? "1" : "0",
        });
        var lines = new List<string>();
        using var firstLine = new ManualResetEventSlim();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }

                firstLine.Set();
            }
        });
        var stderr = child.StandardError.ReadToEndAsync();
        long killTicks;
        try
        {
            if (!firstLine.Wait(HangGuard))
            {
                throw new InvalidOperationException($"the outbox child printed nothing: {(child.HasExited ? stderr.Result : "still running")}");
            }

            Thread.Sleep(killAfterFirstAck);
        }
        finally
        {
            killTicks = Stopwatch.GetTimestamp();
            child.Kill();
            child.WaitForExit(HangGuard);
        }

        reading.Wait(HangGuard);
        return Measure(lines, StoredNumbers(dataDirectory, session), killTicks);
    }

    private static List<int> StoredNumbers(string dataDirectory, string session)
    {
        // The next start moves a killed run's start-up journal into the database: do what it does.
        using (var next = new Outbox(dataDirectory, "next-start"))
        {
            next.WaitUntilOpen(HangGuard);
        }

        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(dataDirectory));
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, service, event, parameters FROM outbox WHERE session = $session ORDER BY seq";
        command.Parameters.AddWithValue("$session", session);
        using var reader = command.ExecuteReader();
        var numbers = new List<int>();
        while (reader.Read())
        {
            // Every stored row of the run must be one of the child's events: anything else reached the database by a fault.
            var (id, service, eventName, json) = (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
            if (service != "backend" || eventName != "burst" || !json.StartsWith("{\"n\":", StringComparison.Ordinal) || !json.EndsWith('}')
                || !int.TryParse(json.AsSpan(5, json.Length - 6), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                throw new InvalidOperationException($"session '{session}' holds a row the child never logged: id {id}, service '{service}', event '{eventName}', parameters '{json}'");
            }

            numbers.Add(n);
        }

        return numbers;
    }

    private static OutboxKillRun Measure(List<string> lines, List<int> stored, long killTicks)
    {
        var acks = new List<long>();
        var commits = new List<(long Count, long Ticks)>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts.Length != 3)
            {
                continue;
            }

            var value = long.Parse(parts[1], CultureInfo.InvariantCulture);
            var ticks = long.Parse(parts[2], CultureInfo.InvariantCulture);
            if (parts[0] == "a" && value == acks.Count + 1)
            {
                acks.Add(ticks);
            }
            else if (parts[0] == "c")
            {
                commits.Add((value, ticks));
            }
        }

        var storedSet = stored.ToHashSet();
        var seenCommitted = commits.Count == 0 ? 0 : commits[^1].Count;
        var run = new OutboxKillRun
        {
            Acknowledged = acks.Count,
            Lost = Enumerable.Range(1, acks.Count).Count(n => !storedSet.Contains(n)),
            LostAfterCommit = Enumerable.Range(1, (int)seenCommitted).Count(n => !storedSet.Contains(n)),
            Contiguous = stored.SequenceEqual(Enumerable.Range(1, stored.Count)),
        };

        var next = 0;
        for (var n = 1; n <= acks.Count; n++)
        {
            while (next < commits.Count && commits[next].Count < n)
            {
                next++;
            }

            if (next < commits.Count)
            {
                var latency = Milliseconds(commits[next].Ticks - acks[n - 1]);
                run.CommitLatencies.Add(latency);
                if (n <= OutboxBurstChild.BurstSize)
                {
                    run.FirstBurstLatencies.Add(latency);
                }
            }

            if (!storedSet.Contains(n))
            {
                run.LostAges.Add(Milliseconds(killTicks - acks[n - 1]));
            }
        }

        return run;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
