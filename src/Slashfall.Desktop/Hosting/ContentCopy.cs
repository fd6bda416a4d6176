namespace Slashfall.Desktop.Hosting;

/// <summary>Brings the content files edited in the source tree into the build's own copy of the content folder.</summary>
internal static class ContentCopy
{
    /// <summary>Copies every JSON file of <paramref name="source"/> whose text differs from its copy under <paramref name="target"/> (or has none); the number copied.</summary>
    public static int Newer(string source, string target)
    {
        var copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            try
            {
                var text = File.ReadAllText(file);
                if (File.Exists(copy) && File.ReadAllText(copy) == text)
                {
                    continue;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.WriteAllText(copy, text);
                copied++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Slashfall.Engine.Diagnostics.Log.Warning($"F9: could not take {file}: {e.Message}");
            }
        }

        return copied;
    }
}
