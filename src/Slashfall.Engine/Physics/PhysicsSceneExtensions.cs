namespace Slashfall.Engine.Physics;

/// <summary>The way into a scene's physics.</summary>
public static class PhysicsSceneExtensions
{
    /// <summary>The scene's physics world, made on first use.</summary>
    public static PhysicsWorld Physics(this Scene scene) => PhysicsWorld.Of(scene);
}
