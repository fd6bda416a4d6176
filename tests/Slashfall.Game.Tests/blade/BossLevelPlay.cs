using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;

namespace Slashfall.Game.Tests.Blade;

/// <summary>What a boss level's tests read and do: the boss as it stands now, its health bar, and strokes aimed at it through the camera.</summary>
internal static class BossLevelPlay
{
    /// <summary>The held part of the boss: the "Boss"-tagged root that is still kinematic, or null.</summary>
    public static GameObject? HeldBoss(this FirstLevel level) =>
        level.Scene.FindAllWithTag("Boss").FirstOrDefault(b => !level.Scene.IsPendingDestroy(b) && b.GetComponent<Rigidbody>() is { isKinematic: true } && b.Transform.Parent is null)
        ?? level.Scene.FindAllWithTag("Boss").FirstOrDefault(b => !level.Scene.IsPendingDestroy(b) && b.GetComponent<Rigidbody>() is { isKinematic: true });

    /// <summary>The world box around everything the boss still shows.</summary>
    public static Bounds ShownBounds(GameObject boss)
    {
        Bounds? box = null;
        foreach (var renderer in boss.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.GameObject.GetComponent<MeshFilter>() is not { mesh.VertexCount: > 0 })
            {
                continue;
            }

            var b = renderer.Bounds;
            box = box is { } so ? Bounds.FromMinMax(Vector3.Min(so.Min, b.Min), Vector3.Max(so.Max, b.Max)) : b;
        }

        return box ?? new Bounds(boss.Transform.Position, Vector3.Zero);
    }

    /// <summary>
    /// Drags the pointer level across the boss at <paramref name="share"/> of its shown height (0 its
    /// feet, 1 its top), from a little left of it to a little right, aimed through the camera.
    /// </summary>
    public static void SliceAcross(this FirstLevel level, GameObject boss, float share)
    {
        var box = ShownBounds(boss);
        var y = box.Min.Y + ((box.Max.Y - box.Min.Y) * share);
        level.Drag(new Vector3(box.Min.X - 0.5f, y, 0), new Vector3(box.Max.X + 0.5f, y + 0.15f, 0), frames: 20);
    }

    /// <summary>How much of its bar the boss's health fills (the right anchor of the fill).</summary>
    public static float BossBar(this FirstLevel level) => Fill(level, "Boss Bar");

    public static float HeroBar(this FirstLevel level) => Fill(level, "Hero Bar");

    private static float Fill(FirstLevel level, string bar) =>
        level.Scene.Find("Boss Stage")!.FindPath($"Boss HUD/{bar}/Fill")!.GetComponent<UiPanel>()!.anchorMax.X;

    public static bool Shows(this FirstLevel level, string path) => level.Scene.Find("Boss Stage")!.FindPath(path)!.ActiveInHierarchy;

    public static string? FightState(this FirstLevel level) =>
        level.Scene.Find("Boss Stage")!.FindChild("Boss Fight")!.GetComponent<StateMachine>()!.ActiveStateName;
}
