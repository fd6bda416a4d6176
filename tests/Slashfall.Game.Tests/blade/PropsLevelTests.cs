using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The tenth level, props and sliceable enemies, played headless from the game's content with a scripted pointer.</summary>
[Collection(BladeCollection.Name)]
public sealed class PropsLevelTests
{
    private const string Record = "010-props.json";

    private static List<GameObject> Pieces(FirstLevel level, string prop) =>
        level.Scene.Roots.Where(r => (r.Name == prop + " upper" || r.Name == prop + " lower") && !level.Scene.IsPendingDestroy(r)).ToList();

    [Theory]
    [InlineData("Clay Pot", 1.15f, "prop-clay-inside")]
    [InlineData("Barrel", 0.45f, "prop-wood-inside")]
    [InlineData("Water Jug", 0.4f, "prop-water-inside")]
    public void StrokeThroughAProp_CutsItAtOnce_WithTheInsideItsNameCallsFor_AndASlash(string prop, float height, string inside)
    {
        using var level = new FirstLevel(Record);
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(20);
        var target = level.Scene.Find("Stage")!.FindChild(prop)!;
        var x = target.Transform.Position.X;

        level.Drag(new Vector3(x - 0.7f, height, 0), new Vector3(x + 0.7f, height + 0.15f, 0), frames: 14);

        Assert.False(target.IsAlive());
        var pieces = Pieces(level, prop);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(inside, p.GetComponent<MeshRenderer>()!.sharedMaterials[^1]!.Name));
        var slash = level.Scene.Roots.Last(r => r.Name == "Slash Effect");
        Assert.True(slash.ActiveSelf);

        // The slash lies along the prop cutter's facing, which follows the stroke (the blade turns
        // toward it over a few frames): a level stroke gives a slash near level, either way round.
        var along = Vector3.Transform(Vector3.UnitX, slash.Transform.Rotation);
        Assert.True(MathF.Abs(along.X) > 0.7f, $"slash along {along}");

        // The pieces are thrown apart.
        var starts = pieces.Select(p => p.Transform.Position).ToList();
        level.Run(20);
        Assert.All(pieces.Zip(starts), ps => Assert.True(Vector3.Distance(ps.First.Transform.Position, ps.Second) > 0.1f, $"{ps.First.Name} still at {ps.First.Transform.Position}"));

        // The pieces fall and are gone after three seconds; the slash goes sooner.
        level.Run(200);
        Assert.Empty(Pieces(level, prop));
        Assert.DoesNotContain(level.Scene.Roots, r => r.Name == "Slash Effect" && r.ActiveSelf);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void Enemies_CarryASliceableBodyOnEveryLimb_SoTheirFallenHalvesCutAgain()
    {
        using var level = new FirstLevel(Record);
        level.Run(20);
        var enemy = level.Scene.Find("Stage")!.FindChild("Enemy 1")!;
        Assert.Null(enemy.GetComponents<HeroKnifeSliceableAsync>().Skip(1).FirstOrDefault());
        Assert.All(
            enemy.GetComponentsInChildren<Slashfall.Engine.Physics.Rigidbody>(),
            body => Assert.NotNull(body.GetComponent<HeroKnifeSliceableAsync>()));

        level.Drag(new Vector3(-2.7f, 1.3f, 0), new Vector3(-1.5f, 1.35f, 0), frames: 12);
        level.Run(150);
        Assert.Equal(1, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        var halves = level.Scene.Roots.Count(r => r.Name == "Enemy 1" && !level.Scene.IsPendingDestroy(r));
        Assert.Equal(2, halves);

        // The halves lie on the roof as ragdolls, every limb still carrying its sliceable body: a
        // cut asked of one limb goes through the half's slicer and cuts that half again. (Where the
        // pieces come to rest varies from run to run, so the cut is asked for along the limb itself.)
        var limb = level.Scene.Roots
            .Where(r => r.Name == "Enemy 1" && !level.Scene.IsPendingDestroy(r))
            .SelectMany(r => r.GetComponentsInChildren<HeroKnifeSliceableAsync>())
            .First(s => s.GameObject.Transform.Parent is not null && s.GameObject.GetComponent<MeshFilter>() is { mesh.VertexCount: > 0 });
        limb.ManuelSlice(limb.GetComponent<MeshRenderer>()!.Bounds.Center, new Vector3(1, 0.1f, 0));
        level.Run(30);
        Assert.True(level.Scene.Roots.Count(r => r.Name == "Enemy 1" && !level.Scene.IsPendingDestroy(r)) > halves);
        Assert.Equal(1, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        Assert.Empty(level.Errors);
    }
}
