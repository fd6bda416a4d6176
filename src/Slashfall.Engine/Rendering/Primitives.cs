using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>Shapes <see cref="Primitives.CreateObject"/> can make.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
    RoundedBox,
}

/// <summary>
/// Ready-made meshes for scenes, tests and benchmarks, centred on the origin, with outward normals,
/// texture coordinates ((0, 0) at the image's bottom-left) and counter-clockwise front faces.
/// Each call makes a new mesh.
/// </summary>
public static class Primitives
{
    /// <summary>A cube of edge <paramref name="size"/>: 24 vertices so that every face has its own normal.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var triangles = new List<int>(36);
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, -n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var start = vertices.Count;
            vertices.AddRange([(n - right - up) * h, (n + right - up) * h, (n + right + up) * h, (n - right + up) * h]);
            normals.AddRange([n, n, n, n]);
            uvs.AddRange([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return Build("Cube", vertices, normals, uvs, triangles);
    }

    /// <summary>A sphere of <paramref name="radius"/> made of <paramref name="rings"/> bands of <paramref name="segments"/> quads.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        return Lattice("Sphere", rings, segments, (ring, s, u) =>
        {
            var theta = MathF.PI * ring / rings;
            var n = Around(theta, u);
            return (n * radius, n, new Vector2(u, 1f - ((float)ring / rings)));
        });
    }

    /// <summary>
    /// A capsule standing on the y axis, <paramref name="height"/> tall overall (at least two radii):
    /// a cylinder with a half-sphere at each end.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        capRings = Math.Max(1, capRings);
        var half = Math.Max(0f, (height * 0.5f) - radius);
        var total = height <= 0f ? 1f : Math.Max(height, radius * 2f);

        // Rings 0..capRings cover the top cap down to the equator; the rest repeat the equator lower down
        // and cover the bottom cap, so the band between the two equators is the cylinder.
        return Lattice("Capsule", (capRings * 2) + 1, segments, (ring, s, u) =>
        {
            var top = ring <= capRings;
            var theta = MathF.PI * 0.5f * (top ? ring : ring - 1) / capRings;
            var n = Around(theta, u);
            var p = (n * radius) + new Vector3(0f, top ? half : -half, 0f);
            return (p, n, new Vector2(u, (p.Y / total) + 0.5f));
        });
    }

    /// <summary>A closed cylinder standing on the y axis, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();

        for (var s = 0; s <= segments; s++)
        {
            var u = (float)s / segments;
            var n = Around(MathF.PI * 0.5f, u);
            vertices.AddRange([(n * radius) + new Vector3(0f, half, 0f), (n * radius) - new Vector3(0f, half, 0f)]);
            normals.AddRange([n, n]);
            uvs.AddRange([new(u, 1f), new(u, 0f)]);
            if (s < segments)
            {
                var a = s * 2;
                triangles.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
            }
        }

        foreach (var y in (ReadOnlySpan<float>)[half, -half])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            var center = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var d = Around(MathF.PI * 0.5f, (float)s / segments);
                vertices.Add((d * radius) + new Vector3(0f, y, 0f));
                normals.Add(n);
                uvs.Add(new Vector2(0.5f + (d.X * 0.5f), 0.5f - (d.Z * 0.5f)));
                if (s < segments)
                {
                    var a = center + 1 + s;
                    triangles.AddRange(y > 0f ? [center, a, a + 1] : [center, a + 1, a]);
                }
            }
        }

        return Build("Cylinder", vertices, normals, uvs, triangles);
    }

    /// <summary>A flat square on the x-z plane facing up (+y), <paramref name="size"/> wide, cut into <paramref name="segments"/>² quads.</summary>
    public static Mesh Plane(float size = 10f, int segments = 10)
    {
        segments = Math.Max(1, segments);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (var row = 0; row <= segments; row++)
        {
            for (var col = 0; col <= segments; col++)
            {
                var u = (float)col / segments;
                var v = (float)row / segments;
                vertices.Add(new Vector3((u - 0.5f) * size, 0f, (0.5f - v) * size));
                uvs.Add(new Vector2(u, v));
                if (row < segments && col < segments)
                {
                    var a = (row * (segments + 1)) + col;
                    var above = a + segments + 1;
                    triangles.AddRange([a, a + 1, above + 1, a, above + 1, above]);
                }
            }
        }

        return Build("Plane", vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToList(), uvs, triangles);
    }

    /// <summary>A square on the x-y plane facing +z (towards a camera looking down -z), <paramref name="size"/> wide.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var h = size * 0.5f;
        return Build(
            "Quad",
            [new(-h, -h, 0f), new(h, -h, 0f), new(h, h, 0f), new(-h, h, 0f)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>The mesh of a primitive type with its default size.</summary>
    public static Mesh MeshOf(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.RoundedBox => RoundedBox.Create(Vector3.One, 0.2f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>An object showing a primitive: a mesh filter and a mesh renderer with <paramref name="material"/> (a plain lit grey if none).</summary>
    public static GameObject CreateObject(Scene scene, PrimitiveType type, string? name = null, Material? material = null, Transform? parent = null)
    {
        var obj = scene.CreateObject(name ?? type.ToString(), parent);
        obj.AddComponent<MeshFilter>().mesh = MeshOf(type);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? new Material("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };
        return obj;
    }

    /// <summary>Unit direction at polar angle <paramref name="theta"/> from +y and turn <paramref name="u"/> (0..1) around it.</summary>
    private static Vector3 Around(float theta, float u)
    {
        var phi = u * MathF.Tau;
        var sin = MathF.Sin(theta);
        return new Vector3(sin * MathF.Sin(phi), MathF.Cos(theta), sin * MathF.Cos(phi));
    }

    /// <summary>A grid of (rows + 1) × (segments + 1) vertices, row 0 at the top, joined into outward-facing quads.</summary>
    private static Mesh Lattice(string name, int rows, int segments, Func<int, int, float, (Vector3 Position, Vector3 Normal, Vector2 Uv)> vertex)
    {
        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (var row = 0; row <= rows; row++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var (p, n, uv) = vertex(row, s, (float)s / segments);
                vertices.Add(p);
                normals.Add(n);
                uvs.Add(uv);
                if (row < rows && s < segments)
                {
                    var a = (row * (segments + 1)) + s;
                    var below = a + segments + 1;
                    triangles.AddRange([a, below, below + 1, a, below + 1, a + 1]);
                }
            }
        }

        return Build(name, vertices, normals, uvs, triangles);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
        };
        mesh.SetTriangles([.. triangles], 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
