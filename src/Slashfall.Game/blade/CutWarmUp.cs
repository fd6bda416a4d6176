using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>
/// One throwaway cut of an enemy in a scene of its own, run while the game loads, so that the
/// first stroke of a session costs what every later one does: the cutter and the halves' hulls on
/// the slicer's workers, the copy of the body into halves, the game's result handler and clean-up,
/// and the physics of the falling halves are all compiled before a real cut needs them. Nothing of
/// it stays: the scratch scene is dropped.
/// </summary>
public static class CutWarmUp
{
    /// <summary>The enemy every crowd level is made of.</summary>
    public const string Template = "enemy";

    // Frames for the answer (two) and for the halves to fall, hit the ground and collide.
    private const int FramesAfterCut = 24;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Runs the cut; false (and nothing cut) when the content has no enemy that can be cut.</summary>
    public static bool Run(ContentFolder content)
    {
        if (!content.HasTemplate(Template))
        {
            return false;
        }

        // Set up as a level's scene is: the folder's meshes, materials and machines nameable.
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(CutWarmUp).Assembly);
        var scene = new Scene("cut warm-up");
        StateMachineSystem.Of(scene).Library = new StateMachineLibrary(content.Root);
        try
        {
            return CutOnce(scene, content);
        }
        finally
        {
            foreach (var root in scene.Roots.ToArray())
            {
                scene.Destroy(root);
            }

            scene.Tick(FrameSeconds);
            scene.Physics().Dispose();
        }
    }

    private static bool CutOnce(Scene scene, ContentFolder content)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.5f, -10f);

        // Ground for the halves to land on, as a level has.
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);

        var enemy = content.Instantiate(scene, Template, Vector3.Zero, Quaternion.Identity);
        if (enemy?.GetComponent<HeroKnifeSliceableAsync>() is not { } sliceable)
        {
            return false;
        }

        scene.Tick(FrameSeconds);
        scene.Tick(FrameSeconds);

        // Across the chest, slanting a little, as a stroke does.
        var chest = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
        sliceable.ManuelSlice(chest - new Vector3(1.5f, 0f, 0f), new Vector3(1f, 0.15f, 0f));
        for (var i = 0; i < FramesAfterCut; i++)
        {
            scene.Tick(FrameSeconds);
        }

        // A cut body gives way to its halves.
        return scene.Deliveries.Delivered > 0 && !enemy.IsAlive();
    }
}
