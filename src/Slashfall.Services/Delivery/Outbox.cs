using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Services.Delivery;

/// <summary>
/// The durable outbox every analytics record goes through. <see cref="Add"/> only queues the record
/// (the main thread never waits on the disk); a background writer commits a frame's burst of records
/// in one transaction, a millisecond or two after the first of them. A record is safe against a
/// crash once committed; <see cref="Flush"/> waits for that. A failing disk keeps records queued and
/// retries.
/// </summary>
public sealed class Outbox : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    /// <summary>How long the writer waits after the first record of a burst before committing it.</summary>
    private static readonly TimeSpan GatherWindow = TimeSpan.FromMilliseconds(1);

    private readonly ConcurrentQueue<PendingRecord> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _progress = new();
    private readonly TimeProvider _clock;
    private readonly Thread _writer;
    private readonly CancellationTokenSource _stop = new();
    private long _added;
    private int _signalled;
    private int _lateAddReported;
    private long _committed;
    private bool _disposed;
    private bool _failing;

    /// <summary>Opens the outbox in <paramref name="dataDirectory"/> and starts its writer.</summary>
    public Outbox(string dataDirectory, string sessionId, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(dataDirectory);
        FilePath = OutboxDatabase.PathIn(dataDirectory);
        SessionId = sessionId;
        _clock = clock ?? TimeProvider.System;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "outbox writer" };
        _writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Id of this run of the game, stored with every record.</summary>
    public string SessionId { get; }

    /// <summary>Raised on the writer thread after records were committed.</summary>
    public event Action? Committed;

    /// <summary>Records queued and not yet committed.</summary>
    public long PendingCount => Interlocked.Read(ref _added) - Interlocked.Read(ref _committed);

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

    /// <summary>Waits until every record queued before this call is committed; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _added);
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            while (Interlocked.Read(ref _committed) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive)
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
        SqliteConnection? connection = null;
        InsertCommand? insert = null;
        var batch = new List<PendingRecord>();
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
                    connection ??= OutboxDatabase.Open(FilePath);
                    Commit(connection, ref insert, batch);
                    NoteRecovered();
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    insert?.Command.Dispose();
                    insert = null;
                    connection?.Dispose();
                    connection = null;
                    NoteFailure(e, batch.Count);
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

    private void NoteFailure(Exception e, int waiting)
    {
        if (!_failing)
        {
            _failing = true;
            Log.Error($"analytics outbox: cannot write {FilePath}: {e.Message}; {waiting} records kept in memory, retrying");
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

    /// <summary>Commits what is queued (waiting up to a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Flush(TimeSpan.FromSeconds(5));
        _stop.Cancel();
        _writer.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
        _wake.Dispose();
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
