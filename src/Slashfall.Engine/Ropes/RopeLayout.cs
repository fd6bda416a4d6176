using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>Where a new rope's particles go.</summary>
internal static class RopeLayout
{
    /// <summary>
    /// <see cref="Rope.particles"/> points spaced evenly by length along the rope's path in world
    /// space; a path of fewer than two points means straight down the object's local -Y by
    /// <see cref="Rope.length"/>.
    /// </summary>
    public static Vector3[] Lay(Rope rope)
    {
        var transform = rope.Transform;
        var path = rope.path is { Count: >= 2 } p
            ? p.Select(transform.TransformPoint).ToArray()
            : [transform.TransformPoint(Vector3.Zero), transform.TransformPoint(new Vector3(0f, -rope.length, 0f))];
        return AlongPath(path, rope.particles);
    }

    public static Vector3[] AlongPath(IReadOnlyList<Vector3> path, int count)
    {
        var points = new Vector3[count];
        var total = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            total += Vector3.Distance(path[i - 1], path[i]);
        }

        var segment = 1;
        var walked = 0f;
        for (var k = 0; k < count; k++)
        {
            var wanted = count == 1 ? 0f : total * k / (count - 1);
            while (segment < path.Count - 1 && walked + Vector3.Distance(path[segment - 1], path[segment]) < wanted)
            {
                walked += Vector3.Distance(path[segment - 1], path[segment]);
                segment++;
            }

            var from = path[segment - 1];
            var to = path[segment];
            var span = Vector3.Distance(from, to);
            points[k] = span > 0f ? Vector3.Lerp(from, to, Math.Clamp((wanted - walked) / span, 0f, 1f)) : from;
        }

        return points;
    }
}
