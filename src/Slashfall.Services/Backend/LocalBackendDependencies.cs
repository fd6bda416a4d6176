using Microsoft.Data.Sqlite;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Backend;

/// <summary>The local backend's dependency check: the data directory takes files and the outbox database opens.</summary>
public sealed class LocalBackendDependencies(string dataDirectory) : IBackendDependencies
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".probe-{Guid.NewGuid():N}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
}
