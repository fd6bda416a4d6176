namespace Slashfall.Desktop.Launch;

/// <summary>Whether the data folder takes files, asked once at start so that a read-only one changes the run's plan, not its outcome.</summary>
internal static class DataFolderAccess
{
    /// <summary>What a run that cannot write its data folder goes without; said once, as a warning.</summary>
    public const string NotKept = "this run keeps no log file, and its settings, analytics, crash reports and remote configuration stay in memory and are lost when the game closes";

    /// <summary>Null when <paramref name="folder"/> exists (or can be made) and takes a file, else why not.</summary>
    public static string? WhyNotWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
