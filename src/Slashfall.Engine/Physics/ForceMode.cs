namespace Slashfall.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one fixed step; mass matters.</summary>
    Force,

    /// <summary>An acceleration, applied over one fixed step; mass does not matter.</summary>
    Acceleration,

    /// <summary>An instant impulse; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,
}
