using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Slicing;

/// <summary>Closed test solids, wound counter-clockwise seen from outside, with normals and UVs.</summary>
internal static class TestMeshes
{
    /// <summary>An axis-aligned box with a hard edge at every face (24 vertices).</summary>
    public static Mesh Box(Vector3 min, Vector3 max, bool facePairsAsSubMeshes = false)
    {
        var builder = new Builder();
        Vector3 C(bool x, bool y, bool z) => new(x ? max.X : min.X, y ? max.Y : min.Y, z ? max.Z : min.Z);
        int Sub(int pair) => facePairsAsSubMeshes ? pair : 0;
        builder.Quad(C(true, false, false), C(true, true, false), C(true, true, true), C(true, false, true), Sub(0));
        builder.Quad(C(false, false, false), C(false, false, true), C(false, true, true), C(false, true, false), Sub(0));
        builder.Quad(C(false, true, false), C(false, true, true), C(true, true, true), C(true, true, false), Sub(1));
        builder.Quad(C(false, false, false), C(true, false, false), C(true, false, true), C(false, false, true), Sub(1));
        builder.Quad(C(false, false, true), C(true, false, true), C(true, true, true), C(false, true, true), Sub(2));
        builder.Quad(C(false, false, false), C(false, true, false), C(true, true, false), C(true, false, false), Sub(2));
        return builder.Build("box");
    }

    public static Mesh Cube(float half = 1f) => Box(new Vector3(-half), new Vector3(half));

    /// <summary>A UV sphere: seam and pole vertices duplicated for texture coordinates, as modelling tools export them.</summary>
    public static Mesh Sphere(int rings, int segments, float radius = 1f, Vector3 center = default)
    {
        var builder = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * (s % segments) / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                if (r == 0 || r == rings)
                {
                    n = new Vector3(0, 0, r == 0 ? 1 : -1);
                }

                builder.Vertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1, c = b + 1, d = a + 1;
                // Going down the rings (theta grows) then round (phi grows) the face a, b, c faces out.
                if (r != 0)
                {
                    builder.Triangle(a, b, d);
                }

                if (r != rings - 1)
                {
                    builder.Triangle(d, b, c);
                }
            }
        }

        return builder.Build("sphere");
    }

    /// <summary>
    /// A prism over a polygon in the xy plane from z = 0 to <paramref name="depth"/>; the polygon's
    /// face is given as triangles over its points (counter-clockwise).
    /// </summary>
    public static Mesh Prism(Vector2[] outline, int[] faceTriangles, float depth)
    {
        var builder = new Builder();
        var n = outline.Length;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            builder.Quad(new Vector3(p, 0), new Vector3(q, 0), new Vector3(q, depth), new Vector3(p, depth), 0);
        }

        var top = builder.Count;
        foreach (var p in outline)
        {
            builder.Vertex(new Vector3(p, depth), Vector3.UnitZ, p);
        }

        var bottom = builder.Count;
        foreach (var p in outline)
        {
            builder.Vertex(new Vector3(p, 0), -Vector3.UnitZ, p);
        }

        for (var t = 0; t < faceTriangles.Length; t += 3)
        {
            builder.Triangle(top + faceTriangles[t], top + faceTriangles[t + 1], top + faceTriangles[t + 2]);
            builder.Triangle(bottom + faceTriangles[t], bottom + faceTriangles[t + 2], bottom + faceTriangles[t + 1]);
        }

        return builder.Build("prism");
    }

    /// <summary>An L-shaped prism: a 2 × 1 bar with a 1 × 1 arm on its left end, 1 deep. Volume 3.</summary>
    public static Mesh LPrism()
    {
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        return Prism(outline, [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5], 1f);
    }

    /// <summary>A flat ring (a washer) around the z axis from z = 0 to <paramref name="depth"/>.</summary>
    public static Mesh Ring(float inner, float outer, float depth, int segments)
    {
        var builder = new Builder();
        var z = new Vector3(0, 0, depth);
        for (var s = 0; s < segments; s++)
        {
            var d0 = Direction(s, segments);
            var d1 = Direction(s + 1, segments);
            Vector3 i0 = d0 * inner, i1 = d1 * inner, o0 = d0 * outer, o1 = d1 * outer;
            builder.Quad(o0, o1, o1 + z, o0 + z, 0);
            builder.Quad(i1, i0, i0 + z, i1 + z, 0);
            builder.Quad(i0 + z, o0 + z, o1 + z, i1 + z, 0);
            builder.Quad(i0, i1, o1, o0, 0);
        }

        return builder.Build("ring");
    }

    /// <summary>The unit direction of step <paramref name="i"/> of <paramref name="steps"/> round the z axis; the last equals the first exactly.</summary>
    private static Vector3 Direction(int i, int steps)
    {
        var angle = 2f * MathF.PI * (i % steps) / steps;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }

    /// <summary>A torus around the z axis with a duplicated texture seam in both directions.</summary>
    public static Mesh Torus(float major, float minor, int around, int tube)
    {
        var builder = new Builder();
        for (var i = 0; i <= around; i++)
        {
            var radial = Direction(i, around);
            for (var j = 0; j <= tube; j++)
            {
                var v = 2f * MathF.PI * (j % tube) / tube;
                var n = radial * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                builder.Vertex(radial * major + n * minor, n, new Vector2((float)i / around, (float)j / tube));
            }
        }

        for (var i = 0; i < around; i++)
        {
            for (var j = 0; j < tube; j++)
            {
                int a = i * (tube + 1) + j, b = a + tube + 1, c = b + 1, d = a + 1;
                builder.Triangle(a, b, c);
                builder.Triangle(a, c, d);
            }
        }

        return builder.Build("torus");
    }

    /// <summary>Several meshes in one, each keeping its own vertices.</summary>
    public static Mesh Combine(params Mesh[] meshes)
    {
        var builder = new Builder();
        foreach (var mesh in meshes)
        {
            var offset = builder.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                builder.Vertex(mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i]);
            }

            var triangles = mesh.GetTriangles(0);
            for (var t = 0; t < triangles.Length; t += 3)
            {
                builder.Triangle(offset + triangles[t], offset + triangles[t + 1], offset + triangles[t + 2]);
            }
        }

        return builder.Build("combined");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<List<int>> _subMeshes = [[]];

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, int subMesh = 0)
        {
            while (_subMeshes.Count <= subMesh)
            {
                _subMeshes.Add([]);
            }

            _subMeshes[subMesh].AddRange([a, b, c]);
        }

        /// <summary>The planar quad a, b, c, d, counter-clockwise seen from the side it faces.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int subMesh)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var ia = Vertex(a, normal, new Vector2(0, 0));
            var ib = Vertex(b, normal, new Vector2(1, 0));
            var ic = Vertex(c, normal, new Vector2(1, 1));
            var id = Vertex(d, normal, new Vector2(0, 1));
            Triangle(ia, ib, ic, subMesh);
            Triangle(ia, ic, id, subMesh);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. _positions],
                Normals = [.. _normals],
                Uvs = [.. _uvs],
            };
            for (var s = 0; s < _subMeshes.Count; s++)
            {
                mesh.SetTriangles([.. _subMeshes[s]], s);
            }

            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
