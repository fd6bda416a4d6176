using System.Numerics;

namespace Slashfall.Engine.Physics2D;

/// <summary>
/// A flat polygon in its object's x-y plane: <see cref="points"/> (plus <see cref="offset"/>) in the
/// object's own space, in order, closed from the last point back to the first. It takes no part in
/// the 3D physics; shape users such as the camera confiner read its world points.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    /// <summary>The corners, in the object's space.</summary>
    public Vector2[] points = [];

    /// <summary>Added to every point before it is placed.</summary>
    public Vector2 offset;

    public bool isTrigger;

    /// <summary>Fills <paramref name="results"/> with the corners in world x-y (the object's placement applied).</summary>
    public void GetWorldPoints(List<Vector2> results)
    {
        results.Clear();
        var matrix = Transform.LocalToWorldMatrix;
        foreach (var point in points)
        {
            var world = Vector3.Transform(new Vector3(point + offset, 0f), matrix);
            results.Add(new Vector2(world.X, world.Y));
        }
    }

    /// <summary>The world z of the polygon's plane.</summary>
    public float PlaneZ => Transform.Position.Z;
}
