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
    private readonly PlaneSide _sorted;
    private Done? _done;
    private int _taken;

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
        _sorted = SideOfBounds(source.Bounds, LocalPlane);
        NeedsCut = _sorted == PlaneSide.Both;
    }

    /// <summary>
    /// Whether a worker must look at the piece. A limb whose box lies clearly on one side is
    /// sorted when it is taken, which spares the workers most of a character.
    /// </summary>
    public bool NeedsCut { get; }

    /// <summary>The world scale the halves' hull colliders are built at, with the cut; null builds none.</summary>
    public Vector3? HullScale { get; }

    /// <summary>The positive half's hull, built with the cut when <see cref="HullScale"/> is set and the half has volume.</summary>
    public Physics.Shapes.PrebuiltHull? PositiveHull => _done?.PositiveHull;

    /// <summary>The negative half's hull, as <see cref="PositiveHull"/>.</summary>
    public Physics.Shapes.PrebuiltHull? NegativeHull => _done?.NegativeHull;

    /// <summary>The piece's place in the caller's list (a limb number, say).</summary>
    public int Index { get; }

    public Mesh Source { get; }

    public Matrix4x4 LocalToWorld { get; }

    public Plane LocalPlane { get; }

    public int CapSubMesh { get; }

    /// <summary>Where the piece lies: <see cref="PlaneSide.Both"/> when it was cut.</summary>
    public PlaneSide Outcome => _done?.Outcome ?? _sorted;

    /// <summary>The halves, when <see cref="Outcome"/> is <see cref="PlaneSide.Both"/>.</summary>
    public PlaneCutResult Result => _done?.Result ?? default;

    /// <summary>Share of the piece's volume on the positive side (0.5 when it cannot be told).</summary>
    public float PositiveShare => _done?.PositiveShare ?? 0.5f;

    /// <summary>The middle of the cut surface in world space.</summary>
    public Vector3 WorldCapCenter => Vector3.Transform(Result.CapCenter, LocalToWorld);

    /// <summary>The mesh was edited in place since the piece was taken: the cut is out of date.</summary>
    public bool SourceChanged => Source.Version != Version;

    /// <summary>Whether the piece's cut is finished (or failed); always true for a piece that needs none.</summary>
    public bool IsDone => !NeedsCut || Volatile.Read(ref _done) is not null;

    private Mesh View { get; }

    private int Version { get; }

    /// <summary>True for the first thread that asks: the worker whose task it is, or the main thread when the cut is late.</summary>
    public bool TryTake() => Interlocked.Exchange(ref _taken, 1) == 0;

    /// <summary>
    /// Cuts the piece; true when this call's cut is the one kept. Runs on a worker, and may run on
    /// the main thread at the same time for a late cut: the two come out the same, and the first to
    /// finish is kept. Touches nothing shared but the source mesh, which it only reads.
    /// </summary>
    public bool Run(PlaneCutter cutter)
    {
        if (IsDone)
        {
            return false;
        }

        Done done;
        if (cutter.TryCut(View, LocalPlane, CapSubMesh, out var result))
        {
            var positive = MathF.Abs(MeshVolume.Of(result.Positive));
            var negative = MathF.Abs(MeshVolume.Of(result.Negative));
            var total = positive + negative;
            var share = total > 0f && float.IsFinite(total) ? positive / total : 0.5f;
            Physics.Shapes.PrebuiltHull? positiveHull = null;
            Physics.Shapes.PrebuiltHull? negativeHull = null;
            if (HullScale is { } scale)
            {
                // The hulls' mass, centre and inertia too: the main thread only places them in the halves.
                positiveHull = Physics.Shapes.PrebuiltHull.TryBuild(result.Positive, scale);
                negativeHull = Physics.Shapes.PrebuiltHull.TryBuild(result.Negative, scale);
            }

            done = new Done(PlaneSide.Both, result, share, positiveHull, negativeHull);
        }
        else
        {
            done = new Done(PlaneSides.Of(View, LocalPlane), default, 0.5f, null, null);
        }

        return Interlocked.CompareExchange(ref _done, done, null) is null;
    }

    /// <summary>Marks a piece whose cut threw as finished, uncut; true for the call that did.</summary>
    public bool GiveUp() => Interlocked.CompareExchange(ref _done, new Done(_sorted, default, 0.5f, null, null), null) is null;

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

    /// <summary>A finished cut, handed over whole so that a second thread's cut can never mix into it.</summary>
    private sealed record Done(PlaneSide Outcome, PlaneCutResult Result, float PositiveShare, Physics.Shapes.PrebuiltHull? PositiveHull, Physics.Shapes.PrebuiltHull? NegativeHull);
}
