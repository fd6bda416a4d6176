/*
 * Measures meshes straight from their vertices and triangle indices, so that tests can check a cut
 * without relying on the code that made it. Volume, total area and the edge check walk the
 * triangles through ForEachTriangle, while SubMeshArea reads one submesh directly. OpenEdge and
 * Fault return null for a good mesh and a readable description of the first problem otherwise,
 * which makes a failing Assert.Null explain itself.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Slicing;

/// <summary>Volume, surface and closedness of meshes, worked out independently of the cutter.</summary>
internal static class MeshMeasure
{
    public static double Volume(Mesh mesh)
    {
        // Sums the signed tetrahedra between the origin and each triangle. The parts outside the
        // solid cancel only if the surface is closed and wound outwards; reversed winding gives a
        // negative volume. For a unit box with one corner at the origin, the three faces touching
        // the origin add 0 and the others 1/3 each.
        double volume = 0;
        ForEachTriangle(mesh, (a, b, c) => volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0);
        return volume;
    }

    public static double Area(Mesh mesh)
    {
        double area = 0;
        ForEachTriangle(mesh, (a, b, c) => area += Vector3.Cross(b - a, c - a).Length() / 2.0);
        return area;
    }

    public static double SubMeshArea(Mesh mesh, int subMesh)
    {
        double area = 0;
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(subMesh);
        for (var i = 0; i < t.Length; i += 3)
        {
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2.0;
        }

        return area;
    }

    /// <summary>
    /// Null when every edge (between welded positions) is used exactly once in each direction: the
    /// surface is closed and consistently wound. Otherwise the first faulty edge.
    /// </summary>
    public static string? OpenEdge(Mesh mesh)
    {
        var ids = new Dictionary<Vector3, int>();
        // Welds by exact float equality, so corners duplicated for normals or UVs share an id, but
        // positions differing in the last bit do not. Count is read before the insert, so ids run
        // from 0.
        int Id(Vector3 p) => ids.TryGetValue(p, out var id) ? id : ids[p] = ids.Count;
        var directed = new Dictionary<(int, int), int>();
        ForEachTriangle(mesh, (a, b, c) =>
        {
            int ia = Id(a), ib = Id(b), ic = Id(c);
            foreach (var edge in new[] { (ia, ib), (ib, ic), (ic, ia) })
            {
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        });

        var positions = ids.ToDictionary(p => p.Value, p => p.Key);
        foreach (var ((from, to), count) in directed)
        {
            if (from == to)
            {
                return $"zero-length edge at {positions[from]}";
            }

            // A missing triangle leaves its neighbour's edge with a reverse count of 0; a doubled
            // or flipped one makes a count of 2.
            var back = directed.GetValueOrDefault((to, from));
            if (count != 1 || back != 1)
            {
                return $"edge {positions[from]} -> {positions[to]} used {count} times, reverse {back} times";
            }
        }

        return null;
    }

    /// <summary>Null when no attribute holds NaN or infinity and every index is in range, else the fault.</summary>
    public static string? Fault(Mesh mesh)
    {
        var problem = mesh.FindProblem();
        if (problem != null)
        {
            return problem;
        }

        foreach (var v in mesh.Vertices)
        {
            // One test covers three components, because NaN and infinity both survive addition.
            if (!float.IsFinite(v.X + v.Y + v.Z))
            {
                return $"vertex {v}";
            }
        }

        foreach (var n in mesh.Normals)
        {
            if (!float.IsFinite(n.X + n.Y + n.Z) || MathF.Abs(n.Length() - 1f) > 1e-3f)
            {
                return $"normal {n}";
            }
        }

        foreach (var uv in mesh.Uvs)
        {
            if (!float.IsFinite(uv.X + uv.Y))
            {
                return $"uv {uv}";
            }
        }

        return null;
    }

    public static void ForEachTriangle(Mesh mesh, Action<Vector3, Vector3, Vector3> action)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                action(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            }
        }
    }
}
