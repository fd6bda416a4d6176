using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Animation;

/// <summary>The keyframes of one bone in a clip. Keys are kept sorted by time.</summary>
[SceneData]
public sealed class BoneTrack
{
    /// <summary>Path of the bone from the animator's object ("Hips/Spine/Head"); empty means the animator's own object.</summary>
    public string bone = "";

    public List<RotationKey> keys = [];

    /// <summary>Sorts the keys and converts their angles once, so sampling does no trigonometry per key.</summary>
    internal void Prepare()
    {
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        foreach (var key in keys)
        {
            key.Rotation = MathUtil.FromEulerDegrees(key.euler);
        }
    }

    /// <summary>The rotation at <paramref name="time"/>, which lies in [0, <paramref name="length"/>); a looping clip blends its last key back into its first.</summary>
    internal Quaternion Sample(float time, float length)
    {
        var count = keys.Count;
        if (count == 1)
        {
            return keys[0].Rotation;
        }

        var next = 0;
        while (next < count && keys[next].time <= time)
        {
            next++;
        }

        RotationKey from, to;
        float span, into;
        if (next == 0 || next == count)
        {
            // Between the last key and the first key of the next loop.
            from = keys[count - 1];
            to = keys[0];
            span = length - from.time + to.time;
            into = next == count ? time - from.time : length - from.time + time;
        }
        else
        {
            from = keys[next - 1];
            to = keys[next];
            span = to.time - from.time;
            into = time - from.time;
        }

        var t = span > 1e-6f ? Math.Clamp(into / span, 0f, 1f) : 0f;
        return Quaternion.Slerp(from.Rotation, to.Rotation, t);
    }
}
