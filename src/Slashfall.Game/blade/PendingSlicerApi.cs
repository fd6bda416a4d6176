// TEMPORARY: stands in for the asynchronous slicer's surface until the slicing branch lands; deleted on merge.
using Slashfall.Engine;

namespace Slashfall.Game.Blade;

internal static class SliceIdProvider
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}

internal sealed class CutResult
{
    public bool Sliced;
    public object[]? MeshItems;
    public GameObject? PositiveHalf;
    public GameObject? NegativeHalf;
}

internal interface INoRepeatSliceable
{
    void Slice(System.Numerics.Plane plane, int sliceId, Action<CutResult?> callback);
}

internal sealed class CharacterSlice : Component
{
    public System.Numerics.Vector3 CutCenter;
}
