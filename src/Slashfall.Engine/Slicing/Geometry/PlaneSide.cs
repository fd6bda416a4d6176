namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>Where a whole mesh lies against a plane.</summary>
public enum PlaneSide
{
    /// <summary>No usable vertex, or no usable plane.</summary>
    None,

    /// <summary>On the side the normal points to (touching the plane at most).</summary>
    Positive,

    /// <summary>On the other side (touching the plane at most).</summary>
    Negative,

    /// <summary>On both sides: the plane crosses it.</summary>
    Both,
}
