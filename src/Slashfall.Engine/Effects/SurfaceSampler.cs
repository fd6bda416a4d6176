/*
 * Turns a mesh's triangles into a running total of areas, then draws random points by searching
 * that total. Prepare keeps the table between calls and rebuilds it when the mesh or its version
 * changes. It must return true before Sample is called with the same mesh, whose vertices the
 * stored corner indices refer to.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Effects;

/// <summary>Random points on a mesh's surface, each triangle chosen in proportion to its area.</summary>
internal sealed class SurfaceSampler
{
    private Mesh? _mesh;
    private int _version = -1;
    private float[] _cumulativeArea = [];
    private int[] _corners = [];
    private int _triangles;

    /// <summary>Rebuilds the area table when the mesh or its geometry changed. False for a mesh with no area.</summary>
    public bool Prepare(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _version)
        {
            return _triangles > 0;
        }

        _mesh = mesh;
        _version = mesh.Version;
        var vertices = mesh.Vertices;
        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetTriangles(s).Length / 3;
        }

        // Sized for every triangle; skipped ones leave unused entries at the end, so _triangles
        // marks where valid data stops.
        _corners = new int[total * 3];
        _cumulativeArea = new float[total];
        var area = 0f;
        var n = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // As uint a negative index becomes huge, so one comparison rejects both ends of
                // the range.
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    continue;
                }

                area += Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Length() * 0.5f;
                _corners[n * 3] = a;
                _corners[(n * 3) + 1] = b;
                _corners[(n * 3) + 2] = c;
                _cumulativeArea[n++] = area;
            }
        }

        _triangles = area > 0f ? n : 0;
        return _triangles > 0;
    }

    /// <summary>A point on the prepared mesh and the face normal there, in the mesh's own space.</summary>
    public (Vector3 Point, Vector3 Normal) Sample(Mesh mesh, Random random)
    {
        var pick = random.NextSingle() * _cumulativeArea[_triangles - 1];
        // Areas 1 and 3 give the table 1, 4: a pick of 2.5 is not found, and its complement is 1,
        // the second triangle.
        var index = Array.BinarySearch(_cumulativeArea, 0, _triangles, pick);
        if (index < 0)
        {
            index = Math.Min(~index, _triangles - 1);
        }

        var vertices = mesh.Vertices;
        var a = vertices[_corners[index * 3]];
        var b = vertices[_corners[(index * 3) + 1]];
        var c = vertices[_corners[(index * 3) + 2]];
        var u = random.NextSingle();
        var v = random.NextSingle();
        // u and v span a parallelogram; folding its far half back, as 0.8, 0.6 to 0.2, 0.4, keeps
        // points evenly spread inside the triangle.
        if (u + v > 1f)
        {
            u = 1f - u;
            v = 1f - v;
        }

        var point = a + ((b - a) * u) + ((c - a) * v);
        return (point, MathUtil.NormalizeOrZero(Vector3.Cross(b - a, c - a)));
    }
}
