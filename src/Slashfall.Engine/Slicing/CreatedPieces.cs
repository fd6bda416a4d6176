namespace Slashfall.Engine.Slicing;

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
