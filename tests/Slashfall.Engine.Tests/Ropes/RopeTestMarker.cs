namespace Slashfall.Engine.Tests.Ropes;

/// <summary>A plain component with one scene-set field, to see what copies carry.</summary>
public sealed class RopeTestMarker : Component
{
    public int mark;

    /// <summary>Not scene-set: a copy starts without it.</summary>
    public int RuntimeOnly { get; set; }
}
