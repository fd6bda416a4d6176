using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Feedback;

namespace Slashfall.Game.Blade;

/// <summary>
/// One throwaway stroke through an enemy in a scene of its own, run while the game loads, so that
/// the first stroke of a session costs what every later one does: the blade's sweep and trigger,
/// the cutter and the halves' hulls on the slicer's workers, the copy of the body into halves,
/// the game's result handler and clean-up, the cut's feedback and the physics of the falling
/// halves are all compiled before a real cut needs them. Nothing of it stays: the scratch scene,
/// its sounds and its hit-stop are dropped with it.
/// </summary>
public static class CutWarmUp
{
    /// <summary>The enemy every crowd level is made of.</summary>
    public const string Template = "enemy";

    /// <summary>The player's blade; without it the cut is asked for directly.</summary>
    public const string BladeTemplate = "blade";

    // Frames for the answer (two), the hit-stop and the halves to fall, land and collide.
    private const int FramesAfterCut = 30;
    private const int StrokeFrames = 6;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>How the throwaway cut went.</summary>
    public enum Outcome
    {
        /// <summary>The content has no enemy that can be cut.</summary>
        NothingToCut,

        /// <summary>The blade's stroke cut the enemy, as the player's first stroke will.</summary>
        CutByBlade,

        /// <summary>Without a blade that hit, the cut was asked for directly: everything after the contact ran.</summary>
        CutDirectly,

        /// <summary>The enemy was not cut: little was warmed.</summary>
        NotCut,
    }

    /// <summary>Runs the stroke and says how it went.</summary>
    public static Outcome Run(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.HasTemplate(Template))
        {
            return Outcome.NothingToCut;
        }

        // Set up as a level's scene is: the folder's meshes, materials and machines nameable.
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(CutWarmUp).Assembly);
        var scene = new Scene("cut warm-up");
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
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

    private static Outcome CutOnce(Scene scene, ContentFolder content)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        // Where the level camera looks from: in front, looking down the z axis at the play plane.
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, 6f);

        // Ground for the halves to land on, as a level has.
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);

        var feedback = scene.CreateObject("Cut Feedback");
        feedback.AddComponent<UiCanvas>();
        feedback.AddComponent<CutFeedback>().sparkMaterial = AssetRegistry.Find<Material>("sparks");

        var enemy = content.Instantiate(scene, Template, Vector3.Zero, Quaternion.Identity);
        if (enemy?.GetComponent<HeroKnifeSliceableAsync>() is not { } sliceable)
        {
            return Outcome.NothingToCut;
        }

        var blade = content.HasTemplate(BladeTemplate) ? content.Instantiate(scene, BladeTemplate) : null;
        var input = new InputSnapshot();
        Frame(scene, input);
        Frame(scene, input);

        // Across the chest, slanting a little, as a stroke does.
        var chest = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
        if (blade?.GetComponent<HeroKnife>() is not null)
        {
            Stroke(scene, input, camera.WorldToScreenPoint(chest - new Vector3(1.2f, 0.1f, 0f)), camera.WorldToScreenPoint(chest + new Vector3(1.2f, 0.1f, 0f)));
        }

        var byBlade = scene.Deliveries.PendingCount > 0 || scene.Deliveries.Delivered > 0;
        if (!byBlade)
        {
            // No blade, or it missed: ask for the cut itself, which still runs everything after the contact.
            sliceable.ManuelSlice(chest - new Vector3(1.5f, 0f, 0f), new Vector3(1f, 0.15f, 0f));
        }

        for (var i = 0; i < FramesAfterCut; i++)
        {
            Frame(scene, input);
        }

        // The halves shrink a little, as the clean-up's shrink does: their hulls are taken scaled.
        foreach (var root in scene.Roots)
        {
            if (root.GetComponentInChildren<MeshCollider>() is { } hull)
            {
                hull.Transform.LocalScale *= 0.9f;
            }
        }

        Frame(scene, input);

        // A cut body gives way to its halves.
        return scene.Deliveries.Delivered == 0 || enemy.IsAlive() ? Outcome.NotCut : byBlade ? Outcome.CutByBlade : Outcome.CutDirectly;
    }

    /// <summary>A press, a drag in <see cref="StrokeFrames"/> steps and a release, as the pointer does it.</summary>
    private static void Stroke(Scene scene, InputSnapshot input, Vector3 from, Vector3 to)
    {
        for (var i = 0; i <= StrokeFrames; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)StrokeFrames);
            input.PointerPosition = new Vector2(at.X, at.Y);
            input.Buttons = 1;
            input.ButtonsPressed = i == 0 ? 1 : 0;
            Frame(scene, input);
        }

        input.Buttons = 0;
        input.ButtonsReleased = 1;
        Frame(scene, input);
        input.ButtonsReleased = 0;
    }

    private static void Frame(Scene scene, InputSnapshot input)
    {
        scene.Input.Apply(input);
        scene.Tick(FrameSeconds);
    }
}
