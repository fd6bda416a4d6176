using Slashfall.Engine;

namespace Slashfall.Game.Ropes;

/// <summary>
/// Pairs a body (after a cut, one half of it) with the rope object whose coupling now holds it. The
/// rope hand-over of a cut body builds these while it moves couplings to the halves; both references
/// are borrowed and the record lives only as long as that routine.
/// </summary>
public sealed class RopeConnectionData
{
    /// <summary>The body, or the half of a body, that the rope connection is attached to.</summary>
    public GameObject? connectionBody;

    /// <summary>The rope object that carries the rope connection.</summary>
    public GameObject? connectionRope;
}
