using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>
/// A mesh asset described as data: one ready-made shape, or several (<see cref="parts"/>), sized,
/// turned and moved so that the mesh's origin sits where the object's pivot should be (a limb
/// turning at its shoulder). One record per file under "resources/Meshes/"; scenes name the mesh by
/// <see cref="name"/>.
/// </summary>
public sealed class MeshRecipe
{
    /// <summary>The asset name scenes use.</summary>
    public string name = "";

    /// <summary>The shapes the mesh is made of; when empty, the single shape the fields below describe.</summary>
    public List<MeshPart> parts = [];

    public PrimitiveType shape = PrimitiveType.Cube;

    /// <summary>Full size along each axis for a cube; a scale on the shape's own size for the others.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Radius of a sphere, capsule or cylinder.</summary>
    public float radius = 0.5f;

    /// <summary>Overall height of a capsule or cylinder.</summary>
    public float height = 2f;

    public int segments = 12;

    /// <summary>Radius of a rounded box's edges.</summary>
    public float bevel = 0.1f;

    /// <summary>Turn applied to the shape, Euler degrees, before <see cref="offset"/>.</summary>
    public Vector3 rotation;

    /// <summary>Where the shape's centre ends up relative to the mesh's origin.</summary>
    public Vector3 offset;

    /// <summary>Builds a new mesh from the recipe: one sub-mesh per slot the parts use, up to the highest.</summary>
    public Mesh Build() => Assemble(part => part.Build(), out _);

    /// <summary>
    /// The recipe with each part's segments lowered as far as keeps its surface within
    /// <paramref name="maxDeviation"/> of the round shape (see <see cref="MeshPart.BuildLighter"/>);
    /// <see cref="Mesh.Deviation"/> of the result tells how far it strays.
    /// </summary>
    public Mesh BuildLighter(float maxDeviation)
    {
        var mesh = Assemble(part =>
        {
            var piece = part.BuildLighter(maxDeviation, out var deviation);
            piece.Deviation = deviation;
            return piece;
        }, out var worst);
        mesh.Deviation = worst;
        return mesh;
    }

    private Mesh Assemble(Func<MeshPart, Mesh> build, out float deviation)
    {
        if (parts.Count == 0)
        {
            var single = build(new MeshPart { shape = shape, size = size, radius = radius, height = height, segments = segments, bevel = bevel, rotation = rotation, offset = offset });
            single.Name = name;
            deviation = single.Deviation;
            return single;
        }

        deviation = 0f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var slots = new List<List<int>>();
        foreach (var part in parts)
        {
            var piece = build(part);
            deviation = MathF.Max(deviation, piece.Deviation);
            var first = vertices.Count;
            vertices.AddRange(piece.Vertices);
            normals.AddRange(piece.Normals);
            uvs.AddRange(piece.Uvs);
            var slot = Math.Max(0, part.slot);
            while (slots.Count <= slot)
            {
                slots.Add([]);
            }

            foreach (var index in piece.GetTriangles(0))
            {
                slots[slot].Add(first + index);
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
        };
        for (var s = 0; s < slots.Count; s++)
        {
            mesh.SetTriangles([.. slots[s]], s);
        }

        mesh.RecalculateBounds();
        return mesh;
    }
}
