using System.Numerics;

namespace Slashfall.Engine.Animation;

/// <summary>
/// Turns one bone so that its aim axis points at a target, after the animator has posed the
/// skeleton (a head following the blade, an arm aiming a gun).
/// </summary>
public sealed class AimSolver : Component
{
    /// <summary>The bone turned; its own object when empty.</summary>
    public Transform? bone;

    public Transform? target;

    /// <summary>The bone's local axis that should point at the target (forward by default).</summary>
    public Vector3 axis = -Vector3.UnitZ;

    /// <summary>0 leaves the animated pose, 1 aims fully.</summary>
    public float weight = 1f;

    protected internal override void LateUpdate()
    {
        var aimed = bone.IsAlive() ? bone : Transform;
        if (!target.IsAlive() || weight <= 0f)
        {
            return;
        }

        var current = aimed.TransformDirection(axis);
        var wanted = target.Position - aimed.Position;
        var turn = RotationMath.FromTo(current, wanted);
        aimed.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, Math.Min(weight, 1f)) * aimed.Rotation;
    }
}
