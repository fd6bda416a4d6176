using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// Cuts a mesh in two by a plane. Triangles wholly on one side go to that half unchanged; those
/// that cross are split, with normals, texture coordinates and colours interpolated at the cut; the
/// cut surface is filled on both halves ("capped") in a sub-mesh of its own, with planar texture
/// coordinates and normals facing out of each half, so a closed mesh gives two closed halves.
/// </summary>
/// <remarks>
/// Vertices within a hair of the plane count as on it: a triangle that only touches the plane stays
/// whole on the side of its other corners, and a face lying in the plane goes to the half it bounds.
/// Triangles with a non-finite corner or an index out of range are dropped. Nothing here throws on
/// bad input: a cut that cannot be made is a miss.
/// One cutter keeps its working buffers between cuts, so a steady stream of cuts allocates only the
/// two output meshes. It is not thread-safe: use one per thread (<see cref="ForCurrentThread"/>).
/// </remarks>
public sealed partial class PlaneCutter
{
    [ThreadStatic]
    private static PlaneCutter? t_current;

    // The cut in progress.
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector4[] _colors = [];
    private bool _hasNormals;
    private bool _hasUvs;
    private bool _hasColors;
    private int _vertexCount;
    private Vector3 _planeNormal;
    private float _planeDistance;
    private float _epsilon;

    /// <summary>The cutter of the calling thread, made on first use.</summary>
    public static PlaneCutter ForCurrentThread => t_current ??= new PlaneCutter();

    /// <summary>Whether the cut surface is filled. Off, the halves are left open where they were cut.</summary>
    public bool FillCaps { get; set; } = true;

    /// <summary>
    /// Cuts <paramref name="mesh"/> by <paramref name="plane"/> (points p with n · p + d = 0; the
    /// normal need not be unit length). The caps go into a new last sub-mesh of each half.
    /// </summary>
    /// <returns>False, with no result, when the plane misses the mesh, the normal is zero or not a
    /// number, or the mesh has nothing to cut.</returns>
    public bool TryCut(Mesh mesh, Plane plane, out PlaneCutResult result) => TryCut(mesh, plane, -1, out result);

    /// <summary>
    /// As <see cref="TryCut(Mesh, Plane, out PlaneCutResult)"/>, but the caps join sub-mesh
    /// <paramref name="capSubMesh"/> when it is one of the mesh's own (a half being cut again keeps
    /// one cross-section sub-mesh); any other value appends a new sub-mesh.
    /// </summary>
    public bool TryCut(Mesh mesh, Plane plane, int capSubMesh, out PlaneCutResult result)
    {
        result = default;
        if (mesh is null || !SetPlane(plane, mesh))
        {
            return false;
        }

        try
        {
            SetInput(mesh);
            if (!Classify())
            {
                return false;
            }

            Route(mesh);
            SplitCrossing();
            if (!BothSidesHaveTriangles(mesh.SubMeshCount))
            {
                return false;
            }

            BuildCaps();
            result = Assemble(mesh, capSubMesh);
            return true;
        }
        finally
        {
            ReleaseInput();
        }
    }

    private bool SetPlane(Plane plane, Mesh mesh)
    {
        var length = plane.Normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
        {
            return false;
        }

        _planeNormal = plane.Normal / length;
        _planeDistance = plane.D / length;

        _epsilon = OnPlaneTolerance(mesh.Bounds, _planeDistance);
        return true;
    }

    /// <summary>Points this close to the plane count as on it: a few float steps at the mesh's scale.</summary>
    internal static float OnPlaneTolerance(Mathematics.Bounds bounds, float planeDistance)
    {
        var scale = MaxAbs(bounds.Min) + MaxAbs(bounds.Max) + MathF.Abs(planeDistance);
        return float.IsFinite(scale) ? scale * 1e-6f : 0f;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private void SetInput(Mesh mesh)
    {
        _vertices = mesh.Vertices;
        _vertexCount = _vertices.Length;
        _hasNormals = mesh.HasNormals;
        _hasUvs = mesh.HasUvs;
        _hasColors = mesh.HasColors;
        _normals = _hasNormals ? mesh.Normals : [];
        _uvs = _hasUvs ? mesh.Uvs : [];
        _colors = _hasColors ? mesh.Colors : [];
    }

    // The cutter may live long on a worker thread: it must not keep the last mesh alive.
    private void ReleaseInput()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
    }
}
