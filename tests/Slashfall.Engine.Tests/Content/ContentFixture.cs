using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Tests.Content;

/// <summary>A content folder in a fresh temp directory, and the log lines that name its files.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly CapturedLog _log = new();

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "slashfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Folder = new ContentFolder(Root);
    }

    public string Root { get; }

    public ContentFolder Folder { get; }

    /// <summary>Unique per fixture, so that parallel tests never read each other's log lines.</summary>
    public string Tag { get; } = Guid.NewGuid().ToString("N")[..8];

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Error lines containing <paramref name="fragment"/> (a file name of this fixture).</summary>
    public List<string> ErrorsAbout(string fragment) =>
        _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    public void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
