namespace Slashfall.Engine.Ropes;

/// <summary>
/// The scene's rope simulation: one <see cref="RopeSolver"/> for every rope of the scene, stepped
/// in each fixed step right after physics. Before the step each rope's connections tell the solver
/// where their targets are; after it they move transforms and hand the rope's pull to the bodies.
/// </summary>
public sealed class RopeSystem : ISceneSystem
{
    private readonly List<Rope> _ropes = [];
    private int _step;

    internal RopeSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>After physics (0).</summary>
    public int Order => 100;

    public RopeSolver Solver { get; } = new();

    /// <summary>The ropes being simulated, in the order they became active.</summary>
    public IReadOnlyList<Rope> Ropes => _ropes;

    /// <summary>A piece made by a split, waiting for the copied rope component that will own it.</summary>
    internal RopeChain? PendingPiece { get; set; }

    public void FixedStep(float fixedDeltaTime)
    {
        // A body held by several couplings shares its weight among them: count them first.
        _step++;
        for (var i = 0; i < _ropes.Count; i++)
        {
            _ropes[i].CountCouplings(_step);
        }

        for (var i = 0; i < _ropes.Count; i++)
        {
            _ropes[i].BeforeStep(fixedDeltaTime);
        }

        Solver.Step(fixedDeltaTime);
        for (var i = 0; i < _ropes.Count; i++)
        {
            _ropes[i].AfterStep(fixedDeltaTime);
        }
    }

    internal void Add(Rope rope)
    {
        if (!_ropes.Contains(rope))
        {
            _ropes.Add(rope);
        }
    }

    internal void Remove(Rope rope) => _ropes.Remove(rope);
}
