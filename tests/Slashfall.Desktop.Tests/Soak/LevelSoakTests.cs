using System.Globalization;
using Xunit.Abstractions;

namespace Slashfall.Desktop.Tests.Soak;

/// <summary>Soak runs replace the game's services and log sinks for the whole process: one at a time, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

/// <summary>
/// Every level, twice, through one random recording of drags, clicks, touches, keys and window
/// sizes. Short here (a few hundred frames a level); tests/soak.sh runs 10,000 frames a level.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class LevelSoakTests(ITestOutputHelper output) : IDisposable
{
    public const string FramesVariable = "SLASHFALL_SOAK_FRAMES";

    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-soak-").FullName;

    public static TheoryData<int> Levels => [.. LevelSoak.LevelNumbers()];

    private static int Frames =>
        int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0 ? frames : 300;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryLevelRecord_IsSoaked() => Assert.NotEmpty(LevelSoak.LevelNumbers());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_RandomRecordingTwice_NoErrorNoNonFiniteTransformFlatHeapSameTrace(int level)
    {
        var frames = Frames;
        var seed = 7919 * level + frames;
        var result = LevelSoak.Run(level, frames, seed, _folder, memoryEvery: Math.Max(50, frames / 10));
        output.WriteLine(result.Describe());

        foreach (var run in new[] { result.First, result.Second })
        {
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {string.Join(" / ", run.Errors)}");
            Assert.Empty(run.Errors);
            Assert.Equal(frames, run.Probe.FramesChecked);
            Assert.True(run.Probe.ObjectsWithNonFinite == 0, run.Probe.FirstNonFinite);
            // A leak of a few hundred bytes a frame shows as megabytes over a long run; short runs only catch gross ones.
            Assert.True(run.HeapGrowth < (frames >= 5000 ? 8 : 32) * 1024 * 1024, result.Describe());
        }

        Assert.True(result.TraceDifference is null, $"level {level}: the two passes' traces differ at {result.TraceDifference}");
    }
}
