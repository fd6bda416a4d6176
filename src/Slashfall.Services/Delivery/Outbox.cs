using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Services.Delivery;

/// <summary>
/// The durable outbox every analytics record goes through. <see cref="Add"/> only queues the record
/// (the main thread never waits on the disk); a background writer, which opens the file as soon as
/// the outbox is made, commits a frame's burst of records in one transaction a millisecond or two
/// after the first of them. A record is safe against a crash once committed; <see cref="Flush"/>
/// waits for that. A damaged file is moved aside and a fresh one started; a file that cannot be
/// written keeps records queued in memory, retries, and never makes anyone wait for it. An outbox
/// made by <see cref="InMemory"/> keeps its records in memory only.
/// </summary>
public sealed class Outbox : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    /// <summary>How long the writer waits after the first record of a burst before committing it.</summary>
    private static readonly TimeSpan GatherWindow = TimeSpan.FromMilliseconds(1);

    /// <summary>How long shutdown waits for a working writer to commit what is queued.</summary>
    private static readonly TimeSpan ShutdownFlush = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<PendingRecord> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _opened = new(false);
    private readonly object _progress = new();
    private readonly TimeProvider _clock;
    private readonly Thread _writer;
    private readonly CancellationTokenSource _stop = new();
    private long _added;
    private int _signalled;
    private int _lateAddReported;
    private long _committed;
    private bool _disposed;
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

    /// <summary>Raised on the writer thread after records were committed.</summary>
    public event Action? Committed;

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

    /// <summary>Queues a record; returns at once. Safe from any thread.</summary>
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

        _queue.Enqueue(new PendingRecord(service, eventName, parametersJson, _clock.GetUtcNow()));
        Interlocked.Increment(ref _added);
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
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _added);
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            while (Interlocked.Read(ref _committed) < target)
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
        InsertCommand? insert = null;
        var connection = OpenStorage();
        _opened.Set();
        var batch = new List<PendingRecord>();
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
                        _stop.Token.WaitHandle.WaitOne(GatherWindow);
                    }
                    catch (OperationCanceledException)
                    {
                        // Stopping: commit what is left first.
                    }
                }

                Volatile.Write(ref _signalled, 0);
                while (_queue.TryDequeue(out var record))
                {
                    batch.Add(record);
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
                    connection ??= OpenStorage();
                    if (connection is null)
                    {
                        if (_stop.IsCancellationRequested || _stop.Token.WaitHandle.WaitOne(RetryPause))
                        {
                            return;
                        }

                        continue;
                    }

                    Commit(connection, ref insert, batch);
                    movedAside = false;
                    NoteRecovered();
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    insert?.Command.Dispose();
                    insert = null;
                    connection?.Dispose();
                    connection = null;
                    if (FilePath is not null && OutboxFileOpener.IsDamage(e) && !movedAside)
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

                lock (_progress)
                {
                    Interlocked.Add(ref _committed, batch.Count);
                    Monitor.PulseAll(_progress);
                }

                batch.Clear();
                Committed?.Invoke();
            }
        }
        finally
        {
            insert?.Command.Dispose();
            connection?.Dispose();
            lock (_progress)
            {
                Monitor.PulseAll(_progress);
            }
        }
    }

    /// <summary>The writer's connection: the file (moved aside first when damaged) or memory; null when the file cannot be used now (said once).</summary>
    private SqliteConnection? OpenStorage()
    {
        if (FilePath is null)
        {
            return OutboxDatabase.OpenInMemory();
        }

        var connection = OutboxFileOpener.Open(FilePath, _clock, out var failure);
        if (connection is null)
        {
            NoteFailure(failure!.Message);
        }

        return connection;
    }

    private void Commit(SqliteConnection connection, ref InsertCommand? insert, List<PendingRecord> batch)
    {
        // One prepared statement per connection: a frame's handful of records should not pay for compiling SQL.
        insert ??= new InsertCommand(connection, SessionId);
        using var transaction = connection.BeginTransaction();
        insert.Command.Transaction = transaction;
        foreach (var record in batch)
        {
            insert.Id.Value = Guid.NewGuid().ToString("N");
            insert.Service.Value = record.Service;
            insert.Event.Value = record.Event;
            insert.Parameters.Value = record.ParametersJson;
            insert.Time.Value = record.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            insert.Command.ExecuteNonQuery();
        }

        transaction.Commit();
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
        }
    }

    private readonly record struct PendingRecord(string Service, string Event, string ParametersJson, DateTimeOffset Time);

    /// <summary>The writer's prepared insert and its parameters.</summary>
    private sealed class InsertCommand
    {
        public InsertCommand(SqliteConnection connection, string sessionId)
        {
            Command = connection.CreateCommand();
            Command.CommandText = "INSERT INTO outbox (id, service, event, parameters, time, session) VALUES ($id, $service, $event, $parameters, $time, $session)";
            Id = Command.Parameters.Add("$id", SqliteType.Text);
            Service = Command.Parameters.Add("$service", SqliteType.Text);
            Event = Command.Parameters.Add("$event", SqliteType.Text);
            Parameters = Command.Parameters.Add("$parameters", SqliteType.Text);
            Time = Command.Parameters.Add("$time", SqliteType.Text);
            Command.Parameters.AddWithValue("$session", sessionId);
            Command.Prepare();
        }

        public SqliteCommand Command { get; }

        public SqliteParameter Id { get; }

        public SqliteParameter Service { get; }

        public SqliteParameter Event { get; }

        public SqliteParameter Parameters { get; }

        public SqliteParameter Time { get; }
    }
}
