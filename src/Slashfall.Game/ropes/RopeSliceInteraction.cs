using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Blade;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Ropes;

/// <summary>
/// Lets the blade cut the rope on this object. Every physics step it looks at the rope through the
/// camera: when a stroke that has not cut this rope yet passes within half a unit of a free particle
/// (across the camera ray; a blade moved by its controller must be travelling, so a tap cuts
/// nothing), the rope is split there in that same step, the two cut ends fly off with
/// the hero's velocity, a clinging body and every state machine hear of it, and, once the cut rope
/// is gone, every body it held is handed over to the piece that holds it now.
/// </summary>
public sealed partial class RopeSliceInteraction : Component
{
    private const string SwordTag = "Sword";

    /// <summary>Farthest a particle may lie from the blade's camera ray and still be cut.</summary>
    private const float CutDistance = 0.5f;

    /// <summary>Least a blade moved through its controller must travel between two steps to cut.</summary>
    private const float MinTravel = 1e-3f;

    /// <summary>The blade object; found by its tag when empty.</summary>
    public GameObject? slicerObject;

    /// <summary>The rope on this object; found when empty.</summary>
    public Rope? currentRope;

    /// <summary>Share of the hero's velocity the two cut ends fly off with.</summary>
    public float splitForce = 0.5f;

    /// <summary>A cut has been found and is pending.</summary>
    [NonSerialized]
    public bool split;

    /// <summary>Particle the pending or last cut was made at.</summary>
    [NonSerialized]
    public int sliceParticleIndex;

    /// <summary>The blade's slice id at this rope's last cut, or when the blade was found.</summary>
    [NonSerialized]
    public int lastSliceId;

    /// <summary>Where the cut particle was at the last cut (kept for inspection).</summary>
    [NonSerialized]
    public Vector3 currentPosition;

    /// <summary>Where the blade object was at the last cut (kept for inspection).</summary>
    [NonSerialized]
    public Vector3 targetPosition;

    [NonSerialized]
    public Camera? cam;

    /// <summary>The two pieces the last cut made (slot 0 holds the rope's first particle).</summary>
    [NonSerialized]
    public Rope?[]? newRopes;

    /// <summary>While true the rope cannot be cut: a body it holds is being cut and re-attached.</summary>
    public bool waitForSplit;

    /// <summary>A body clinging to this rope that must hear of its cuts.</summary>
    public RopeClimbing? ropeClimbing;

    /// <summary>The hero's controller, on the blade object or its nearest ancestor that has one; found with the blade.</summary>
    [NonSerialized]
    public CharacterController? characterController;

    private HeroKnife? _knife;
    private GameObject? _knifeOwner;

    /// <summary>The blade's slice id now; 0 when the blade object carries no blade.</summary>
    private int BladeSliceId
    {
        get
        {
            if (!ReferenceEquals(_knifeOwner, slicerObject))
            {
                _knifeOwner = slicerObject;
                _knife = slicerObject?.GetComponent<HeroKnife>();
                _bladeMover = slicerObject?.GetComponentInParent<CharacterController>();
                _hasSample = false;
            }

            return _knife.IsAlive() ? _knife.SliceID : 0;
        }
    }

    protected override void FixedUpdate()
    {
        _steps++;
        if (!slicerObject.IsAlive())
        {
            GetSlicerObject();
        }
        else if (!cam.IsAlive())
        {
            cam = Scene.MainCamera;
        }
        else if (!currentRope.IsAlive())
        {
            currentRope = GetComponent<Rope>();
        }
        else if (!waitForSplit)
        {
            CheckForCut();
        }

        if (split && !waitForSplit)
        {
            Cut();
        }
    }

    /// <summary>Finds the blade by its tag; the stroke under way when it is found can never cut this rope.</summary>
    internal void GetSlicerObject()
    {
        if (!slicerObject.IsAlive())
        {
            slicerObject = Scene.FindWithTag(SwordTag);
            if (slicerObject is not null)
            {
                lastSliceId = BladeSliceId;
            }
        }

        if (slicerObject.IsAlive())
        {
            characterController = slicerObject.GetComponentInParent<CharacterController>();
        }
    }

    private void CheckForCut()
    {
        var p = slicerObject!.Transform.Position;
        var flat = new Vector3(p.X, p.Y, 0f);
        var ray = CameraRay(flat);
        var sliceId = BladeSliceId;
        var sweep = SweepStart(sliceId, out var from);
        var still = !sweep || Vector3.DistanceSquared(_samplePoint, flat) < MinTravel * MinTravel;
        RememberBladePath(sliceId, flat);
        if (lastSliceId == sliceId)
        {
            return;
        }

        if (still && _bladeMover.IsAlive())
        {
            // A blade that moves through its controller cuts only along a path it travelled: a press
            // that puts it down on the rope and lets go again is a tap, not a stroke.
            split = false;
            return;
        }

        var rope = currentRope!;
        var i = sweep ? rope.ClosestParticleToSweep(from, ray, out var d) : rope.ClosestParticleToRay(ray, out d);
        if (i == -1 || i == rope.ParticleCount - 1 || d > CutDistance || rope.GetMassMultiplier(i) <= 0f)
        {
            split = false;
            return;
        }

        split = true;
        sliceParticleIndex = i;
    }

    private void Cut()
    {
        var rope = currentRope;
        newRopes = new Rope?[2];
        if (rope.IsAlive())
        {
            rope.Split(sliceParticleIndex, newRopes);
            if (rope.IsReady && (uint)sliceParticleIndex < (uint)rope.ParticleCount)
            {
                currentPosition = rope.GetParticlePosition(sliceParticleIndex);
            }
        }

        if (slicerObject.IsAlive())
        {
            targetPosition = slicerObject.Transform.Position;
        }

        if (characterController.IsAlive())
        {
            var v = characterController.velocity * splitForce;
            if (newRopes[0] is { IsReady: true } head)
            {
                head.SetParticleVelocity(head.ParticleCount - 1, v);
            }

            if (newRopes[1] is { IsReady: true } tail)
            {
                tail.SetParticleVelocity(0, v);
            }
        }

        split = false;
        lastSliceId = BladeSliceId;
        if (ropeClimbing.IsAlive())
        {
            ropeClimbing.RopeSplit(sliceParticleIndex, newRopes);
        }

        this.BroadcastEvent(FsmEventNames.CallbackSuccess);
    }

    /// <summary>
    /// The camera ray through the screen point where <paramref name="point"/> shows: from the eye
    /// through the point for a perspective camera, along the view through it for an orthographic one
    /// (the same ray projecting the point to the screen and back gives, without the matrices).
    /// </summary>
    private Ray CameraRay(Vector3 point)
    {
        var view = cam!.Transform;
        if (cam.orthographic)
        {
            var forward = view.Forward;
            return new Ray(point - forward, forward);
        }

        var eye = view.Position;
        return new Ray(eye, point - eye);
    }
}
