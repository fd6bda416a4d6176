namespace Slashfall.Engine.Ropes;

public static class RopeSceneExtensions
{
    /// <summary>The scene's rope simulation, created on first use.</summary>
    public static RopeSystem Ropes(this Scene scene) => scene.GetOrAddSystem(static s => new RopeSystem(s));
}
