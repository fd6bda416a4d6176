/*
 * Tests two halves of reloading content: the F9 key and the folder copy. The first plays a
 * headless run of 150 frames from a generated replay and judges it afterwards by its exit code,
 * the captured log and the targets file. The second calls ContentCopy.Newer on two small folders
 * and looks at the count and the files left behind. Each test has its own temporary folder, since
 * xUnit makes a new instance per test.
 */
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Hosting;

/// <summary>F9 reads the content again and starts the level being played over, whole.</summary>
/// <remarks>The game run replaces the game's services for the whole process, as the soak runs do: alone.</remarks>
[Collection(Soak.SoakCollection.Name)]
public sealed class ContentReloadKeyTests : IDisposable
{
    private readonly TempDirectory _folder = new("slashfall-f9-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void F9_DuringALevel_StartsThatLevelOverWithTheSceneWhole()
    {
        var replay = _folder.File("f9.jsonl");
        // One line per frame, with F9 pressed on frame 60 only, so 59 frames are played before it
        // and 90 follow it.
        File.WriteAllLines(replay, Enumerable.Range(1, 150).Select(frame => frame == 60
            ? $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":270,"y":480,"buttons":0,"keys":["F9"],"keysPressed":["F9"]}"""
            : $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":270,"y":480,"buttons":0}"""));
        var targets = _folder.File("targets.jsonl");
        // Made before the run, so the message of the first level start is in it too.
        using var log = new CapturedLog();
        var options = new LaunchOptions
        {
            Headless = true,
            Frames = 150,
            DataDirectory = _folder.File("data"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            SceneName = "level1",
            Level = 2,
            FixedDeltaTime = 1f / 60f,
            ReplayPath = replay,
            TargetsPath = targets,
        };

        var code = GameRun.Run(options, static _ => null, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains(log.Messages, m => m.StartsWith("F9: content read again", StringComparison.Ordinal) && m.EndsWith("level 2 starts over", StringComparison.Ordinal));
        // One start when the run begins and one after F9; a third would mean the key acted more
        // than once.
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Report: level_start", StringComparison.Ordinal)));

        // The level built after the start-over is all there: its six enemies show on the screen.
        Assert.Equal(6, File.ReadAllLines(targets).Count(line => line.Contains("\"tag\":\"Enemy\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void ContentCopy_TakesChangedAndNewFilesOnly()
    {
        var source = Path.Combine(_folder.Path, "source");
        var target = Path.Combine(_folder.Path, "target");
        Directory.CreateDirectory(Path.Combine(source, "templates"));
        Directory.CreateDirectory(Path.Combine(target, "templates"));
        File.WriteAllText(Path.Combine(source, "templates", "same.json"), "{}");
        File.WriteAllText(Path.Combine(target, "templates", "same.json"), "{}");
        File.WriteAllText(Path.Combine(source, "templates", "edited.json"), "{ \"name\": \"New\" }");
        // Written after the source's copy, so a later write time on the target must not keep its
        // old text.
        File.WriteAllText(Path.Combine(target, "templates", "edited.json"), "{ \"name\": \"Old\" }");
        File.WriteAllText(Path.Combine(source, "templates", "added.json"), "{}");
        File.WriteAllText(Path.Combine(source, "notes.txt"), "not content");

        // The two are edited.json and added.json; same.json has equal text and notes.txt is not
        // taken.
        Assert.Equal(2, ContentCopy.Newer(source, target));
        Assert.Equal("{ \"name\": \"New\" }", File.ReadAllText(Path.Combine(target, "templates", "edited.json")));
        Assert.True(File.Exists(Path.Combine(target, "templates", "added.json")));
        Assert.False(File.Exists(Path.Combine(target, "notes.txt")));
        // The first copy left nothing to take, so a repeat must count zero.
        Assert.Equal(0, ContentCopy.Newer(source, target));
    }
}
