using System.Numerics;

namespace Slashfall.Engine.Animation;

/// <summary>One keyframe of a bone: its local rotation, as Euler degrees, at a time in the clip.</summary>
[SceneData]
public sealed class RotationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    /// <summary>Local rotation of the bone at <see cref="time"/>, Euler degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 euler;

    [NonSerialized]
    internal Quaternion Rotation;
}
