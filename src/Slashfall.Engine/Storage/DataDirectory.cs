namespace Slashfall.Engine.Storage;

/// <summary>Where the game keeps its files between runs when no data directory is given on the command line.</summary>
public static class DataDirectory
{
    private const string GameFolder = "slashfall";

    /// <summary>
    /// <c>$XDG_DATA_HOME/slashfall</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/slashfall</c>. The directory is not created here.
    /// </summary>
    public static string Default() =>
        Default(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Default(Func<string, string?> environment, string homeDirectory)
    {
        // Relative values are ignored, as the XDG base directory rules ask.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(dataHome, GameFolder);
        }

        if (string.IsNullOrEmpty(homeDirectory))
        {
            throw new InvalidOperationException(
                "Cannot choose a data directory: XDG_DATA_HOME is not an absolute path and the home directory is unknown. Pass --data-dir.");
        }

        return Path.Combine(homeDirectory, ".local", "share", GameFolder);
    }
}
