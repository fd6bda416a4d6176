/*
 * Checks that a settings value can be read back once its set call has returned, even if the
 * process is killed afterwards. The test starts a writer child, reads the counts it acknowledges,
 * kills it, then opens the same folder itself and compares.
 */
using System.Globalization;
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

public sealed class StoredSettingsKillTests : IDisposable
{
    // Only a guard against a hung child; the test never measures time.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    private readonly TempDirectory _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public async Task ProcessKilledWhileSetting_KeepsEveryValueWhoseSetReturned(int acknowledgedBeforeKill)
    {
        using var child = SettingsWriterChild.Start(_dir.Path);
        // Read from the start, so a child that writes a lot of errors cannot block on a full pipe.
        var stderr = child.StandardError.ReadToEndAsync();

        var lastAcknowledged = 0;
        try
        {
            Assert.Equal(SettingsWriterChild.ReadyLine, await ReadLine(child, stderr));
            while (lastAcknowledged < acknowledgedBeforeKill)
            {
                // The child prints a count only after its set returned, so this number must
                // survive.
                lastAcknowledged = int.Parse(await ReadLine(child, stderr), CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // Runs after a failed read too, so no writer is left on the folder when it is deleted.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(HangGuard);
        }

        using var settings = new StoredSettings(_dir.Path);
        Assert.True(settings.IsPersistent);
        Assert.Empty(_log.Mentioning(_dir.Path));
        Assert.Equal("ninja", settings.GetString("current_player_skin", "default"));
        // The child may have got further than the last line read, never less far.
        Assert.InRange(settings.GetInt("level_count", 0), lastAcknowledged, int.MaxValue);
    }

    private static async Task<string> ReadLine(System.Diagnostics.Process child, Task<string> stderr)
    {
        var line = await child.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
        if (line is null)
        {
            // A null line means the output has closed; the exit code can be read only after the
            // exit.
            await child.WaitForExitAsync().WaitAsync(HangGuard);
            Assert.Fail($"the settings writer exited early with code {child.ExitCode}: {await stderr}");
        }

        return line;
    }
}
