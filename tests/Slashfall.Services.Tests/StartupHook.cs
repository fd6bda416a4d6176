using Slashfall.Services.Tests.Delivery;

#pragma warning disable CA1050 // The runtime finds a startup hook by this exact name, outside any namespace.

/// <summary>
/// Runs before the entry point when this assembly is started with DOTNET_STARTUP_HOOKS naming it.
/// Only the outbox kill test does that; in the test host this class is never called.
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
    }
}
