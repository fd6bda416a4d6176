using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Physics;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

[Collection(BladeCollection.Name)]
public sealed class FirstLevelTests
{
    [Fact]
    public void Level_LoadsAndRunsWithoutErrors()
    {
        using var level = new FirstLevel();
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(120);

        Assert.Empty(level.Errors);
        Assert.Equal(5, level.Scene.FindAllWithTag("Enemy").Count);
        Assert.All(level.Scene.FindAllWithTag("Enemy"), e => Assert.True(e.GetComponent<Animator>()!.Enabled));
    }
}
