using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Blade;

/// <summary>
/// The sliceable body of a boss. It is cut like <see cref="HeroKnifeSliceableAsync"/> (by the blade
/// or by <see cref="ManuelSlice"/>) and reports the same events, but it treats the halves of a
/// "Boss" body differently: the upper half stays where it is, held still and still driven by its
/// state machines, while the lower half falls as debris without them. No ropes hold a boss.
/// </summary>
public sealed partial class HeroKnifeSliceableBoss : Component, ITriggerListener
{
    /// <summary>Separation used by explicit cuts, which have no blade to ask.</summary>
    private const float ExplicitSeparation = 0.02f;

    /// <summary>The engine's vector equality: squared distance below this is "equal".</summary>
    private const float VectorEqualityEpsilon = 9.99999944e-11f;

    private INoRepeatSliceable? _sliceableAsync;

    /// <summary>After a cut, kick the rigid bodies of the higher half.</summary>
    public bool explosion;

    public float ExplosiveForce = 500f;

    public float UpwardModifier = 2f;

    public float ExplosiveRadius = 20f;

    /// <summary>Give each half <see cref="newMaterial"/>.</summary>
    public bool changeMaterial;

    public Material? newMaterial;

    /// <summary>
    /// Destroy the state machines on each half. The clean-up of a half with a rigid body rewrites it
    /// (false for the held upper half of a boss, true otherwise), so after a cut it holds what the
    /// last such half left.
    /// </summary>
    public bool destroyFSMComponents = true;

    /// <summary>Destroy both halves right after the cut.</summary>
    public bool destroySelf;

    /// <summary>Shrink both halves to nothing, then destroy them.</summary>
    public bool destroyWithRescale;

    /// <summary>The body is a bonus object: its first cut pays a bonus.</summary>
    public bool bonusReward;

    protected override void Start() => _sliceableAsync = GetComponentInParent<INoRepeatSliceable>();

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<HeroKnife>() is { } knife)
        {
            StartRoutine(Slice(knife));
        }
    }

    /// <summary>An explicit cut along the line through <paramref name="from"/> in <paramref name="direction"/>, seen from the camera.</summary>
    public void ManuelSlice(Vector3 from, Vector3 direction)
    {
        if (direction.LengthSquared() < VectorEqualityEpsilon)
        {
            return;
        }

        StartRoutine(Slice(from, direction));
    }

    /// <summary>The explicit cut's routine, not yet started: like a blade cut, with a fresh slice id and a separation of 0.02.</summary>
    public IEnumerator Slice(Vector3 from, Vector3 direction)
    {
        yield return null;
        var sliceId = SliceIdProvider.Next();
        var plane = CutPlane.Through(Scene, from, CutPlane.Normalized(direction));
        if (_sliceableAsync is null)
        {
            yield break;
        }

        _sliceableAsync.Slice(plane, sliceId, result => MyCallbackMethod(result, plane, ExplicitSeparation));
    }

    private IEnumerator Slice(HeroKnife knife)
    {
        yield return null;
        var plane = CutPlane.Through(Scene, knife.BladePosition, CutPlane.Normalized(knife.MoveDirection));
        if (_sliceableAsync is null)
        {
            yield break;
        }

        _sliceableAsync.Slice(plane, knife.SliceID, result => MyCallbackMethod(result, plane, knife.Separation));
    }
}
