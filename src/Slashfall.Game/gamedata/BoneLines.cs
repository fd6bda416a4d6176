using Slashfall.Engine;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.GameData;

/// <summary>Draws a rig's bones: every frame, line point i is the world position of <see cref="points"/>[i]. The scene sets the line's point count.</summary>
public sealed class BoneLines : Component
{
    public LineRenderer? lineRenderer;

    public Transform?[] points = [];

    protected override void Update()
    {
        if (!lineRenderer.IsAlive())
        {
            return;
        }

        // Points beyond the line's count have nowhere to go; the scene keeps the two equal.
        var count = Math.Min(points.Length, lineRenderer.PositionCount);
        for (var i = 0; i < count; i++)
        {
            if (points[i].IsAlive())
            {
                lineRenderer.SetPosition(i, points[i]!.Position);
            }
        }
    }
}
