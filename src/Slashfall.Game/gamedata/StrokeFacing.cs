using System.Numerics;
using Slashfall.Engine;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.GameData;

/// <summary>
/// Turns the blade about the view axis so that its tip-to-base line stands across the stroke: the
/// trail it sweeps then shows as a band whichever way the stroke goes. It turns the short way (a
/// blade is the same either way up), at once when a stroke sets off and smoothly while it bends,
/// and keeps its last turn while the blade is still. Put it before the trail on the object, so the
/// trail sees this frame's turn.
/// </summary>
public sealed class StrokeFacing : Component
{
    /// <summary>How fast the blade turns toward the stroke, in turns of the remaining angle per second.</summary>
    public float turnRate = 30f;

    private float _angle;
    private bool _moving;
    private Slashfall.Engine.StateMachines.Variables.FsmVector3? _stroke;

    protected override void Start() => _stroke = this.GlobalVector3(FsmGlobalNames.GlobalMovementVector);

    protected override void LateUpdate()
    {
        var stroke = _stroke?.Value ?? Vector3.Zero;
        var flat = new Vector2(stroke.X, stroke.Y);
        if (flat.LengthSquared() > 1e-10f)
        {
            // The blade's up axis goes across the stroke: the stroke's angle plus a quarter turn, either way up.
            var target = MathF.Atan2(flat.Y, flat.X) + (MathF.PI / 2f);
            var gap = Wrap(target - _angle);
            var step = _moving ? 1f - MathF.Exp(-turnRate * Time.UnscaledDeltaTime) : 1f;
            _angle = Wrap(_angle + (gap * step));
        }

        _moving = flat.LengthSquared() > 1e-10f;

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle - (MathF.PI / 2f));
        if (rotation != Transform.Rotation)
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>An angle brought into -90..90 degrees: a half turn looks the same on a blade.</summary>
    private static float Wrap(float angle)
    {
        angle %= MathF.PI;
        if (angle > MathF.PI / 2f)
        {
            angle -= MathF.PI;
        }
        else if (angle < -MathF.PI / 2f)
        {
            angle += MathF.PI;
        }

        return angle;
    }
}
