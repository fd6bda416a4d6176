/*
 * Builds UV spheres as input for cutting. SphereWithTriangles turns a wanted triangle count into
 * rings and segments and hands them to Sphere, which fills a grid of vertices row by row from pole
 * to pole and then joins neighbouring rows with triangles.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Benchmarks;

/// <summary>Meshes for the slicing benchmarks.</summary>
internal static class SlicingMeshes
{
    /// <summary>A UV sphere with duplicated seam and pole vertices, as modelling tools export it.</summary>
    public static Mesh Sphere(int rings, int segments, float radius = 1f)
    {
        var count = (rings + 1) * (segments + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                // The last column wraps to angle zero, so seam vertices match the first column
                // exactly, while their u still reaches 1.
                var phi = 2f * MathF.PI * (s % segments) / segments;
                // Poles are set outright because the float sine of pi is not quite zero, which
                // would spread the last row's vertices.
                var n = r == 0 ? Vector3.UnitZ : r == rings ? -Vector3.UnitZ
                    : new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                var i = r * (segments + 1) + s;
                positions[i] = n * radius;
                normals[i] = n;
                uvs[i] = new Vector2((float)s / segments, (float)r / rings);
            }
        }

        var triangles = new List<int>(rings * segments * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1, c = b + 1, d = a + 1;
                // On the first row a and d coincide at the pole, so this triangle would have no
                // area; on the last row b and c do.
                if (r != 0)
                {
                    triangles.AddRange([a, b, d]);
                }

                if (r != rings - 1)
                {
                    triangles.AddRange([d, b, c]);
                }
            }
        }

        var mesh = new Mesh("sphere") { Vertices = positions, Normals = normals, Uvs = uvs };
        mesh.SetTriangles([.. triangles], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A sphere with about <paramref name="triangles"/> triangles, twice as many segments as rings.</summary>
    public static Mesh SphereWithTriangles(int triangles)
    {
        // 2 × segments × (rings − 1) triangles with segments = 2 × rings.
        var rings = (int)MathF.Round((1f + MathF.Sqrt(1f + 4f * triangles)) / 4f) + 1;
        // For 1,000 the formula gives 17 rings, so 34 segments and 2 × 34 × 16 = 1,088 triangles.
        return Sphere(rings, rings * 2);
    }
}
