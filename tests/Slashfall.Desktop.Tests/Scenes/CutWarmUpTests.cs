/*
 * Checks CutWarmUp.Run, which cuts an enemy from the content folder ahead of play and reports the
 * outcome, with the log captured to show that it stays quiet. The collection defined here keeps
 * these tests apart from all others.
 */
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
        var log = new CapturedLog();
        using (log)
        {
            Assert.Equal(CutWarmUp.Outcome.CutByBlade, CutWarmUp.Run(GameContent));
        }

        // Read after the capture has ended, so only lines logged during Run count.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Run_WithoutAnEnemyTemplate_CutsNothingAndLogsNothing()
    {
        // An empty folder holds no template, which must be an ordinary outcome and not an error.
        using var folder = new TempDirectory("slashfall-warm-up-");
        var log = new CapturedLog();
        using (log)
        {
            Assert.Equal(CutWarmUp.Outcome.NothingToCut, CutWarmUp.Run(new ContentFolder(folder.Path)));
        }

        Assert.Empty(log.Entries);
    }
}
