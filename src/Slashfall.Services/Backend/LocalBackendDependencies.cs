using Microsoft.Data.Sqlite;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Backend;

/// <summary>
/// The local backend's dependency check: the data directory takes files and the outbox database
/// opens. Given the run's <see cref="Outbox"/>, it asks that outbox instead of opening the file a
/// second time: a damaged file it moved aside, or an outbox kept in memory, counts as working.
/// </summary>
public sealed class LocalBackendDependencies(string dataDirectory, Outbox? outbox = null) : IBackendDependencies
{
    /// <summary>
    /// Answers at once, on the caller's thread, with a finished task: the check is one small file
    /// write, and an answer that comes back on whatever frame a worker finishes would make the
    /// start-up of a replayed run differ from the recorded one.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Check());

    private DependencyStatus Check()
    {
        if (outbox is not null)
        {
            if (outbox.FilePath is not null && !CanWrite())
            {
                return DependencyStatus.UnavailableDataDirectory;
            }

            // No wait for the file to open: the outbox takes records before that (start-up journal,
            // memory), so only a writer that already knows it cannot write turns the backend off.
            return outbox.IsFailing ? DependencyStatus.UnavailableDatabase : DependencyStatus.Available;
        }

        if (!CanWrite())
        {
            return DependencyStatus.UnavailableDataDirectory;
        }

        try
        {
            using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(dataDirectory));
            OutboxDatabase.Count(connection);
            return DependencyStatus.Available;
        }
        catch (SqliteException)
        {
            return DependencyStatus.UnavailableDatabase;
        }
    }

    private bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".probe-{Guid.NewGuid():N}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
