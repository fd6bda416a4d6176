using System.Numerics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// A box with rounded edges and corners: flat faces joined by quarter-round bevels, the shape of a
/// toy's limbs and torsos. Made like a cube (six faces, each its own grid), with the grid lines
/// crowded into the bevels so the flat middle of each face is one quad.
/// </summary>
public static class RoundedBox
{
    /// <summary>
    /// A rounded box of full <paramref name="size"/>, centred on the origin. <paramref name="radius"/>
    /// is clamped to half the smallest side; <paramref name="bevelSteps"/> quads run across the part
    /// of each bevel that one face carries (an eighth of a turn).
    /// </summary>
    public static Mesh Create(Vector3 size, float radius, int bevelSteps = 3)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        bevelSteps = Math.Clamp(bevelSteps, 1, 8);
        float[][] samples = [AxisSamples(inner.X, r, bevelSteps), AxisSamples(inner.Y, r, bevelSteps), AxisSamples(inner.Z, r, bevelSteps)];

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, -n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var across = samples[Axis(right)];
            var along = samples[Axis(up)];
            var depth = Vector3.Dot(Vector3.Abs(n), half);
            var start = vertices.Count;
            for (var row = 0; row < along.Length; row++)
            {
                for (var col = 0; col < across.Length; col++)
                {
                    // Set axis by axis, so faces meeting at an edge make exactly the same points there.
                    var onBox = Vector3.Zero;
                    onBox[Axis(n)] = Sign(n) * depth;
                    onBox[Axis(right)] = Sign(right) * across[col];
                    onBox[Axis(up)] = Sign(up) * along[row];
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var away = onBox - core;
                    var length = away.Length();
                    var normal = length > 1e-7f ? away / length : n;
                    vertices.Add(core + (normal * r));
                    normals.Add(normal);
                    uvs.Add(new Vector2(
                        (across[col] / MathF.Max(1e-6f, Vector3.Dot(Vector3.Abs(right), half)) * 0.5f) + 0.5f,
                        (along[row] / MathF.Max(1e-6f, Vector3.Dot(Vector3.Abs(up), half)) * 0.5f) + 0.5f));
                    if (row + 1 < along.Length && col + 1 < across.Length)
                    {
                        var i0 = start + (row * across.Length) + col;
                        var i3 = i0 + across.Length;
                        triangles.AddRange([i0, i0 + 1, i3 + 1, i0, i3 + 1, i3]);
                    }
                }
            }
        }

        var mesh = new Mesh("RoundedBox")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
        };
        mesh.SetTriangles([.. triangles], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Grid positions along one axis of a face, ascending: the bevel's points at evenly spaced angles
    /// (a point at <c>inner + r·tan(angle)</c> lies on the bevel at that angle from the face), and
    /// nothing in between but the flat part. A side with no flat part shares its middle point.
    /// </summary>
    private static float[] AxisSamples(float inner, float r, int steps)
    {
        if (r <= 1e-6f)
        {
            // No bevel: the side is one flat quad.
            return [-inner, inner];
        }

        var flat = inner > 1e-6f;
        var result = new float[(steps * 2) + (flat ? 2 : 1)];
        var last = result.Length - 1;
        for (var i = 0; i <= steps; i++)
        {
            var offset = inner + (r * MathF.Tan(MathF.PI * 0.25f * i / steps));
            result[last - (steps - i)] = offset;
            result[steps - i] = -offset;
        }

        return result;
    }

    private static float Sign(Vector3 axisDirection) => axisDirection.X + axisDirection.Y + axisDirection.Z;

    private static int Axis(Vector3 direction)
    {
        var a = Vector3.Abs(direction);
        return a.X > a.Y && a.X > a.Z ? 0 : a.Y > a.Z ? 1 : 2;
    }
}
