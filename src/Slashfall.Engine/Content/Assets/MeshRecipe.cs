using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>
/// A mesh asset described as data: one of the ready-made shapes, sized, turned and moved so that its
/// origin sits where the object's pivot should be (a limb turning at its shoulder). One record per
/// file under "resources/Meshes/"; scenes name the mesh by <see cref="name"/>.
/// </summary>
public sealed class MeshRecipe
{
    /// <summary>The asset name scenes use.</summary>
    public string name = "";

    public PrimitiveType shape = PrimitiveType.Cube;

    /// <summary>Full size along each axis for a cube; a scale on the shape's own size for the others.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Radius of a sphere, capsule or cylinder.</summary>
    public float radius = 0.5f;

    /// <summary>Overall height of a capsule or cylinder.</summary>
    public float height = 2f;

    public int segments = 12;

    /// <summary>Turn applied to the shape, Euler degrees, before <see cref="offset"/>.</summary>
    public Vector3 rotation;

    /// <summary>Where the shape's centre ends up relative to the mesh's origin.</summary>
    public Vector3 offset;

    /// <summary>Builds a new mesh from the recipe.</summary>
    public Mesh Build()
    {
        var mesh = shape switch
        {
            PrimitiveType.Cube => Primitives.Cube(1f),
            PrimitiveType.Sphere => Primitives.Sphere(radius, Math.Max(3, segments), Math.Max(2, segments * 2 / 3)),
            PrimitiveType.Capsule => Primitives.Capsule(radius, height, Math.Max(3, segments)),
            PrimitiveType.Cylinder => Primitives.Cylinder(radius, height, Math.Max(3, segments)),
            _ => Primitives.MeshOf(shape),
        };

        var turn = MathUtil.FromEulerDegrees(rotation);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var inverseSize = new Vector3(SafeInverse(size.X), SafeInverse(size.Y), SafeInverse(size.Z));
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i] * size, turn) + offset;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // Normals follow the inverse of a non-uniform scale.
            normals[i] = MathUtil.NormalizeOrZero(Vector3.Transform(normals[i] * inverseSize, turn));
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Name = name;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float SafeInverse(float v) => MathF.Abs(v) > 1e-9f ? 1f / v : 0f;
}
