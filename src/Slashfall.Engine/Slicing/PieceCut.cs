using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// One mesh of a body to be cut off the main thread: taken on the main thread (the mesh's arrays
/// by reference, its version, its placement and the plane in its own space), cut on a worker.
/// </summary>
internal sealed class PieceCut
{
    public PieceCut(int index, Mesh source, Matrix4x4 localToWorld, Plane worldPlane, int capSubMesh, Vector3? hullScale = null)
    {
        HullScale = hullScale;
        Index = index;
        Source = source;
        View = source.ShareArrays();
        Version = source.Version;
        LocalToWorld = localToWorld;
        LocalPlane = PlaneSpace.ToLocal(worldPlane, localToWorld);
        CapSubMesh = capSubMesh;
        Outcome = SideOfBounds(source.Bounds, LocalPlane);
        NeedsCut = Outcome == PlaneSide.Both;
    }

    /// <summary>
    /// Whether a worker must look at the piece. A limb whose box lies clearly on one side is
    /// sorted when it is taken, which spares the workers most of a character.
    /// </summary>
    public bool NeedsCut { get; }

    /// <summary>The world scale the halves' hull colliders are built at, with the cut; null builds none.</summary>
    public Vector3? HullScale { get; }

    /// <summary>The positive half's hull, built with the cut when <see cref="HullScale"/> is set and the half has volume.</summary>
    public Physics.Shapes.PrebuiltHull? PositiveHull { get; private set; }

    /// <summary>The negative half's hull, as <see cref="PositiveHull"/>.</summary>
    public Physics.Shapes.PrebuiltHull? NegativeHull { get; private set; }

    /// <summary>The piece's place in the caller's list (a limb number, say).</summary>
    public int Index { get; }

    public Mesh Source { get; }

    public Matrix4x4 LocalToWorld { get; }

    public Plane LocalPlane { get; }

    public int CapSubMesh { get; }

    /// <summary>Where the piece lies: <see cref="PlaneSide.Both"/> when it was cut.</summary>
    public PlaneSide Outcome { get; private set; }

    /// <summary>The halves, when <see cref="Outcome"/> is <see cref="PlaneSide.Both"/>.</summary>
    public PlaneCutResult Result { get; private set; }

    /// <summary>Share of the piece's volume on the positive side (0.5 when it cannot be told).</summary>
    public float PositiveShare { get; private set; } = 0.5f;

    /// <summary>The middle of the cut surface in world space.</summary>
    public Vector3 WorldCapCenter => Vector3.Transform(Result.CapCenter, LocalToWorld);

    /// <summary>The mesh was edited in place since the piece was taken: the cut is out of date.</summary>
    public bool SourceChanged => Source.Version != Version;

    private Mesh View { get; }

    private int _taken;

    private int Version { get; }

    /// <summary>True for the one thread that gets to cut the piece (a worker, or the main thread when the cut is late).</summary>
    public bool TryTake() => Interlocked.Exchange(ref _taken, 1) == 0;

    /// <summary>Cuts the piece. Runs on a worker; touches nothing but the piece and the cutter.</summary>
    public void Run(PlaneCutter cutter)
    {
        if (!NeedsCut)
        {
            return;
        }

        if (cutter.TryCut(View, LocalPlane, CapSubMesh, out var result))
        {
            Result = result;
            Outcome = PlaneSide.Both;
            var positive = MathF.Abs(MeshVolume.Of(result.Positive));
            var negative = MathF.Abs(MeshVolume.Of(result.Negative));
            var total = positive + negative;
            PositiveShare = total > 0f && float.IsFinite(total) ? positive / total : 0.5f;
            if (HullScale is { } scale)
            {
                // The hulls' mass, centre and inertia too: the main thread only places them in the halves.
                PositiveHull = Physics.Shapes.PrebuiltHull.TryBuild(result.Positive, scale);
                NegativeHull = Physics.Shapes.PrebuiltHull.TryBuild(result.Negative, scale);
            }
        }
        else
        {
            Outcome = PlaneSides.Of(View, LocalPlane);
        }
    }

    /// <summary>
    /// The side of the mesh's box; <see cref="PlaneSide.Both"/> when the plane comes near it or
    /// the box says nothing (never computed), <see cref="PlaneSide.None"/> for an unusable plane.
    /// </summary>
    private static PlaneSide SideOfBounds(Mathematics.Bounds bounds, Plane plane)
    {
        var normal = plane.Normal;
        var length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
        {
            return PlaneSide.None;
        }

        var extents = bounds.Extents;
        if (extents == Vector3.Zero || !float.IsFinite(extents.X + extents.Y + extents.Z))
        {
            return PlaneSide.Both;
        }

        var center = (Vector3.Dot(normal, bounds.Center) + plane.D) / length;
        var reach = Vector3.Dot(Vector3.Abs(normal), extents) / length;
        // A margin well above the cutter's on-plane tolerance: near the plane, the worker decides.
        var margin = (reach + MathF.Abs(center)) * 1e-4f;
        return center - reach > margin ? PlaneSide.Positive : center + reach < -margin ? PlaneSide.Negative : PlaneSide.Both;
    }
}
