using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Where impacts went off this frame, so two at one spot (both halves of a cut missile bursting, a
/// missile bursting on the hero as the hero takes the hit) sound and burn as one: one boom, one
/// fire, not two stacked. Main thread only; allocates nothing.
/// </summary>
internal sealed class ImpactLedger : ISceneSystem
{
    private const int Capacity = 8;

    private static readonly Func<Scene, ImpactLedger> Create = static _ => new ImpactLedger();

    private readonly Vector3[] _spots = new Vector3[Capacity];
    private int _frame = -1;
    private int _count;

    public int Order => 961;

    public static ImpactLedger Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>
    /// True when no impact of frame <paramref name="frame"/> went off within <paramref name="reach"/>
    /// of <paramref name="at"/>, and notes this one; false when this one joins an earlier one.
    /// </summary>
    public bool TryClaim(int frame, Vector3 at, float reach)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }

        for (var i = 0; i < _count; i++)
        {
            if (Vector3.DistanceSquared(_spots[i], at) <= reach * reach)
            {
                return false;
            }
        }

        // A frame with more impacts than the ledger holds lets the rest through: louder, never silent.
        if (_count < Capacity)
        {
            _spots[_count++] = at;
        }

        return true;
    }
}
