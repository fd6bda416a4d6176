using Slashfall.Services.Tests.Delivery;

#pragma warning disable CA1050 // The runtime finds a startup hook by this exact name, outside any namespace.

/// <summary>
/// Runs before the entry point when this assembly is started with DOTNET_STARTUP_HOOKS naming it.
/// Only the outbox kill tests (and tests/outbox-kill-test.sh) do that; in the test host this class is never called.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var directory = Environment.GetEnvironmentVariable(OutboxWriterChild.DirectoryVariable);
        if (!string.IsNullOrEmpty(directory))
        {
            OutboxWriterChild.Run(directory);
        }

        var burstDirectory = Environment.GetEnvironmentVariable(OutboxBurstChild.DirectoryVariable);
        if (!string.IsNullOrEmpty(burstDirectory))
        {
            OutboxBurstChild.Run(
                burstDirectory,
                Environment.GetEnvironmentVariable(OutboxBurstChild.SessionVariable) ?? "burst",
                Environment.GetEnvironmentVariable(OutboxBurstChild.ImmediateVariable) == "1");
        }

        if (int.TryParse(Environment.GetEnvironmentVariable(OutboxKillReport.RunsVariable), out var kills) && kills > 0)
        {
            Environment.Exit(OutboxKillReport.Run(kills, Environment.GetEnvironmentVariable(OutboxBurstChild.ImmediateVariable) == "1", Console.Out));
        }
    }
}
