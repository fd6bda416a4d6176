namespace Slashfall.Engine.Ropes;

/// <summary>Contacts a chain meets inside the sub-steps (colliders of the physics world).</summary>
internal interface IRopeContacts
{
    /// <summary>
    /// Runs after every sub-step's constraint sweeps. Move particles with
    /// <see cref="RopeChain.MoveInSubstep"/> so the solver turns the push into velocity.
    /// </summary>
    void Solve(RopeChain chain, float h);
}
