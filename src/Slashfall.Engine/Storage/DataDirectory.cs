namespace Slashfall.Engine.Storage;

/// <summary>Where the game keeps its files between runs when no data directory is given on the command line.</summary>
public static class DataDirectory
{
    private const string GameFolder = "slashfall";

    /// <summary>What to tell the player when there is no default data folder.</summary>
    public const string NoDefaultProblem =
        "cannot choose a data folder: XDG_DATA_HOME is not an absolute path and the home folder is missing or unknown; pass --data-dir DIR";

    /// <summary>
    /// <c>$XDG_DATA_HOME/slashfall</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/slashfall</c>. The directory is not created here.
    /// </summary>
    public static string Default() =>
        Default(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The default data directory, or null with <paramref name="problem"/> saying why there is none
    /// (no usable XDG_DATA_HOME and no home folder), so a caller given --data-dir never needs it.
    /// </summary>
    public static string? TryDefault(out string? problem) =>
        TryDefault(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out problem);

    internal static string? TryDefault(Func<string, string?> environment, string homeDirectory, out string? problem)
    {
        try
        {
            problem = null;
            return Default(environment, homeDirectory);
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
    }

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
            throw new InvalidOperationException(NoDefaultProblem);
        }

        return Path.Combine(homeDirectory, ".local", "share", GameFolder);
    }
}
