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
    private static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(10);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        if (outbox is not null)
        {
            if (outbox.FilePath is not null && !CanWrite())
            {
                return DependencyStatus.UnavailableDataDirectory;
            }

            return outbox.WaitUntilOpen(OpenWait) ? DependencyStatus.Available : DependencyStatus.UnavailableDatabase;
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
