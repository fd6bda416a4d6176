using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Blade;

/// <summary>
/// What every body the blade cuts through the asynchronous slicer has in common. When the blade's
/// collider enters the body's trigger volume, one frame later the body builds a cut plane through
/// the blade, a point two units along the stroke and the main camera (so on screen the cut runs
/// along the stroke) and asks the slicer on its object or an ancestor to cut it with the blade's
/// slice id. When the halves come back it tells the state machines, counts boss cuts, pushes the
/// halves apart and has each kind clean them up in its own way.
/// </summary>
public abstract partial class SliceableBody : Component, ITriggerListener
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

    /// <summary>
    /// Most change of speed, in m/s, the kick of <see cref="explosion"/> gives any one piece, so a
    /// light piece pops up about a metre and a quarter and falls back in view instead of flying off
    /// the top of the screen; 0 for no cap.
    /// </summary>
    public float maxKickSpeed = 5f;

    /// <summary>Give each half <see cref="newMaterial"/>.</summary>
    public bool changeMaterial;

    public Material? newMaterial;

    /// <summary>
    /// Destroy the state machines on each half. A boss body's clean-up rewrites it for each half with
    /// a rigid body (false for the held upper half, true otherwise), so after a boss cut it holds
    /// what the last such half left.
    /// </summary>
    public bool destroyFSMComponents = true;

    /// <summary>Destroy both halves right after the cut.</summary>
    public bool destroySelf;

    /// <summary>Shrink both halves to nothing, then destroy them.</summary>
    public bool destroyWithRescale;

    /// <summary>The body is a bonus object: its first cut pays a bonus.</summary>
    public bool bonusReward;

    protected override void Start() => _sliceableAsync = GetComponentInParent<INoRepeatSliceable>();

    /// <summary>Only the blade cuts: the limbs and halves lying in the body's box are never tested against it.</summary>
    bool ITriggerListener.HearsTrigger(Collider other) => other.GameObject.GetComponent<HeroKnife>() is not null;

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
