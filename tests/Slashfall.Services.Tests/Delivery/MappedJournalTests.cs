using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>The ring Add writes into: what a run leaves unreleased is read back whole, in order, and nothing it released comes back.</summary>
public sealed class MappedJournalTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string OutboxPath => OutboxDatabase.PathIn(_dir.Path);

    private static OutboxRecordDraft Record(int n) => new($"id-{n}", "backend", "burst", $"{{\"n\":{n}}}", "2026-01-01T00:00:00.000Z", "ring");

    /// <summary>Writes <paramref name="written"/> records into a fresh ring of <paramref name="capacity"/> bytes, releasing the first <paramref name="released"/>; gives back what the next start reads.</summary>
    private List<OutboxRecordDraft> LeaveAndReadBack(int written, int released, long capacity)
    {
        using (var ring = MappedJournal.TryOpen(OutboxPath, out _, capacity)!)
        {
            ring.Restart();
            for (var n = 1; n <= written; n++)
            {
                Assert.True(ring.TryWrite(Record(n), out var end, out var next), $"record {n} did not fit");
                if (n <= released)
                {
                    ring.Release(end, next);
                }
            }
        }

        using var again = MappedJournal.TryOpen(OutboxPath, out var leftOver, capacity)!;
        return leftOver;
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(40, 33)] // several laps round a small ring, the last records across its end
    public void UnreleasedRecords_AreReadBackInOrder(int written, int released)
    {
        var leftOver = LeaveAndReadBack(written, released, capacity: 1024);

        Assert.Equal(Enumerable.Range(released + 1, written - released).Select(Record), leftOver);
    }

    [Fact]
    public void AfterARestart_WhatAnEarlierRunLeftIsNeverReadBackAgain()
    {
        LeaveAndReadBack(5, 0, capacity: 1024);
        using (var second = MappedJournal.TryOpen(OutboxPath, out var first, 1024)!)
        {
            Assert.Equal(5, first.Count);
            second.Restart();
            // Two new records over the first run's: the old ones behind them must read as stale.
            Assert.True(second.TryWrite(Record(6), out _, out _));
            Assert.True(second.TryWrite(Record(7), out _, out _));
        }

        using var third = MappedJournal.TryOpen(OutboxPath, out var leftOver, 1024)!;
        Assert.Equal([Record(6), Record(7)], leftOver);
    }

    [Theory]
    [InlineData(100)] // a stray file of another size
    [InlineData(64 + 1024)] // the right size, but not a ring
    public void AFileThatIsNoRing_IsWrittenOverInFull_AndReadsBackNothing(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(MappedJournal.PathFor(OutboxPath), bytes);

        using (var ring = MappedJournal.TryOpen(OutboxPath, out var leftOver, 1024)!)
        {
            Assert.Empty(leftOver);
            ring.Restart();
            Assert.True(ring.TryWrite(Record(1), out _, out _));
        }

        Assert.Equal(64 + 1024, new FileInfo(MappedJournal.PathFor(OutboxPath)).Length);
        using var again = MappedJournal.TryOpen(OutboxPath, out var back, 1024)!;
        Assert.Equal([Record(1)], back);
    }

    [Fact]
    public void AFullRing_RefusesARecordUntilSpaceIsReleased()
    {
        using var ring = MappedJournal.TryOpen(OutboxPath, out _, capacity: 1024)!;
        ring.Restart();
        var ends = new List<(long End, uint Next)>();
        var n = 0;
        while (ring.TryWrite(Record(++n), out var end, out var next))
        {
            ends.Add((end, next));
        }

        Assert.True(ends.Count > 3);
        ring.Release(ends[1].End, ends[1].Next);
        Assert.True(ring.TryWrite(Record(n), out _, out _));
    }

    [Fact]
    public void ARecordCutShortByAKill_IsNotReadBack()
    {
        LeaveAndReadBack(3, 0, capacity: 1024);
        // A kill between the payload and its head leaves the head of the record before it in place:
        // scribble where a fourth record's payload would go; its head is still zero.
        using (var stream = new FileStream(MappedJournal.PathFor(OutboxPath), FileMode.Open))
        {
            stream.Seek(-64, SeekOrigin.End);
            stream.Write("{\"id\":\"id-4\",\"serv"u8);
        }

        using var again = MappedJournal.TryOpen(OutboxPath, out var leftOver, 1024)!;
        Assert.Equal([Record(1), Record(2), Record(3)], leftOver);
    }

    [Fact]
    public void ASecondOutboxOnTheSameFolder_DoesWithoutTheRing()
    {
        using var first = MappedJournal.TryOpen(OutboxPath, out _)!;

        Assert.Null(MappedJournal.TryOpen(OutboxPath, out _));
    }

    [Fact]
    public void WhatAKilledOutboxLeftInTheRing_MovesIntoTheDatabaseAtTheNextStart()
    {
        using (var ring = MappedJournal.TryOpen(OutboxPath, out _)!)
        {
            ring.Restart();
            for (var n = 1; n <= 5; n++)
            {
                Assert.True(ring.TryWrite(Record(n), out _, out _));
            }
        }

        for (var start = 0; start < 2; start++)
        {
            using var outbox = new Outbox(_dir.Path, $"start-{start}");
            Assert.True(outbox.WaitUntilOpen(TimeSpan.FromSeconds(30)));
        }

        using var connection = OutboxDatabase.Open(OutboxPath);
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"id-{n}"), OutboxDatabase.ReadOldest(connection, 10).Select(r => r.Id));
    }

    private static OutboxRecordDraft WarmUpSample() => new("id-warm", OutboxRecordDraft.WarmUpService, "warm-up", "{}", "2026-01-01T00:00:00.000Z", "ring");

    [Theory]
    [InlineData(0)] // killed right after the warm-up, before the first event
    [InlineData(3)] // killed with three events in the ring, none committed yet
    public void AKillRightAfterTheWarmUp_ReadsBackOnlyTheEventsAfterIt(int events)
    {
        using (var ring = MappedJournal.TryOpen(OutboxPath, out _, capacity: 1024)!)
        {
            ring.Restart();
            ring.WarmUp(WarmUpSample());
            for (var n = 1; n <= events; n++)
            {
                Assert.True(ring.TryWrite(Record(n), out _, out _));
            }
        }

        using var again = MappedJournal.TryOpen(OutboxPath, out var leftOver, 1024)!;
        Assert.Equal(Enumerable.Range(1, events).Select(Record), leftOver);
    }

    [Fact]
    public void AWarmUpSampleLeftUnreleasedByAnEarlierBuild_IsNoEvent_AndWhatFollowsItReadsBack()
    {
        // An earlier build wrote its sample as a record and released it afterwards: a kill in between left it here.
        using (var ring = MappedJournal.TryOpen(OutboxPath, out _, capacity: 1024)!)
        {
            ring.Restart();
            Assert.True(ring.TryWrite(WarmUpSample(), out _, out _));
            Assert.True(ring.TryWrite(Record(1), out _, out _));
        }

        using var again = MappedJournal.TryOpen(OutboxPath, out var leftOver, 1024)!;
        Assert.Equal([Record(1)], leftOver);
    }

    [Fact]
    public void AWarmUpRowLeftInTheDatabaseByAKilledStart_IsGoneAfterTheNextStart_AndEventsStay()
    {
        using (var connection = OutboxDatabase.Open(OutboxPath))
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = """
                INSERT INTO outbox (id, service, event, parameters, time, session) VALUES
                ('warm-up-left', 'warm-up', 'warm-up', '{}', '', ''),
                ('id-1', 'backend', 'burst', '{"n":1}', '2026-01-01T00:00:00.000Z', 'killed')
                """;
            insert.ExecuteNonQuery();
        }

        using (var outbox = new Outbox(_dir.Path, "next"))
        {
            Assert.True(outbox.WaitUntilOpen(TimeSpan.FromSeconds(30)));
        }

        using var again = OutboxDatabase.Open(OutboxPath);
        Assert.Equal(["id-1"], OutboxDatabase.ReadOldest(again, 10).Select(r => r.Id));
    }
}
