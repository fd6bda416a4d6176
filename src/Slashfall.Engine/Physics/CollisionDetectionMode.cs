namespace Slashfall.Engine.Physics;

/// <summary>How a body's trigger volumes find what they touch.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Where the body stands after each step.</summary>
    Discrete,

    /// <summary>Along the whole way the body moved since the last step, through each frame's position.</summary>
    Continuous,
}
