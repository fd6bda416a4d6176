using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with the object's world
/// placement, sub-mesh i with material i (the last material for sub-meshes beyond the list).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Whether the mesh darkens what lies behind it from the sun (floors and skies usually do not).</summary>
    public bool castShadows = true;

    private MeshFilter? _filter;

    /// <summary>
    /// White laid over the mesh, 0 (none) to 1 (all white): a body flashing as it is hit. Not part of
    /// the scene: whoever sets it fades it again.
    /// </summary>
    public float Flash { get; set; }

    /// <summary>The mesh filter on this object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (!_filter.IsAlive() || !ReferenceEquals(_filter.GameObject, GameObject))
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    /// <summary>The mesh that is drawn, or null.</summary>
    public Mesh? Mesh => Filter?.mesh;

    /// <summary>The material used for a sub-mesh: its own slot, else the last slot, else null.</summary>
    public Material? MaterialForSubMesh(int subMesh)
    {
        if (sharedMaterials.Length == 0)
        {
            return null;
        }

        return sharedMaterials[Math.Min(subMesh, sharedMaterials.Length - 1)];
    }

    /// <summary>The mesh's box carried into world space (the box around its eight transformed corners).</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
        }
    }
}
