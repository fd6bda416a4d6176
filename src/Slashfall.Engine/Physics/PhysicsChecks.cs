using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Physics;

/// <summary>Guards that keep bad numbers out of the solver, each refusal logged with the object's name.</summary>
internal static class PhysicsChecks
{
    public const float MinimumMass = 0.0001f;
    public const float MinimumSize = 0.001f;

    /// <summary>A kinematic body farther than this from its target jumps instead of sweeping.</summary>
    public const float TeleportDistance = 10f;

    public static bool Finite(Vector3 value, Component owner, string what)
    {
        if (MathUtil.IsFinite(value))
        {
            return true;
        }

        Log.Warning($"{owner.GameObject.Name}: non-finite {what} {value} refused by physics", owner);
        return false;
    }

    public static bool Finite(Quaternion value, Component owner, string what)
    {
        if (MathUtil.IsFinite(value) && value.LengthSquared() > 1e-12f)
        {
            return true;
        }

        Log.Warning($"{owner.GameObject.Name}: invalid {what} {value} refused by physics", owner);
        return false;
    }

    /// <summary>A size that is at least <see cref="MinimumSize"/>; smaller or broken values warn.</summary>
    public static float Size(float value, Component owner, string what)
    {
        if (float.IsFinite(value) && value >= MinimumSize)
        {
            return value;
        }

        Log.Warning($"{owner.GameObject.Name}: {owner.GetType().Name} {what} {value} clamped to {MinimumSize}", owner);
        return MinimumSize;
    }
}
