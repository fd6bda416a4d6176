using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Slashfall.Game.Platform;
using Slashfall.Services.Backend;
using Slashfall.Services.Delivery;

namespace Slashfall.Benchmarks;

/// <summary>
/// What logging an analytics event costs the frame that logs it. The baseline is the naive outbox:
/// the main thread inserts and commits each event itself. The outbox only queues on the main thread
/// and a background writer commits a frame's events in one transaction; the "and commit" case waits
/// for that commit, to show the cost per event of batching. Figures are per event (20 per frame).
/// </summary>
[MemoryDiagnoser]
#pragma warning disable CA1001 // BenchmarkDotNet closes everything through [GlobalCleanup], not IDisposable.
public class OutboxBenchmarks
{
    private const int EventsPerFrame = 20;
    private const string Parameters = "{\"level_index\":12,\"character\":\"ninja\",\"level_name\":\"Level_12\",\"level_count\":57}";

    private static readonly BackendParameter[] LevelStart =
    [
        new(BackendAnalyticsNames.ParameterLevel, 12L),
        new(BackendAnalyticsNames.ParameterCharacter, "ninja"),
        new("level_name", "Level_12"),
        new("level_count", 57L),
    ];

    private string _directory = "";
    private Outbox _outbox = null!;
    private LocalBackendAnalytics _backend = null!;
    private SqliteConnection _direct = null!;
    private SqliteCommand _insert = null!;
#pragma warning restore CA1001

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "slashfall-outbox-bench-" + Guid.NewGuid().ToString("N"));
        _outbox = new Outbox(_directory, "bench");
        _backend = new LocalBackendAnalytics(_outbox);
        _direct = OutboxDatabase.Open(Path.Combine(_directory, "direct.db"));
        _insert = _direct.CreateCommand();
        _insert.CommandText = "INSERT INTO outbox (id, service, event, parameters, time, session) VALUES ($id, 'backend', 'level_begin', $parameters, $time, 'bench')";
        _insert.Parameters.Add("$id", SqliteType.Text);
        _insert.Parameters.AddWithValue("$parameters", Parameters);
        _insert.Parameters.Add("$time", SqliteType.Text);
        _insert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _outbox.Dispose();
        _insert.Dispose();
        _direct.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = EventsPerFrame)]
    public void InsertEachEventOnTheMainThread()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _insert.Parameters["$id"].Value = Guid.NewGuid().ToString("N");
            _insert.Parameters["$time"].Value = DateTime.UtcNow.ToString("O");
            _insert.ExecuteNonQuery();
        }
    }

    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public void QueueAFrameOfEvents()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _outbox.Add("backend", "level_begin", Parameters);
        }
    }

    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public void LogAFrameOfBackendEvents()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _backend.LogEvent(BackendAnalyticsNames.EventLevelStart, LevelStart);
        }
    }

    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public bool QueueAFrameAndWaitForItsCommit()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _outbox.Add("backend", "level_begin", Parameters);
        }

        return _outbox.Flush(TimeSpan.FromSeconds(30));
    }
}
