using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Services.Delivery;

/// <summary>
/// The durable outbox every analytics record goes through. <see cref="Add"/> copies the record into a
/// memory-mapped ring beside the database and queues it (the main thread never waits on the disk, nor
/// makes a system call): from then on the record survives the process being killed. A background
/// writer commits a frame's burst of records in one transaction soon after and releases them from
/// the ring. The database and the ring are opened as soon as the outbox is made, on the writer's
/// thread: until the database is open, bursts go to a start-up journal beside it (a plain file
/// append) and move into the database when it opens; records a killed run left in the ring or the
/// journal move in at the next start. <see cref="Flush"/> waits until records are committed. A
/// damaged file is moved aside and a fresh one started; a file that cannot be
/// written keeps records queued in memory, retries, and never makes anyone wait for it. An outbox
/// made by <see cref="InMemory"/> keeps its records in memory only.
/// </summary>
public sealed class Outbox : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long the writer spins after the first record of a burst before committing it: a frame adds
    /// its events within microseconds, and a sleep of even 1 ms would add its timer's slack to every commit.
    /// </summary>
    private static readonly long GatherTicks = Stopwatch.Frequency / 5000;

    /// <summary>How long shutdown waits for a working writer to commit what is queued.</summary>
    private static readonly TimeSpan ShutdownFlush = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<PendingRecord> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _opened = new(false);
    private readonly object _progress = new();
    private readonly object _adding = new();
    private readonly TimeProvider _clock;
    private readonly Thread _writer;
    private readonly CancellationTokenSource _stop = new();
    private long _added;
    private int _signalled;
    private int _lateAddReported;
    private long _committed;
    private long _secured;
    private long _outsideRing;
    private long _writerDone;
    private int _journaled;
    private bool _disposed;
    private MappedJournal? _ring;
    private volatile bool _failing;

    /// <summary>Opens the outbox in <paramref name="dataDirectory"/> and starts its writer, which opens the file at once.</summary>
    public Outbox(string dataDirectory, string sessionId, TimeProvider? clock = null)
        : this(OutboxDatabase.PathIn(dataDirectory), sessionId, clock, createDirectory: dataDirectory)
    {
    }

    private Outbox(string? filePath, string sessionId, TimeProvider? clock, string? createDirectory)
    {
        if (createDirectory is not null)
        {
            try
            {
                Directory.CreateDirectory(createDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The writer finds out too and says so once; records wait in memory meanwhile.
            }
        }

        FilePath = filePath;
        SessionId = sessionId;
        _clock = clock ?? TimeProvider.System;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "outbox writer" };
        _writer.Start();
    }

    /// <summary>An outbox that keeps its records in memory, for a run whose data folder cannot be written.</summary>
    public static Outbox InMemory(string sessionId, TimeProvider? clock = null) => new(null, sessionId, clock, createDirectory: null);

    /// <summary>The outbox file; null for an outbox kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Id of this run of the game, stored with every record.</summary>
    public string SessionId { get; }

    /// <summary>Raised on the writer thread after records were committed to the database.</summary>
    public event Action? Committed;

    /// <summary>
    /// Raised on the writer thread after it made records safe from a crash of the process (journal or
    /// database) that <see cref="Add"/> could not put in the ring (before the ring was mapped, or with the ring full).
    /// </summary>
    public event Action? Secured;

    /// <summary>
    /// How many of the records added so far, counted from the first, are safe from a crash of the
    /// process: in the ring (from the moment <see cref="Add"/> returns), committed, or in the start-up journal.
    /// </summary>
    public long SecuredCount => Interlocked.Read(ref _secured);

    /// <summary>Records queued and not yet committed.</summary>
    public long PendingCount => Interlocked.Read(ref _added) - Interlocked.Read(ref _committed);

    /// <summary>Records committed since the outbox was made.</summary>
    public long CommittedCount => Interlocked.Read(ref _committed);

    /// <summary>True while the writer cannot write its file (records wait in memory and it keeps trying).</summary>
    public bool IsFailing => _failing;

    /// <summary>
    /// Waits until the writer's first try to open its storage is over; true when the outbox is
    /// writing (to its file or in memory), false when it cannot or the wait ran out.
    /// </summary>
    public bool WaitUntilOpen(TimeSpan timeout) => _opened.Wait(timeout) && !_failing;

    /// <summary>True once <see cref="Add"/> puts records in the mapped ring (false for an outbox in memory, or where the file cannot be mapped).</summary>
    public bool IsRingMapped => Volatile.Read(ref _ring) is not null;

    /// <summary>Puts a record in the ring and queues it for the writer; returns at once. Safe from any thread.</summary>
    public void Add(string service, string eventName, string parametersJson)
    {
        if (_disposed)
        {
            // Something logged while the game shuts down: there is no writer left to take it.
            if (Interlocked.Exchange(ref _lateAddReported, 1) == 0)
            {
                Log.Warning($"analytics outbox: \"{eventName}\" logged after shutdown; dropped");
            }

            return;
        }

        lock (_adding)
        {
            // Under the lock: the ring's order is the queue's order, which the writer releases in.
            var draft = Draft(service, eventName, parametersJson, _clock.GetUtcNow());
            var ring = _ring;
            var index = Interlocked.Increment(ref _added);
            if (ring is not null && ring.TryWrite(draft, out var end, out var next))
            {
                _queue.Enqueue(new PendingRecord(draft, end, next));
                if (Interlocked.Read(ref _outsideRing) == 0)
                {
                    // Every earlier record is safe too: the count stays "the first N".
                    RaiseTo(ref _secured, index);
                }
            }
            else
            {
                Interlocked.Increment(ref _outsideRing);
                _queue.Enqueue(new PendingRecord(draft, NotInRing, 0));
            }
        }

        // One wake-up per writer pass, not per record.
        if (Interlocked.Exchange(ref _signalled, 1) == 0)
        {
            _wake.Release();
        }
    }

    /// <summary>
    /// Waits until every record queued before this call is committed; false if that took longer than
    /// <paramref name="timeout"/>, or at once when the writer cannot write (waiting would not help).
    /// </summary>
    public bool Flush(TimeSpan timeout) => WaitFor(ref _committed, timeout);

    /// <summary>Waits until <paramref name="count"/> reaches what was added before this call (see <see cref="Flush"/>).</summary>
    private bool WaitFor(ref long count, TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _added);
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            while (Interlocked.Read(ref count) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive || _failing)
                {
                    return false;
                }

                Monitor.Wait(_progress, left);
            }
        }

        return true;
    }

    private void WriteLoop()
    {
        var batch = new List<OutboxRecordDraft>();
        var batchOutsideRing = 0;
        PendingRecord lastInRing = default;
        OutboxStore? store = null;
        StartupJournal? journal = null;
        Task<OutboxStore?>? opening;
        if (FilePath is null)
        {
            store = new OutboxStore(OutboxDatabase.OpenInMemory());
            opening = null;
            _opened.Set();
        }
        else
        {
            // The ring first: from then on an added record is safe at once. Opening the database costs
            // tens of milliseconds on a cold start; the journal takes the first bursts meanwhile.
            journal = Directory.Exists(FilePath) ? null : StartupJournal.TryOpen(FilePath);
            if (journal is not null)
            {
                MapRing(journal);
            }

            journal?.WarmUp(WarmUpRecord());
            opening = Task.Factory.StartNew(OpenStore, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            _ = opening.ContinueWith(_ => WakeWriter(), TaskScheduler.Default);
        }

        var movedAside = false;
        try
        {
            while (true)
            {
                if (batch.Count == 0)
                {
                    try
                    {
                        _wake.Wait(_stop.Token);
                        // A frame logs its events in a burst: gather the burst into one commit.
                        var gathered = Stopwatch.GetTimestamp() + GatherTicks;
                        while (Stopwatch.GetTimestamp() < gathered)
                        {
                            Thread.SpinWait(20);
                        }
                    }
                    catch (OperationCanceledException)
                    {
                        // Stopping: commit what is left first (into the journal if the database is still opening).
                    }
                }

                if (opening is { IsCompleted: true })
                {
                    journal?.Dispose();
                    journal = null;
                    store = opening.IsCompletedSuccessfully ? opening.Result : null;
                    opening = null;
                    store = MoveJournalIn(store);
                    _opened.Set();
                }

                Volatile.Write(ref _signalled, 0);
                while (_queue.TryDequeue(out var record))
                {
                    batch.Add(record.Draft);
                    if (record.RingEnd == NotInRing)
                    {
                        batchOutsideRing++;
                    }
                    else
                    {
                        lastInRing = record;
                    }
                }

                if (batch.Count == 0)
                {
                    if (_stop.IsCancellationRequested)
                    {
                        return;
                    }

                    continue;
                }

                try
                {
                    if (opening is not null)
                    {
                        if (journal is null)
                        {
                            // No journal to bridge the open: the batch waits for the database.
                            opening.Wait();
                            continue;
                        }

                        journal.Append(batch);
                        _journaled += batch.Count;
                        Done(ref batchOutsideRing, ref lastInRing, batch);
                        continue;
                    }
                    else
                    {
                        store ??= opening is null ? OpenStoreNow() : null;
                        if (store is null)
                        {
                            if (_stop.IsCancellationRequested || _stop.Token.WaitHandle.WaitOne(RetryPause))
                            {
                                return;
                            }

                            continue;
                        }

                        store.Commit(batch);
                        movedAside = false;
                        NoteRecovered();
                    }
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    if (journal is not null && opening is not null)
                    {
                        // The journal failed (a full disk): the database alone takes the records once open.
                        journal.Dispose();
                        journal = null;
                        continue;
                    }

                    store?.Dispose();
                    store = null;
                    if (OutboxFileOpener.IsDamage(e) && !movedAside)
                    {
                        // Damaged under our feet: the next pass moves it aside and commits the batch to a fresh file.
                        movedAside = true;
                        continue;
                    }

                    NoteFailure(e.Message);
                    if (_stop.IsCancellationRequested || _stop.Token.WaitHandle.WaitOne(RetryPause))
                    {
                        return;
                    }

                    continue;
                }

                NoteCommitted(batch.Count);
                Done(ref batchOutsideRing, ref lastInRing, batch);
            }
        }
        finally
        {
            journal?.Dispose();
            store?.Dispose();
            opening?.ContinueWith(static t => t.Result?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            _opened.Set();
            lock (_progress)
            {
                Monitor.PulseAll(_progress);
            }
        }
    }

    /// <summary>
    /// Maps the ring, after moving what a killed run left in it into the start-up journal (so it is
    /// never only in memory); from then on <see cref="Add"/> writes there. Without a ring the outbox
    /// works as before, safe once the writer has journaled or committed.
    /// </summary>
    private void MapRing(StartupJournal journal)
    {
        var ring = MappedJournal.TryOpen(FilePath!, out var leftOver);
        if (ring is null)
        {
            return;
        }

        try
        {
            if (leftOver.Count > 0)
            {
                journal.Append(leftOver);
            }

            ring.Restart();
            // The first real record should find Add's whole path compiled, not pay for it on the main thread.
            ring.WarmUp(WarmUpRecord());
            var queue = new ConcurrentQueue<PendingRecord>();
            queue.Enqueue(new PendingRecord(WarmUpRecord(), 0, 0));
            queue.TryDequeue(out _);
            RuntimeHelpers.PrepareMethod(typeof(Outbox).GetMethod(nameof(Add))!.MethodHandle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: the next start reads it back again.
            ring.Dispose();
            return;
        }

        lock (_adding)
        {
            // Records added before the ring was there go into it first, in their order: a kill can then
            // only lose the newest records, never an early one while keeping later ones.
            var early = _queue.Count;
            for (var i = 0; i < early && _queue.TryDequeue(out var record); i++)
            {
                if (record.RingEnd == NotInRing && ring.TryWrite(record.Draft, out var end, out var next))
                {
                    record = record with { RingEnd = end, RingNext = next };
                    Interlocked.Decrement(ref _outsideRing);
                }

                _queue.Enqueue(record);
            }

            if (Interlocked.Read(ref _outsideRing) == 0)
            {
                RaiseTo(ref _secured, Interlocked.Read(ref _added));
            }

            _ring = ring;
        }

        Secured?.Invoke();
    }

    /// <summary>The batch is safe (journaled or committed): counts what the ring did not already secure and frees its ring space.</summary>
    private void Done(ref int outsideRing, ref PendingRecord lastInRing, List<OutboxRecordDraft> batch)
    {
        _writerDone += batch.Count;
        if (outsideRing > 0)
        {
            NoteSecured(outsideRing);
        }
        else
        {
            RaiseTo(ref _secured, _writerDone);
        }

        if (lastInRing.RingEnd > 0)
        {
            _ring?.Release(lastInRing.RingEnd, lastInRing.RingNext);
        }

        outsideRing = 0;
        lastInRing = default;
        batch.Clear();
    }

    /// <summary>The store on the file (moved aside first when damaged), ready for its first commit; null when the file cannot be used now (said once).</summary>
    private OutboxStore? OpenStore()
    {
        var connection = OutboxFileOpener.Open(FilePath!, _clock, out var failure);
        if (connection is null)
        {
            NoteFailure(failure!.Message);
            return null;
        }

        try
        {
            return new OutboxStore(connection);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            NoteFailure(e.Message);
            return null;
        }
    }

    private OutboxRecordDraft Draft(string service, string eventName, string parametersJson, DateTimeOffset time) => new(
        Guid.NewGuid().ToString("N"),
        service,
        eventName,
        parametersJson,
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        SessionId);

    private OutboxRecordDraft WarmUpRecord() => Draft(OutboxRecordDraft.WarmUpService, "warm-up", "{}", _clock.GetUtcNow());

    /// <summary>A later try to open the file, after a failure; the start-up journal (if any) moves in.</summary>
    private OutboxStore? OpenStoreNow() => MoveJournalIn(OpenStore());

    /// <summary>
    /// Moves what the start-up journal holds (this run's first bursts, or a killed run's) into
    /// <paramref name="store"/>, then removes it. Gives the store back, or null (store closed, journal
    /// kept for a later try) when the move fails.
    /// </summary>
    private OutboxStore? MoveJournalIn(OutboxStore? store)
    {
        if (store is null)
        {
            return null;
        }

        try
        {
            var journaled = StartupJournal.ReadAll(FilePath!);
            if (journaled.Count > 0)
            {
                store.Commit(journaled);
            }

            StartupJournal.Delete(FilePath!);
            if (_journaled > 0)
            {
                // Only this run's own records count: a killed run's were never added here.
                NoteCommitted(_journaled);
                _journaled = 0;
            }

            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store.Dispose();
            NoteFailure(e.Message);
            return null;
        }
    }

    private void WakeWriter()
    {
        try
        {
            _wake.Release();
        }
        catch (ObjectDisposedException)
        {
            // The outbox closed while its file was still opening: nobody is left to wake.
        }
    }

    /// <summary>Every record the writer has taken so far is safe, <paramref name="outsideRing"/> of them thanks to the writer alone.</summary>
    private void NoteSecured(int outsideRing)
    {
        lock (_progress)
        {
            RaiseTo(ref _secured, _writerDone);
            Interlocked.Add(ref _outsideRing, -outsideRing);
            Monitor.PulseAll(_progress);
        }

        Secured?.Invoke();
    }

    private static void RaiseTo(ref long count, long value)
    {
        var seen = Interlocked.Read(ref count);
        while (seen < value)
        {
            var was = Interlocked.CompareExchange(ref count, value, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    private void NoteCommitted(int count)
    {
        lock (_progress)
        {
            Interlocked.Add(ref _committed, count);
            Monitor.PulseAll(_progress);
        }

        Committed?.Invoke();
    }

    private void NoteFailure(string why)
    {
        if (!_failing)
        {
            _failing = true;
            Log.Error($"analytics outbox: cannot write {FilePath}: {why}; records are kept in memory (lost if the game closes before it can write), retrying");
        }

        // Whoever waits in Flush learns at once that waiting will not help.
        lock (_progress)
        {
            Monitor.PulseAll(_progress);
        }
    }

    private void NoteRecovered()
    {
        if (_failing)
        {
            _failing = false;
            Log.Info($"analytics outbox: writing to {FilePath} again");
        }
    }

    /// <summary>Commits what is queued (a writer that cannot write is not waited for) and stops the writer.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_failing)
        {
            Flush(ShutdownFlush);
        }

        _stop.Cancel();
        if (_writer.Join(ShutdownFlush))
        {
            // A writer still busy (a disk that hangs) keeps these; it is a background thread and dies with the process.
            _stop.Dispose();
            _wake.Dispose();
            _opened.Dispose();
            lock (_adding)
            {
                _ring?.Dispose();
                _ring = null;
            }
        }
    }

    /// <summary>RingEnd of a record that is not in the ring (queued before the ring was mapped, or with the ring full).</summary>
    private const long NotInRing = -1;

    /// <summary>A record waiting for the writer; <see cref="RingEnd"/> and <see cref="RingNext"/> say what to release from the ring once it is committed.</summary>
    private readonly record struct PendingRecord(OutboxRecordDraft Draft, long RingEnd, uint RingNext);
}
