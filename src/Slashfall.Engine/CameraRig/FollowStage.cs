using System.Numerics;

namespace Slashfall.Engine.CameraRig;

/// <summary>
/// How a virtual camera follows its target: it wants to sit at the target's position plus
/// <see cref="offset"/> (world axes), and closes the gap along each world axis with its own damping:
/// the seconds it takes to cover 99% of a jump. 0 follows rigidly on that axis.
/// </summary>
[SceneData]
public sealed class FollowStage
{
    /// <summary>Where the camera sits relative to its target, in world axes.</summary>
    public Vector3 offset = new(0f, 0f, 10f);

    public float xDamping = 1f;

    public float yDamping = 1f;

    public float zDamping = 1f;

    // 99% of the way in one damping time: exp(-k * damping) = 0.01.
    private const float NinetyNinePercent = 4.60517f;

    /// <summary>The camera's next position from <paramref name="current"/> toward <paramref name="desired"/> after <paramref name="deltaTime"/> seconds.</summary>
    public Vector3 Step(Vector3 current, Vector3 desired, float deltaTime)
    {
        var gap = desired - current;
        return current + new Vector3(
            gap.X * Fraction(xDamping, deltaTime),
            gap.Y * Fraction(yDamping, deltaTime),
            gap.Z * Fraction(zDamping, deltaTime));
    }

    /// <summary>The part of the gap covered in <paramref name="deltaTime"/>: all of it without damping, none without time.</summary>
    private static float Fraction(float damping, float deltaTime)
    {
        if (!(damping > 1e-4f))
        {
            return 1f;
        }

        return deltaTime > 0f ? 1f - MathF.Exp(-NinetyNinePercent * deltaTime / damping) : 0f;
    }
}
