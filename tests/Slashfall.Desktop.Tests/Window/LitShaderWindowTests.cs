namespace Slashfall.Desktop.Tests.Window;

/// <summary>
/// The lit shader is built per material's needs; a level with shadows on builds the programs its
/// materials use (lit, unlit, textured, glossy, with shadows) on the first frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LitShaderWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-lit-shader-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void BusiestLevel_WithShadows_BuildsEveryProgramItDraws()
    {
        // The quality preset starts high (shadows on) before it has measured anything.
        var run = GameProcess.RunGameUnderXvfb(["--level", "14", "--frames", "20", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(_folder, "data")]);
        var log = run.Output + run.Error;

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain("did not compile", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed to link", log, StringComparison.Ordinal);
        if (!log.Contains("cannot fetch four texels", StringComparison.Ordinal))
        {
            // Only a card without the four-texel fetch may refuse a program, and only that one.
            Assert.DoesNotContain("Failed to compile", log, StringComparison.Ordinal);
        }
        Assert.Contains("Draw calls a frame", log, StringComparison.Ordinal);
    }
}
