/*
 * Checks the extension that finds where a ray leaves a collider, once for a ray through the box
 * and once for a miss.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class ColliderExtensionTests
{
    [Fact]
    public void ExitPosition_IsTheFarSideOfTheCollider_AlongTheRay()
    {
        var stage = new HazardStage();
        var box = stage.Wall("Block", new Vector3(3, 0, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
        stage.Host.Step();

        // The box spans x from 2 to 4 and the ray starts on its near face. The direction has
        // length 3, so it need not be normalised.
        var exit = box.GetExitPosition(new Vector3(2, 0.5f, 0), Vector3.UnitX * 3f, 1000f);

        Assert.True(Vector3.Distance(new Vector3(4, 0.5f, 0), exit) < 1e-3f, $"got {exit}");
    }

    [Fact]
    public void ReversedRayMissingTheCollider_GivesZero()
    {
        var stage = new HazardStage();
        var box = stage.Wall("Block", new Vector3(3, 0, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
        stage.Host.Step();

        // At y = 5 the ray passes above the box, whose top is at y = 1. Zero is the answer for a
        // miss, so callers cannot tell it from an exit at the origin.
        Assert.Equal(Vector3.Zero, box.GetExitPosition(new Ray(new Vector3(0, 5, 0), Vector3.UnitX), 1000f));
    }
}
