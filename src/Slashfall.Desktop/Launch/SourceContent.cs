namespace Slashfall.Desktop.Launch;

/// <summary>The content folder of the source tree (the files developers edit, not the copy beside the build).</summary>
internal static class SourceContent
{
    /// <summary>Looks for the repository's solution file from <paramref name="start"/> upwards; null when there is none.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slashfall.slnx")))
            {
                var content = Path.Combine(dir.FullName, "src", "Slashfall.Desktop", "content");
                return Directory.Exists(content) ? content : null;
            }
        }

        return null;
    }
}
