using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>
/// The blade: the object the player's strokes move. It does not move itself; every frame it copies
/// its world position and the stroke direction that the state machines keep in the global
/// "globalMovementVector", and it holds the current slice id, which names one stroke so that a body
/// is cut at most once by it. Bodies read these when the blade's collider touches them.
/// </summary>
public sealed class HeroKnife : Component
{
    private Vector3 _pos;
    private FsmVector3? _direction;
    private Vector3 _moveDirection;

    /// <summary>No component reads it; kept for the scenes that set it.</summary>
    public bool ApplyTranslation = true;

    /// <summary>How far each half of a body this blade cuts is pushed away from the cut plane.</summary>
    public float Separation = 0.02f;

    /// <summary>The current slice id; 0 until the first stroke begins.</summary>
    public int SliceID { get; private set; }

    /// <summary>The blade's world position as of its latest frame update.</summary>
    public Vector3 BladePosition => _pos;

    /// <summary>The stroke direction as of the blade's latest frame update, not normalised.</summary>
    public Vector3 MoveDirection => _moveDirection;

    /// <summary>Takes a new slice id: called by the state machines when a stroke begins.</summary>
    public void BeginNewSlice() => SliceID = SliceIdProvider.Next();

    /// <summary>The same as <see cref="BeginNewSlice"/>, for attacks.</summary>
    public void BeginNewAttack() => SliceID = SliceIdProvider.Next();

    protected override void Start() => _direction = this.GlobalVector3(FsmGlobalNames.GlobalMovementVector);

    protected override void Update()
    {
        _pos = Transform.Position;
        _moveDirection = _direction?.Value ?? Vector3.Zero;
    }
}
