using System.Reflection;
using Slashfall.Testing;

#pragma warning disable CA1050 // The runtime finds a startup hook by this exact name, outside any namespace.

/// <summary>
/// Runs before the entry point when a process is started with DOTNET_STARTUP_HOOKS naming this
/// assembly, as <see cref="ChildProcess"/> (and tests/outbox-kill-test.sh) do: it runs the child
/// class named in <see cref="ChildProcess.EntryVariable"/> and exits with what it returns. In the
/// test host this class is never called.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var entry = Environment.GetEnvironmentVariable(ChildProcess.EntryVariable);
        if (string.IsNullOrEmpty(entry))
        {
            return;
        }

        var type = Type.GetType(entry, throwOnError: true)!;
        var run = type.GetMethod("RunChild", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{entry} has no static RunChild()");
        Environment.Exit(run.Invoke(null, null) is int code ? code : 0);
    }
}
