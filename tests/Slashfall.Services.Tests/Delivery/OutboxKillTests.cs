/*
 * Checks that an outbox survives the sudden death of its process. OutboxWriterChild logs numbered
 * events in a second process and prints a number once that many are flushed; the test reads those
 * lines until enough are acknowledged, kills the child and opens the database it left. The stored
 * numbers must run from 1 without a gap and reach at least the last acknowledged one.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

public sealed class OutboxKillTests : IDisposable
{
    // Only a guard against a hung child; nothing here measures time.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(50)]
    [InlineData(2000)]
    public async Task ProcessKilledMidRun_KeepsEveryCommittedEventInOrderWithoutGapsOrRepeats(int committedBeforeKill)
    {
        using var child = OutboxWriterChild.Start(_dir.Path);
        // Read from the start, so that a full error pipe cannot block the child and the text is at
        // hand if it exits early.
        var stderr = child.StandardError.ReadToEndAsync();
        var acknowledged = 0;
        try
        {
            while (acknowledged < committedBeforeKill)
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
                // Null means that the child closed its output; the wait is needed because ExitCode
                // can be read only after the exit.
                if (line is null)
                {
                    await child.WaitForExitAsync().WaitAsync(HangGuard);
                    Assert.Fail($"the outbox writer exited early with code {child.ExitCode}: {await stderr}");
                }

                // The child prints multiples of 50, so the case 50 ends at the first line.
                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // In finally, so that a failed read leaves no child running; the database is opened
            // only after the exit.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(HangGuard);
        }

        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", (string)check.ExecuteScalar()!);
        }

        var numbers = OutboxDatabase.ReadOldest(connection, int.MaxValue)
            .Select(r => JsonDocument.Parse(r.ParametersJson).RootElement.GetProperty("n").GetInt32())
            .ToList();
        // Commits land whole and in order: what survives is events 1..k with k at least what was acknowledged.
        Assert.InRange(numbers.Count, acknowledged, int.MaxValue);
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);

        // The outbox opens and takes new records after the crash.
        using var outbox = new Outbox(_dir.Path, "after");
        outbox.Add("backend", "after", "{}");
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(30)));
    }
}
