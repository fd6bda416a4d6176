using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Tests.Soak;

/// <summary>
/// Rides along in a soak run: after every frame it looks at every object's transform for a value
/// that is not finite, and every <see cref="MemoryEvery"/> frames it weighs the managed heap after a
/// full collection.
/// </summary>
internal sealed class SoakProbe : Component
{
    public int MemoryEvery { get; set; } = 500;

    public int FramesChecked { get; private set; }

    public int ObjectsWithNonFinite { get; private set; }

    public string? FirstNonFinite { get; private set; }

    public List<(int Frame, long Bytes)> Memory { get; } = [];

    protected override void LateUpdate()
    {
        FramesChecked++;
        foreach (var obj in Scene.AllObjects())
        {
            var t = obj.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalRotation) || !Finite(t.LocalScale))
            {
                ObjectsWithNonFinite++;
                FirstNonFinite ??= $"frame {FramesChecked}: '{obj.Name}' at {t.LocalPosition}, rotation {t.LocalRotation}, scale {t.LocalScale}";
            }
        }

        if (FramesChecked % MemoryEvery == 0)
        {
            Memory.Add((FramesChecked, GC.GetTotalMemory(forceFullCollection: true)));
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
