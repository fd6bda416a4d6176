namespace Slashfall.Testing;

/// <summary>The repository the tests were built in, found from their output folder: for tests that read the files developers edit.</summary>
public static class SourceTree
{
    /// <summary>The folder of Slashfall.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The game's content folder in the source tree.</summary>
    public static string Content => Path.Combine(Root, "src", "Slashfall.Desktop", "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slashfall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Slashfall.slnx above {AppContext.BaseDirectory}");
    }
}
