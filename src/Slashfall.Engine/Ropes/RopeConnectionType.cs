namespace Slashfall.Engine.Ropes;

/// <summary>What a <see cref="RopeConnection"/> ties its particle to, and which way the pull goes.</summary>
public enum RopeConnectionType
{
    /// <summary>The particle follows a point of the target transform.</summary>
    PinRopeToTransform,

    /// <summary>The target transform follows the particle.</summary>
    PinTransformToRope,

    /// <summary>The rigid body is pulled to the particle; the rope does not feel the body.</summary>
    PullRigidbodyToRope,

    /// <summary>Rope and rigid body pull on each other.</summary>
    TwoWayCoupling,
}
