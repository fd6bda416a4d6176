using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>
/// The kill test in short (tests/outbox-kill-test.sh runs it long and prints the loss window): bursts
/// from the first frame on, the process killed at once or a little later; nothing seen safe is lost.
/// </summary>
public sealed class OutboxBurstKillTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 30)]
    [InlineData(true, 0)]
    [InlineData(true, 5)]
    [InlineData(true, 200)]
    public void KilledAnyMoment_LosesOnlyWhatWasNotYetSafe_AndKeepsTheRestInOrder(bool immediate, int killAfterMilliseconds)
    {
        var first = OutboxKillRun.Run(_dir.Path, "first", TimeSpan.FromMilliseconds(killAfterMilliseconds), immediate);
        var second = OutboxKillRun.Run(_dir.Path, "second", TimeSpan.FromMilliseconds(killAfterMilliseconds), immediate);

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.Acknowledged > 0);
            Assert.Equal(0, run.LostAfterCommit);
            Assert.True(run.Contiguous, "stored events have a gap or a repeat");
            if (!immediate)
            {
                // The ring is mapped before the first event: every acknowledged event was already safe.
                Assert.Equal(0, run.Lost);
            }
        }
    }

    [Fact]
    public void StartupJournalLeftByAKilledRun_MovesInAtTheNextStartOnce()
    {
        var path = OutboxDatabase.PathIn(_dir.Path);
        using (var journal = StartupJournal.TryOpen(path)!)
        {
            journal.Append([new OutboxRecordDraft("id-1", "backend", "early", "{\"n\":1}", "2026-01-01T00:00:00.000Z", "killed")]);
        }

        // A crash mid-write leaves half a line; it was never acknowledged as safe.
        File.AppendAllText(StartupJournal.PathFor(path), "{\"id\":\"id-2\",\"serv");

        for (var start = 0; start < 2; start++)
        {
            using var outbox = new Outbox(_dir.Path, $"start-{start}");
            Assert.True(outbox.WaitUntilOpen(TimeSpan.FromSeconds(30)));
        }

        using var connection = OutboxDatabase.Open(path);
        var record = Assert.Single(OutboxDatabase.ReadOldest(connection, 10));
        Assert.Equal(("id-1", "early", "{\"n\":1}", "killed"), (record.Id, record.Event, record.ParametersJson, record.SessionId));
        Assert.False(File.Exists(StartupJournal.PathFor(path)));
    }
}
