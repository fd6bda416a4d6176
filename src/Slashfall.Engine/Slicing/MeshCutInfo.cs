using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>What a mesh-cutter request asked for: the target, the plane and the caller's data.</summary>
public sealed class MeshCutInfo
{
    internal MeshCutInfo(MeshTarget target, Vector3 point, Vector3 normal, object? userData)
    {
        Target = target;
        Point = point;
        Normal = normal;
        UserData = userData;
    }

    public MeshTarget Target { get; }

    /// <summary>A world point on the cutting plane.</summary>
    public Vector3 Point { get; }

    /// <summary>The cutting plane's world normal, as given.</summary>
    public Vector3 Normal { get; }

    public object? UserData { get; }
}

/// <summary>The objects a successful mesh cut created, with their mesh targets.</summary>
public sealed class CreatedPieces
{
    internal CreatedPieces(GameObject positive, GameObject negative, IReadOnlyList<MeshTarget> targets)
    {
        Positive = positive;
        Negative = negative;
        Objects = [positive, negative];
        Targets = targets;
    }

    /// <summary>The piece on the side the normal points to.</summary>
    public GameObject Positive { get; }

    /// <summary>The piece on the other side.</summary>
    public GameObject Negative { get; }

    /// <summary>Both pieces (each a ragdoll root when a ragdoll was cut).</summary>
    public IReadOnlyList<GameObject> Objects { get; }

    /// <summary>Every mesh target in the created pieces.</summary>
    public IReadOnlyList<MeshTarget> Targets { get; }
}
