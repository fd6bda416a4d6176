namespace Slashfall.Desktop.Launch;

/// <summary>The source tree's files developers edit (not the copies beside the build): the content folder and the content format document.</summary>
internal static class SourceContent
{
    /// <summary>The repository's root (the folder of Slashfall.slnx) from <paramref name="start"/> upwards; null when there is none.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slashfall.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The source content folder above <paramref name="start"/>; null when there is none.</summary>
    public static string? Find(string start) =>
        FindRoot(start) is { } root && Path.Combine(root, "src", "Slashfall.Desktop", "content") is var content && Directory.Exists(content)
            ? content
            : null;

    /// <summary>The content format document above <paramref name="start"/>; null when there is none.</summary>
    public static string? FormatDocument(string start) =>
        FindRoot(start) is { } root && Path.Combine(root, "src", "Slashfall.Engine", "Content", "FORMAT.md") is var document && File.Exists(document)
            ? document
            : null;
}
