using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Blade;

namespace Slashfall.Desktop.Tests.Scenes;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CutWarmUpCollection
{
    // Alone, so that the log lines caught are the warm-up's own.
    public const string Name = "cut warm-up";
}

[Collection(CutWarmUpCollection.Name)]
public sealed class CutWarmUpTests
{
    private static ContentFolder GameContent => new(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void Run_OnTheGameContent_TheBladeCutsAnEnemyAndNothingIsLogged()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal(CutWarmUp.Outcome.CutByBlade, CutWarmUp.Run(GameContent));
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Run_WithoutAnEnemyTemplate_CutsNothingAndLogsNothing()
    {
        var folder = Directory.CreateTempSubdirectory("slashfall-warm-up-").FullName;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal(CutWarmUp.Outcome.NothingToCut, CutWarmUp.Run(new ContentFolder(folder)));
        }
        finally
        {
            Log.RemoveSink(log);
            Directory.Delete(folder, recursive: true);
        }

        Assert.Empty(log.Entries);
    }
}
