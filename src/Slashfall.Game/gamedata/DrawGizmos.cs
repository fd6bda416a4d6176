using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.GameData;

/// <summary>A development aid: while its object is selected in the development overlay, its renderer's bounds show as a blue wire box.</summary>
public sealed class DrawGizmos : Component, IDrawsGizmos
{
    void IDrawsGizmos.DrawGizmos(DevelopmentDrawing draw)
    {
        if (draw.IsSelected(GameObject) && GetComponent<Renderer>() is { } renderer)
        {
            draw.WireBounds(renderer.Bounds, Color.Blue);
        }
    }
}
