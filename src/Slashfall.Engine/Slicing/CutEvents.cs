using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>One cut as it is applied: the body, its tag, the plane, the stroke's slice id and the halves.</summary>
public readonly record struct CutNotice(GameObject Body, string Tag, Plane Plane, int SliceId, SliceResult Result);

/// <summary>
/// Tells whoever listens (sparks, sounds, the score pop) that a body was just cut, on the main
/// thread, after the halves exist and before the slicer's own answer goes to the body. The slicer
/// only speaks when the scene has this system, so a scene with no listener pays nothing.
/// </summary>
public sealed class CutEvents : ISceneSystem
{
    private static readonly Func<Scene, CutEvents> Create = static _ => new CutEvents();

    /// <summary>Raised for every cut that made two halves.</summary>
    public event Action<CutNotice>? Applied;

    public int Order => 950;

    /// <summary>The scene's cut events, made on first use.</summary>
    public static CutEvents Of(Scene scene) => scene.GetOrAddSystem(Create);

    internal void Raise(in CutNotice notice) => Applied?.Invoke(notice);
}
