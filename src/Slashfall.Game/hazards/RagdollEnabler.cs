using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Switches an animated character between animated mode (the animator poses the skeleton, whose
/// rigid bodies are kinematic and whose colliders are off) and ragdoll mode (the animator is off and
/// the skeleton's bodies, joints and colliders take over). The level's state machines call the two
/// operations; the parts are gathered once, when the component is created. A copy of the character
/// (a cut half, and a half of that half) starts in the mode the original was in: a half that went
/// limp stays limp when it is cut again.
/// </summary>
public sealed class RagdollEnabler : Component
{
    /// <summary>Drives the skeleton in animated mode.</summary>
    public Animator? Animator;

    /// <summary>Root of the skeleton whose parts form the ragdoll.</summary>
    public Transform? RagdollRoot;

    /// <summary>The mode taken at creation: ragdoll when true, animated when false.</summary>
    public bool StartRagdoll;

    /// <summary>Every rigid body under <see cref="RagdollRoot"/>, the root included, active objects only, in hierarchy order.</summary>
    [NonSerialized]
    public Rigidbody[] Rigidbodies = [];

    // The mode the character is in, carried to copies: without it a copy would take StartRagdoll's
    // animated mode at creation and stand its pieces back up, kinematic and frozen.
    [SceneField]
    private bool _ragdollOn;

    /// <summary>True while the skeleton is limp (ragdoll mode).</summary>
    public bool IsRagdoll => _ragdollOn;

    // A limp body has no muscle tone to keep a limb swinging: once the rest of it lies still, a last
    // slow swing of the head or an arm dies out within a couple of seconds and the body can sleep.
    private const float LimbSettlingDrag = 8f;

    private CharacterJoint[] Joints = [];
    private Collider[] Colliders = [];

    /// <summary>The character joints gathered at creation.</summary>
    internal IReadOnlyList<CharacterJoint> GatheredJoints => Joints;

    /// <summary>The colliders gathered at creation.</summary>
    internal IReadOnlyList<Collider> GatheredColliders => Colliders;

    protected override void Awake()
    {
        if (RagdollRoot.IsAlive())
        {
            var root = RagdollRoot.GameObject;
            Rigidbodies = [.. root.GetComponentsInChildren<Rigidbody>()];
            Joints = [.. root.GetComponentsInChildren<CharacterJoint>()];
            Colliders = [.. root.GetComponentsInChildren<Collider>()];
        }

        if (StartRagdoll || _ragdollOn)
        {
            EnableRagdoll();
        }
        else
        {
            EnableAnimator();
        }
    }

    /// <summary>Animator off; the skeleton's joints collide, its colliders turn on, its bodies start at rest and fall (and are heard landing, <see cref="Feedback.LandingThuds"/>).</summary>
    public void EnableRagdoll()
    {
        _ragdollOn = true;
        if (Animator.IsAlive())
        {
            Animator.Enabled = false;
        }

        foreach (var joint in Joints)
        {
            if (joint.IsAlive())
            {
                joint.enableCollision = true;
            }
        }

        foreach (var collider in Colliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = true;
            }
        }

        foreach (var body in Rigidbodies)
        {
            if (body.IsAlive())
            {
                body.Velocity = System.Numerics.Vector3.Zero;
                body.isKinematic = false;
                body.settlingDrag = LimbSettlingDrag;
            }
        }

        // A limp body that falls is heard landing.
        if (Rigidbodies.Length > 0 && Rigidbodies[0].IsAlive())
        {
            Feedback.LandingThuds.Of(Scene).Listen(GameObject, Rigidbodies[0]);
        }
    }

    /// <summary>Animator on; joints stop colliding, colliders go off except the blade's ("Sword"), bodies turn kinematic.</summary>
    public void EnableAnimator()
    {
        _ragdollOn = false;
        if (Animator.IsAlive())
        {
            Animator.Enabled = true;
        }

        foreach (var joint in Joints)
        {
            if (joint.IsAlive())
            {
                joint.enableCollision = false;
            }
        }

        foreach (var collider in Colliders)
        {
            if (collider.IsAlive() && !collider.CompareTag("Sword"))
            {
                collider.Enabled = false;
            }
        }

        foreach (var body in Rigidbodies)
        {
            if (body.IsAlive())
            {
                body.isKinematic = true;
            }
        }
    }
}
