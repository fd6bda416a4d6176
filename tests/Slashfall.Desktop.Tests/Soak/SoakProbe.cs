using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Tests.Soak;

/// <summary>
/// Rides along in a soak run as a scene system (so a level's reload does not take it away): at the
/// end of every frame it looks at every object's transform for a value that is not finite, and every
/// <see cref="MemoryEvery"/> frames it weighs the managed heap after a full collection.
/// </summary>
internal sealed class SoakProbe(Scene scene) : ISceneSystem
{
    public int Order => int.MaxValue;

    public int MemoryEvery { get; set; } = 500;

    public int FramesChecked { get; private set; }

    public int ObjectsWithNonFinite { get; private set; }

    public string? FirstNonFinite { get; private set; }

    public List<(int Frame, long Bytes)> Memory { get; } = [];

    void ISceneSystem.EndOfFrame()
    {
        FramesChecked++;
        foreach (var obj in scene.AllObjects())
        {
            var t = obj.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalRotation) || !Finite(t.LocalScale))
            {
                ObjectsWithNonFinite++;
                FirstNonFinite ??= $"frame {FramesChecked}: '{Path(t)}' ({string.Join(", ", obj.Components.Select(c => c.GetType().Name))}) at {t.LocalPosition}, rotation {t.LocalRotation}, scale {t.LocalScale}";
            }
        }

        if (FramesChecked % MemoryEvery == 0)
        {
            Memory.Add((FramesChecked, GC.GetTotalMemory(forceFullCollection: true)));
        }
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
