using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// One mesh of a body to be cut off the main thread: taken on the main thread (the mesh's arrays
/// by reference, its version, its placement and the plane in its own space), cut on a worker.
/// </summary>
internal sealed class PieceCut
{
    public PieceCut(int index, Mesh source, Matrix4x4 localToWorld, Plane worldPlane, int capSubMesh)
    {
        Index = index;
        Source = source;
        View = source.ShareArrays();
        Version = source.Version;
        LocalToWorld = localToWorld;
        LocalPlane = PlaneSpace.ToLocal(worldPlane, localToWorld);
        CapSubMesh = capSubMesh;
    }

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

    private int Version { get; }

    /// <summary>Cuts the piece. Runs on a worker; touches nothing but the piece and the cutter.</summary>
    public void Run(PlaneCutter cutter)
    {
        if (cutter.TryCut(View, LocalPlane, CapSubMesh, out var result))
        {
            Result = result;
            Outcome = PlaneSide.Both;
            var positive = MathF.Abs(MeshVolume.Of(result.Positive));
            var negative = MathF.Abs(MeshVolume.Of(result.Negative));
            var total = positive + negative;
            PositiveShare = total > 0f && float.IsFinite(total) ? positive / total : 0.5f;
        }
        else
        {
            Outcome = PlaneSides.Of(View, LocalPlane);
        }
    }
}
