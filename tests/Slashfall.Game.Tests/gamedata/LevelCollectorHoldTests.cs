using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.GameData;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CollectorHoldCollection
{
    // The collector is the process's: a test that collects while another holds would end its hold.
    public const string Name = "collector hold";
}

/// <summary>The collector is held off from a level's build to its clear, and a level that brings it back early costs nothing but the hold.</summary>
[Collection(CollectorHoldCollection.Name)]
public sealed class LevelCollectorHoldTests
{
    private const long Budget = 32L << 20;

    [Fact]
    public void Level_HoldsFromItsBuildToItsClear()
    {
        var scene = new Scene("hold");
        var hold = LevelCollectorHold.Enable(scene, Budget);
        var stage = LevelStage.Of(scene);
        try
        {
            Assert.False(CollectorHold.Holding);
            stage.Build(() => scene.CreateObject("Level"), "Level_A");
            Assert.True(CollectorHold.Holding);

            stage.Clear();
            Assert.False(CollectorHold.Holding);
            Assert.Equal(1, hold.LevelsHeld);
            Assert.Equal(0, hold.LevelsReleasedEarly);
        }
        finally
        {
            CollectorHold.End();
        }
    }

    [Fact]
    public void LevelThatForcesACollection_ClearsQuietly_AndTheNextLevelHoldsAgain()
    {
        var scene = new Scene("hold");
        var hold = LevelCollectorHold.Enable(scene, Budget);
        var stage = LevelStage.Of(scene);
        try
        {
            stage.Build(() => scene.CreateObject("Level"), "Level_A");
            GC.Collect();

            // The next build clears the first level, then holds for the second.
            stage.Build(() => scene.CreateObject("Level"), "Level_B");
            Assert.Equal(1, hold.LevelsReleasedEarly);
            Assert.True(CollectorHold.Holding);

            stage.Clear();
            Assert.Equal(1, hold.LevelsHeld);
        }
        finally
        {
            CollectorHold.End();
        }
    }

    [Fact]
    public void Scene_WithoutTheHold_LeavesTheCollectorAlone()
    {
        var scene = new Scene("no hold");
        LevelStage.Of(scene).Build(() => scene.CreateObject("Level"), "Level_A");

        Assert.False(CollectorHold.Holding);
    }
}
