using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// Cuts an object's mesh at once, on the calling (main) thread, for small props: the result gives
/// the two meshes and builds the upper and lower pieces as new scene objects with a renderer each.
/// </summary>
public static class MeshSlicer
{
    /// <summary>
    /// Cuts the mesh of <paramref name="target"/> by the world plane through
    /// <paramref name="position"/> with normal <paramref name="normal"/>; null when the plane misses,
    /// the normal is zero or the object has no mesh.
    /// </summary>
    public static SlicedHull? Slice(GameObject target, Vector3 position, Vector3 normal, Material? crossSection)
    {
        if (!target.IsAlive() || target.GetComponent<MeshFilter>() is not { mesh: { } mesh })
        {
            return null;
        }

        var world = PlaneSpace.FromPointNormal(position, normal);
        var localToWorld = target.Transform.LocalToWorldMatrix;
        var renderer = target.GetComponent<MeshRenderer>();
        var capSubMesh = renderer is not null && crossSection is not null && mesh.SubMeshCount > 0
            && renderer.sharedMaterials.Length == mesh.SubMeshCount && renderer.sharedMaterials[^1]?.Name == crossSection.Name
            ? mesh.SubMeshCount - 1
            : -1;
        if (!PlaneCutter.ForCurrentThread.TryCut(mesh, PlaneSpace.ToLocal(world, localToWorld), capSubMesh, out var result))
        {
            return null;
        }

        return new SlicedHull(result.Positive, result.Negative, Vector3.Transform(result.CapCenter, localToWorld));
    }
}

/// <summary>The two meshes of a prop cut by <see cref="MeshSlicer"/>, in the prop's own space.</summary>
public sealed class SlicedHull
{
    internal SlicedHull(Mesh upper, Mesh lower, Vector3 worldCapCenter)
    {
        UpperHull = upper;
        LowerHull = lower;
        WorldCapCenter = worldCapCenter;
    }

    /// <summary>The part on the side the cutting normal points to.</summary>
    public Mesh UpperHull { get; }

    /// <summary>The part on the other side.</summary>
    public Mesh LowerHull { get; }

    /// <summary>The middle of the cut surface, in world space.</summary>
    public Vector3 WorldCapCenter { get; }

    /// <summary>A new top-level object showing the upper part where <paramref name="original"/> stands.</summary>
    public GameObject CreateUpperHull(GameObject original, Material? crossSection) => CreatePiece(original, UpperHull, crossSection, " upper");

    /// <summary>A new top-level object showing the lower part where <paramref name="original"/> stands.</summary>
    public GameObject CreateLowerHull(GameObject original, Material? crossSection) => CreatePiece(original, LowerHull, crossSection, " lower");

    private static GameObject CreatePiece(GameObject original, Mesh mesh, Material? crossSection, string suffix)
    {
        var piece = original.Scene.CreateObject(original.Name + suffix);
        piece.Tag = original.Tag;
        piece.Layer = original.Layer;
        var source = original.Transform;
        piece.Transform.SetPositionAndRotation(source.Position, source.Rotation);
        piece.Transform.LocalScale = source.LossyScale;
        piece.AddComponent<MeshFilter>().mesh = mesh;

        var renderer = piece.AddComponent<MeshRenderer>();
        var materials = original.GetComponent<MeshRenderer>()?.sharedMaterials ?? [];
        var count = Math.Max(materials.Length, mesh.SubMeshCount);
        var last = materials.Length > 0 ? materials[^1] : null;
        for (var s = 0; s < count; s++)
        {
            renderer.SetSharedMaterial(s, s < materials.Length ? materials[s] : last);
        }

        // The cap is the mesh's last sub-mesh; a prop cut before already has its material there.
        if (crossSection is not null && mesh.SubMeshCount > 0)
        {
            renderer.SetSharedMaterial(mesh.SubMeshCount - 1, crossSection);
        }

        return piece;
    }
}
