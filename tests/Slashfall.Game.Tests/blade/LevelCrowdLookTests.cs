using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// The hand-made crowds as the player first sees them: more than one outfit in every row, and every
/// figure's blade trigger on the play plane where the camera sees that figure, even when it stands
/// raised at the back.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class LevelCrowdLookTests
{
    public static TheoryData<string> Crowds => new()
    {
        "001-tutorial.json", "002-crowd.json", "003-ledge.json", "005-walkers.json", "006-laser.json",
        "009-missiles.json", "010-props.json", "012-balls.json", "013-charge.json", "014-yard.json",
    };

    private static List<GameObject> Enemies(FirstLevel level) =>
        level.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>()).Select(t => t.GameObject)
            .Where(o => o.CompareTag("Enemy") && o.FindChild("Hips") is not null).ToList();

    /// <summary>An outfit: the torso's mesh and its first material.</summary>
    private static string Outfit(GameObject enemy)
    {
        var torso = enemy.FindChild("Hips")!.FindChild("Torso")!;
        return $"{torso.GetComponent<MeshFilter>()!.mesh?.Name}/{torso.GetComponent<MeshRenderer>()!.sharedMaterials[0]?.Name}";
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void EveryCrowd_MixesOutfits(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(2);
        var outfits = Enemies(level).Select(Outfit).Distinct().ToList();

        Assert.True(outfits.Count >= 2, $"one outfit for all: {string.Join(", ", outfits)}");
        Assert.Empty(level.Errors);
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void EveryFigure_IsCutWhereTheCameraSeesIt(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(2);
        var camera = level.Scene.MainCamera!.Transform.Position;

        foreach (var enemy in Enemies(level))
        {
            var trigger = enemy.GetComponent<BoxCollider>()!;
            var centre = enemy.Transform.TransformPoint(trigger.center);
            Assert.InRange(centre.Z, -0.03f, 0.03f);

            // Where the camera's line of sight through the figure's middle meets the play plane.
            var middle = enemy.FindChild("Hips")!.Transform.Position;
            var seen = camera + ((middle - camera) * (camera.Z / (camera.Z - middle.Z)));
            var half = trigger.size * 0.5f;
            Assert.True(
                MathF.Abs(seen.X - centre.X) < half.X && MathF.Abs(seen.Y - centre.Y) < half.Y * 0.5f,
                $"{enemy.Name} shows at {seen} on the play plane, its trigger is at {centre} ({trigger.size})");
        }
    }
}
