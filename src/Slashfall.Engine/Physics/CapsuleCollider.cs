using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> end to end (caps included) along the
/// local axis <see cref="direction"/> (0 X, 1 Y, 2 Z), <see cref="radius"/> across.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;

    public float radius = 0.5f;

    public float height = 2f;

    /// <summary>The capsule's long axis: 0 is X, 1 is Y, 2 is Z.</summary>
    public int direction = 1;

    private Vector3 _appliedCenter;
    private float _appliedRadius = float.NaN;
    private float _appliedHeight = float.NaN;
    private int _appliedDirection = -1;

    internal override RigidBodyShape CreateShape(in ShapePlacement placement)
    {
        var scale = Vector3.Abs(placement.Scale);
        var axis = direction is >= 0 and <= 2 ? direction : 1;
        if (axis != direction)
        {
            Diagnostics.Log.Warning($"{GameObject.Name}: capsule direction {direction} is not 0, 1 or 2; using 1 (Y)", this);
            direction = axis;
            _appliedDirection = axis;
        }

        var (along, across1, across2) = axis switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = PhysicsChecks.Size(radius * MathF.Max(across1, across2), this, "radius");
        var fullHeight = PhysicsChecks.Size(height * along, this, "height");
        var length = MathF.Max(fullHeight - (2f * r), PhysicsChecks.MinimumSize);

        // The solver's capsule runs along its local Y; turn it onto the chosen axis.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var offset = center * placement.Scale;
        return placement.IsIdentityAt(offset) && axis == 1
            ? new CapsuleColliderShape(r, length, this)
            : OffsetColliderShape.Create(new CapsuleShape(r, length), placement, offset, turn, this);
    }

    internal override bool GeometryChanged() =>
        center != _appliedCenter || radius != _appliedRadius || height != _appliedHeight || direction != _appliedDirection;

    internal override void AcceptGeometry()
    {
        _appliedCenter = center;
        _appliedRadius = radius;
        _appliedHeight = height;
        _appliedDirection = direction;
    }
}
