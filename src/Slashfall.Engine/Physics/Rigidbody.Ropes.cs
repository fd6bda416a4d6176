using System.Numerics;

namespace Slashfall.Engine.Physics;

/// <summary>
/// What the rope couplings holding this body share within one rope step: how many there are (each
/// carries its share of the body's weight and its results are added up) and the velocity they gave
/// it together only to carry it where the ropes put it.
/// </summary>
public sealed partial class Rigidbody
{
    internal int RopeShareStep = -1;
    internal int RopeCouplings;
    internal int RopeResults;
    internal Vector3 RopePlacing;
    internal Vector3 RopePlacingSpin;

    /// <summary>Counts one more coupling acting on this body in rope step <paramref name="step"/>.</summary>
    internal void CountRopeCoupling(int step)
    {
        if (RopeShareStep != step)
        {
            RopeShareStep = step;
            RopeCouplings = 0;
            RopeResults = 0;
        }

        RopeCouplings++;
    }
}
