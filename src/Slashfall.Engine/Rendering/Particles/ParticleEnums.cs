namespace Slashfall.Engine.Rendering.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>Which scale reaches the particles.</summary>
public enum ParticleScalingMode
{
    /// <summary>The whole hierarchy's scale (the object's world scale).</summary>
    Hierarchy,

    /// <summary>Only the system's own transform's scale; its parents' scale is ignored.</summary>
    Local,

    /// <summary>Scale changes where particles start (the emitter shape) but not their size.</summary>
    Shape,
}

/// <summary>The volume particles start from and the way they head out.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, along the system's forward, spread by up to <c>shapeAngle</c> degrees.</summary>
    Cone,

    /// <summary>From inside a sphere of <c>shapeRadius</c>, straight outward.</summary>
    Sphere,

    /// <summary>From the centre, in every direction.</summary>
    Point,
}
