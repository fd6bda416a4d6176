using Slashfall.Engine;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Blade;

/// <summary>
/// Makes a body cuttable by the blade (see <see cref="SliceableBody"/> for the cut itself). Its own
/// part of a cut: the ropes that held the body are locked and handed over to the halves, and each
/// half becomes inert debris that falls, with the equipped weapon's effect on a character's halves.
/// </summary>
public sealed partial class HeroKnifeSliceableAsync : SliceableBody
{
    /// <summary>The rope objects that hold this body.</summary>
    public List<GameObject> ropeConnections = [];

    protected override SliceableBody? SameKindOn(GameObject half) => half.GetComponent<HeroKnifeSliceableAsync>();

    /// <summary>Locks the body's ropes and starts their hand-over to the halves.</summary>
    protected override void AfterCallbackSuccess(SliceResult result)
    {
        LockRopes();
        StartRopeHandOver(result);
    }

    protected override void CleanUpHalves(GameObject positive, GameObject negative)
    {
        TrimComponents(positive);
        TrimComponents(negative);
    }
}
