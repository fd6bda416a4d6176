namespace Slashfall.Engine.Development;

/// <summary>
/// A component or state-machine action with development shapes of its own. While the overlay is
/// on, <see cref="DrawGizmos"/> is called once per frame, at the end of the frame, for every live
/// component that implements it and for the actions of every machine's active state; while it is
/// off nothing is called. Draw with the one-frame calls of <see cref="DevelopmentDrawing"/>.
/// </summary>
public interface IDrawsGizmos
{
    /// <summary>Adds this frame's shapes. Main thread.</summary>
    void DrawGizmos(DevelopmentDrawing draw);
}
