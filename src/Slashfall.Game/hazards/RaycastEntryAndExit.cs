using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A development aid: casts along its object's forward axis and, while the development overlay is on,
/// marks where the ray enters and leaves the first collider it meets. Takes no part in play.
/// </summary>
public sealed class RaycastEntryAndExit : Component, IDrawsGizmos
{
    private const float CheckDistance = 1000f;
    private const float MarkerRadius = 0.1f;

    /// <summary>Casts only while the development overlay asks for its drawing.</summary>
    void IDrawsGizmos.DrawGizmos(DevelopmentDrawing drawing)
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        if (!Scene.Physics().Raycast(origin, forward, out var hit))
        {
            return;
        }

        var inward = new Ray(hit.Point, forward);
        var exit = hit.Collider!.GetExitPosition(inward, CheckDistance);
        drawing.WireSphere(hit.Point, MarkerRadius, Color.Red);
        drawing.WireSphere(exit, MarkerRadius, Color.Red);
        drawing.Line(origin, hit.Point, Color.Green);
        drawing.Line(inward.GetPoint(CheckDistance), exit, Color.Green);
    }
}
