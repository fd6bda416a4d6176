namespace Slashfall.Engine.Ropes;

public sealed partial class Rope
{
    /// <summary>
    /// Cuts the rope after particle <paramref name="particle"/> into <paramref name="newRopes"/>:
    /// slot 0 gets a rope of particles 0 to k (same numbers), slot 1 a rope of particles k + 1 to the
    /// last (numbered from 0). Each piece is an engine copy of this rope's object with all its
    /// components; a connection stays only on the piece holding its particle (renumbered there). This
    /// rope's object is destroyed at the end of the frame. A rope that is not ready or already split,
    /// or a k outside 0 to count - 2, is left alone and both slots stay empty.
    /// </summary>
    public void Split(int particle, Rope?[] newRopes)
    {
        ArgumentNullException.ThrowIfNull(newRopes);
        if (newRopes.Length < 2)
        {
            throw new ArgumentException($"Split needs a two-slot array, got {newRopes.Length} slots.", nameof(newRopes));
        }

        newRopes[0] = null;
        newRopes[1] = null;
        if (_chain is not { IsSimulated: true } chain)
        {
            return;
        }

        var system = Scene.Ropes();
        var last = chain.ParticleCount - 1;
        if (!system.Solver.TrySplit(chain, particle, out var head, out var tail))
        {
            return;
        }

        newRopes[0] = MakePiece(system, head!, 0, particle);
        newRopes[1] = MakePiece(system, tail!, particle + 1, last);
        Scene.Destroy(GameObject);
    }

    /// <summary>Copies this rope's object around <paramref name="piece"/>, which holds particles first..last of this rope.</summary>
    private Rope? MakePiece(RopeSystem system, RopeChain piece, int first, int last)
    {
        GameObject copy;
        system.PendingPiece = piece;
        try
        {
            copy = Transform.Parent is { } parent ? Scene.Instantiate(GameObject, parent) : Scene.Instantiate(GameObject);
        }
        finally
        {
            system.PendingPiece = null;
        }

        var rope = copy.GetComponent<Rope>();
        if (rope is null || rope._chain != piece)
        {
            // No rope component took the piece: it must not hang in the solver unseen.
            system.Solver.Remove(piece);
            return rope;
        }

        foreach (var component in copy.Components)
        {
            if (component is not RopeConnection connection)
            {
                continue;
            }

            if (connection.particleIndex >= first && connection.particleIndex <= last)
            {
                connection.particleIndex -= first;
            }
            else
            {
                connection.Drop();
            }
        }

        return rope;
    }
}
