using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>
/// One shape of a mesh recipe: a ready-made shape sized, tapered, turned and moved into place, its
/// triangles going to the sub-mesh <see cref="slot"/> (the renderer's material of that index), so
/// one limb can wear a sleeve, a glove and a shoe.
/// </summary>
public sealed class MeshPart
{
    public PrimitiveType shape = PrimitiveType.Cube;

    /// <summary>Full size along each axis for a cube or rounded box; a scale on the shape's own size for the others.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Radius of a sphere, capsule or cylinder.</summary>
    public float radius = 0.5f;

    /// <summary>Overall height of a capsule or cylinder.</summary>
    public float height = 2f;

    public int segments = 12;

    /// <summary>Radius of a rounded box's edges, in the box's own units.</summary>
    public float bevel = 0.1f;

    /// <summary>Width (x) and depth (z) at the top of the shape as a share of those at its bottom, before turning: a chest wider than its waist.</summary>
    public Vector2 taper = Vector2.One;

    /// <summary>Turn applied to the shape, Euler degrees, before <see cref="offset"/>.</summary>
    public Vector3 rotation;

    /// <summary>Where the shape's centre ends up relative to the mesh's origin.</summary>
    public Vector3 offset;

    /// <summary>The sub-mesh (material slot) the shape's triangles join.</summary>
    public int slot;

    /// <summary>
    /// How far the shape's surface strays at most from the perfectly round one it stands for, in the
    /// mesh's units: the gap between a curve and the straight edges that run across it.
    /// </summary>
    public float Deviation => DeviationAt(segments);

    /// <summary>
    /// The shape with as few segments as keep its <see cref="Deviation"/> within
    /// <paramref name="maxDeviation"/>, never more than <see cref="segments"/>: a lighter mesh for
    /// drawing where the difference cannot be seen. Sets <paramref name="deviation"/> to the one it has.
    /// </summary>
    public Mesh BuildLighter(float maxDeviation, out float deviation)
    {
        var fewest = segments;
        var candidate = shape == PrimitiveType.RoundedBox ? 4 : 3;
        for (; candidate < segments; candidate += shape == PrimitiveType.RoundedBox ? 4 : 1)
        {
            if (DeviationAt(candidate) <= maxDeviation)
            {
                fewest = candidate;
                break;
            }
        }

        deviation = DeviationAt(fewest);
        var kept = segments;
        segments = fewest;
        try
        {
            return Build();
        }
        finally
        {
            segments = kept;
        }
    }

    /// <summary>The shape as a mesh of its own, in place (one sub-mesh).</summary>
    public Mesh Build()
    {
        var mesh = shape switch
        {
            PrimitiveType.Cube => Primitives.Cube(1f),
            PrimitiveType.RoundedBox => RoundedBox.Create(size, bevel, Math.Max(1, segments / 4)),
            PrimitiveType.Sphere => Primitives.Sphere(radius, Math.Max(3, segments), Math.Max(2, segments * 2 / 3)),
            PrimitiveType.Capsule => Primitives.Capsule(radius, height, Math.Max(3, segments), Math.Max(2, segments / 3)),
            PrimitiveType.Cylinder => Primitives.Cylinder(radius, height, Math.Max(3, segments)),
            _ => Primitives.MeshOf(shape),
        };

        // A rounded box is built at its size; every other shape is scaled to it.
        var scale = shape == PrimitiveType.RoundedBox ? Vector3.One : size;
        var turn = MathUtil.FromEulerDegrees(rotation);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var inverseScale = new Vector3(SafeInverse(scale.X), SafeInverse(scale.Y), SafeInverse(scale.Z));
        var bounds = mesh.Bounds;
        var tapered = taper != Vector2.One && bounds.Size.Y > 1e-6f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (tapered)
            {
                var up = (v.Y - bounds.Min.Y) / bounds.Size.Y;
                v.X *= 1f + ((taper.X - 1f) * up);
                v.Z *= 1f + ((taper.Y - 1f) * up);
            }

            vertices[i] = Vector3.Transform(v * scale, turn) + offset;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // Normals follow the inverse of a non-uniform scale.
            normals[i] = MathUtil.NormalizeOrZero(Vector3.Transform(normals[i] * inverseScale, turn));
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    private float DeviationAt(int count)
    {
        // A curved patch of radius r cut into flat cells, each spanning a turn of 2a one way and 2b
        // the other, strays at most r(1 - cos a cos b) from it, at a cell's middle.
        static float Gap(float r, float a, float b) => r * (1f - (MathF.Cos(a) * MathF.Cos(b)));
        var widest = MathF.Max(1f, MathF.Max(taper.X, taper.Y));
        var spread = MathF.Max(Math.Abs(size.X), MathF.Max(Math.Abs(size.Y), Math.Abs(size.Z))) * widest;
        switch (shape)
        {
            case PrimitiveType.RoundedBox:
            {
                var half = Vector3.Abs(size) * 0.5f;
                var r = Math.Clamp(bevel, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));

                // Each face carries an eighth of a turn of its bevels, in segments / 4 steps; corners curve
                // both ways, and their cells come out up to a sixth wider than a step.
                var a = MathF.PI / 8f / Math.Clamp(Math.Max(1, count / 4), 1, 8) * (7f / 6f);
                return Gap(r * widest, a, a);
            }

            case PrimitiveType.Sphere:
            {
                var around = Math.Max(3, count);
                var rings = Math.Max(2, count * 2 / 3);
                return Gap(radius * spread, MathF.PI / around, MathF.PI / 2f / rings);
            }

            case PrimitiveType.Capsule:
            {
                var around = Math.Max(3, count);
                var capRings = Math.Max(2, count / 3);
                return Gap(radius * spread, MathF.PI / around, MathF.PI / 4f / capRings);
            }

            case PrimitiveType.Cylinder:
                return Gap(radius * spread, MathF.PI / Math.Max(3, count), 0f);

            default:
                return 0f;
        }
    }

    private static float SafeInverse(float v) => MathF.Abs(v) > 1e-9f ? 1f / v : 0f;
}
