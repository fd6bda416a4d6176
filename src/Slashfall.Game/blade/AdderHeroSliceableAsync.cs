using Slashfall.Engine;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Blade;

/// <summary>
/// Makes every rigid-body part below its object cuttable: on its first frame it gives each part that
/// lacks one a <see cref="HeroKnifeSliceableAsync"/> with default settings. On a ragdoll's root, each
/// limb can then be cut, through the slicer on the body; the root itself is left as it is.
/// </summary>
public sealed class AdderHeroSliceableAsync : Component
{
    protected override void Start()
    {
        var bodies = GameObject.GetComponentsInChildren<Rigidbody>();
        foreach (var body in bodies)
        {
            var part = body.GameObject;
            if (part != GameObject && part.GetComponent<HeroKnifeSliceableAsync>() is null)
            {
                part.AddComponent<HeroKnifeSliceableAsync>();
            }
        }
    }
}
