using Microsoft.Data.Sqlite;

namespace Slashfall.Services.Delivery;

/// <summary>The writer's open outbox database: its connection and the prepared insert every commit reuses.</summary>
internal sealed class OutboxStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _id;
    private readonly SqliteParameter _service;
    private readonly SqliteParameter _event;
    private readonly SqliteParameter _parameters;
    private readonly SqliteParameter _time;
    private readonly SqliteParameter _session;

    /// <summary>Takes <paramref name="connection"/> over and warms it up, so the first real commit finds everything ready.</summary>
    public OutboxStore(SqliteConnection connection)
    {
        _connection = connection;
        _insert = connection.CreateCommand();
        // OR IGNORE: a record moved in from the start-up journal a second time (after a crash mid-move) is already there.
        _insert.CommandText = "INSERT OR IGNORE INTO outbox (id, service, event, parameters, time, session) VALUES ($id, $service, $event, $parameters, $time, $session)";
        _id = _insert.Parameters.Add("$id", SqliteType.Text);
        _service = _insert.Parameters.Add("$service", SqliteType.Text);
        _event = _insert.Parameters.Add("$event", SqliteType.Text);
        _parameters = _insert.Parameters.Add("$parameters", SqliteType.Text);
        _time = _insert.Parameters.Add("$time", SqliteType.Text);
        _session = _insert.Parameters.Add("$session", SqliteType.Text);
        _insert.Prepare();
        WarmUp();
    }

    /// <summary>Commits <paramref name="records"/> in one transaction, in order.</summary>
    public void Commit(IReadOnlyList<OutboxRecordDraft> records)
    {
        using var transaction = _connection.BeginTransaction();
        Insert(records, transaction);
        transaction.Commit();
    }

    private void Insert(IReadOnlyList<OutboxRecordDraft> records, SqliteTransaction transaction)
    {
        _insert.Transaction = transaction;
        foreach (var record in records)
        {
            Bind(record);
            _insert.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        _insert.Dispose();
        _connection.Dispose();
    }

    private void Bind(in OutboxRecordDraft record)
    {
        _id.Value = record.Id;
        _service.Value = record.Service;
        _event.Value = record.Event;
        _parameters.Value = record.ParametersJson;
        _time.Value = record.Time;
        _session.Value = record.SessionId;
    }

    /// <summary>
    /// One real commit that leaves nothing behind: the write-ahead log and the insert are both ready
    /// after it. The sample goes in and out in the same transaction, so a kill at any point of it (the
    /// game closed while it starts) cannot leave an event the game never logged, for the uploader to send.
    /// </summary>
    private void WarmUp()
    {
        var id = "warm-up-" + Guid.NewGuid().ToString("N");
        using var transaction = _connection.BeginTransaction();
        Insert([new OutboxRecordDraft(id, OutboxRecordDraft.WarmUpService, "warm-up", "{}", "", "")], transaction);
        using var delete = _connection.CreateCommand();
        delete.Transaction = transaction;
        // By service, not id: a sample an earlier build left behind when killed mid-warm-up goes too.
        delete.CommandText = "DELETE FROM outbox WHERE service = $service";
        delete.Parameters.AddWithValue("$service", OutboxRecordDraft.WarmUpService);
        delete.ExecuteNonQuery();
        transaction.Commit();
    }
}
