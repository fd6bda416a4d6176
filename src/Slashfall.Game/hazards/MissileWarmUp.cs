using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.Hazards;

/// <summary>
/// One throwaway missile launch in a scene of its own, run while the game loads. The golem's first
/// missile of a session is the first copy of the missile's kinds of component, and each kind
/// builds its copier then; its first frames run code nothing ran before. Done here, that costs the
/// load (a couple of hundred kilobytes and some milliseconds) instead of a frame of the fight.
/// Nothing of it stays: the scratch scene and its sounds are dropped with it.
/// </summary>
public static class MissileWarmUp
{
    /// <summary>The homing missile the hazard levels and the golem launch.</summary>
    public const string Template = "missile";

    // Enough for the missile to start, steer, smoke and trail.
    private const int FlightFrames = 5;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Launches one missile as the golem does (a copy of a kept one, switched on) and flies it; false when the content has no missile.</summary>
    public static bool Run(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.HasTemplate(Template))
        {
            return false;
        }

        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(MissileWarmUp).Assembly);
        var scene = new Scene("missile warm-up");
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
        try
        {
            var hero = scene.CreateObject("Hero");
            hero.Tag = "Player";
            hero.Transform.Position = new Vector3(0f, 1f, -3f);
            var kept = content.Instantiate(scene, Template, Vector3.Zero, Quaternion.Identity);
            if (kept is null)
            {
                return false;
            }

            kept.SetActive(false);
            scene.Instantiate(kept, new Vector3(0f, 1f, 2f), Quaternion.Identity).SetActive(true);
            for (var i = 0; i < FlightFrames; i++)
            {
                scene.Tick(FrameSeconds);
            }

            return true;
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
}
