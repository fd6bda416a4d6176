using Slashfall.Engine;

namespace Slashfall.Game.Blade;

/// <summary>
/// The sliceable body of a boss. It is cut like <see cref="HeroKnifeSliceableAsync"/> (by the blade
/// or by <see cref="SliceableBody.ManuelSlice"/>) and reports the same events, but it treats the
/// halves of a "Boss" body differently: the upper half stays where it is, held still and still
/// driven by its state machines, while the lower half falls as debris without them. No ropes hold a boss.
/// </summary>
public sealed partial class HeroKnifeSliceableBoss : SliceableBody
{
    protected override SliceableBody? SameKindOn(GameObject half) => half.GetComponent<HeroKnifeSliceableBoss>();

    /// <summary>Tells each half whether it is the lower one.</summary>
    protected override void CleanUpHalves(GameObject positive, GameObject negative)
    {
        // Which half is the lower one is settled by the heights after the push, before either moves again.
        var positiveHeight = positive.Transform.Position.Y;
        var negativeHeight = negative.Transform.Position.Y;
        TrimComponents(positive, positiveHeight < negativeHeight);
        TrimComponents(negative, positiveHeight > negativeHeight);
    }
}
