using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>The enclosed volume of a closed mesh, for sharing a body's mass between its halves.</summary>
internal static class MeshVolume
{
    /// <summary>Signed volume (positive for a closed mesh wound outwards); 0 for broken input.</summary>
    public static float Of(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var count = (uint)vertices.Length;
        double volume = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= count || (uint)b >= count || (uint)c >= count)
                {
                    continue;
                }

                volume += Vector3.Dot(vertices[a], Vector3.Cross(vertices[b], vertices[c]));
            }
        }

        var result = (float)(volume / 6.0);
        return float.IsFinite(result) ? result : 0f;
    }
}
