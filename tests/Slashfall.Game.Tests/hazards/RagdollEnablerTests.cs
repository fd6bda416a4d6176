/*
 * Checks how RagdollEnabler switches a jointed character between animated and limp, looking at the
 * animator, the bodies, the colliders and the joint each time. The nested Doll builds a small
 * character and instantiates it, so the tests work on a live copy whose fields were set
 * beforehand. They then call EnableRagdoll or EnableAnimator, step the host and compare flags,
 * velocities or heights. Two further tests copy the character itself, to see that the copy keeps
 * the state it was copied in.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class RagdollEnablerTests
{
    [Fact]
    public void AnimatedStart_MakesBodiesKinematic_CollidersOffButTheSword_JointsNotColliding()
    {
        var doll = new Doll(startRagdoll: false);

        Assert.True(doll.Animator.Enabled);
        Assert.All(doll.Enabler.Rigidbodies, b => Assert.True(b.isKinematic));
        Assert.False(doll.Get<BoxCollider>("Hips").Enabled);
        Assert.False(doll.Get<BoxCollider>("Hips/Spine").Enabled);
        // The sword is the exception to the collider rule: it is tagged "Sword" and must go on
        // touching things while the character is animated.
        Assert.True(doll.Get<BoxCollider>("Hips/Spine/Sword").Enabled);
        Assert.False(doll.Get<CharacterJoint>("Hips/Spine").enableCollision);
    }

    [Fact]
    public void Gathering_TakesTheRootAndActiveObjectsOnly_InHierarchyOrder()
    {
        var doll = new Doll(startRagdoll: false);

        // Arm has a body and a box but is inactive, so it is missing here. Sword has a box and no
        // body, so it appears in the collider list only.
        Assert.Equal(["Hips", "Spine"], doll.Enabler.Rigidbodies.Select(b => b.Name));
        Assert.Equal(["Hips", "Spine", "Sword"], doll.Enabler.GatheredColliders.Select(c => c.Name));
        Assert.Single(doll.Enabler.GatheredJoints);

        // The switched-off arm was not gathered, so animated mode left it as it was.
        Assert.False(doll.Get<Rigidbody>("Hips/Spine/Arm").isKinematic);
        Assert.True(doll.Get<BoxCollider>("Hips/Spine/Arm").Enabled);
    }

    [Fact]
    public void EnableRagdoll_OnAMovingAnimatedCharacter_StartsAtRestThenFalls()
    {
        var doll = new Doll(startRagdoll: false);
        for (var frame = 0; frame < 10; frame++)
        {
            // Moving 0.1 in a frame of 0.02 s is a speed of 5 units per second, well above the
            // limit of 1 asserted below. Without real speed on the bodies, the later check for
            // zero velocity would prove nothing.
            doll.Root.Transform.Position += new Vector3(0.1f, 0, 0);
            doll.Host.Step();
        }

        Assert.True(doll.Spine.GetComponent<Rigidbody>()!.Velocity.X > 1f, "the animated body moved with the character");

        doll.Enabler.EnableRagdoll();

        Assert.False(doll.Animator.Enabled);
        // Read before another step, since gravity would give the freed bodies a speed again in the
        // next one.
        Assert.All(doll.Enabler.Rigidbodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        Assert.All(doll.Enabler.Rigidbodies, b => Assert.False(b.isKinematic));
        Assert.All(doll.Enabler.GatheredColliders, c => Assert.True(c.Enabled));
        Assert.True(doll.Get<CharacterJoint>("Hips/Spine").enableCollision);

        var startHeight = doll.Spine.Transform.Position.Y;
        // Twenty frames of 0.02 s are 0.4 s. Free fall at about 9.8 m/s² covers some 0.78 m in
        // that time, so a drop of 0.5 leaves room for the joint and the solver.
        doll.Host.RunFrames(20);
        Assert.True(doll.Spine.Transform.Position.Y < startHeight - 0.5f);
    }

    [Fact]
    public void EnableRagdollTwice_ZeroesTheVelocitiesAgain()
    {
        var doll = new Doll(startRagdoll: true);
        doll.Host.RunFrames(20);
        // Proves that the doll is falling, so the zero velocities below must come from the second
        // call and not from a doll that had not moved yet.
        Assert.True(doll.Enabler.Rigidbodies[0].Velocity.Y < -1f);

        doll.Enabler.EnableRagdoll();

        Assert.All(doll.Enabler.Rigidbodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        Assert.All(doll.Enabler.Rigidbodies, b => Assert.False(b.isKinematic));
    }

    [Fact]
    public void RagdollThenAnimator_HoldsTheSkeletonAgain()
    {
        var doll = new Doll(startRagdoll: true);
        doll.Host.RunFrames(5);

        doll.Enabler.EnableAnimator();
        // Taken after the switch, because the doll has already fallen for five frames; the
        // animator has to hold it where it is now, not at its starting height.
        var height = doll.Spine.Transform.Position.Y;
        doll.Host.RunFrames(20);

        Assert.Equal(height, doll.Spine.Transform.Position.Y, 3);
        Assert.True(doll.Animator.Enabled);
        Assert.True(doll.Get<BoxCollider>("Hips/Spine/Sword").Enabled);
    }

    /// <summary>A character made the way a scene or a cut makes one: fields set, then the creation callback.</summary>
    [Fact]
    public void CopyOfALimpCharacter_StaysLimp_AsACutHalfCutAgainMust()
    {
        var doll = new Doll(startRagdoll: false);
        // The doll was built with StartRagdoll false and goes limp only here. A copy that followed
        // nothing but that starting value would come back animated.
        doll.Enabler.EnableRagdoll();
        doll.Host.Step();

        var half = doll.Host.Scene.Instantiate(doll.Root);

        // Set aside as a cut moves its halves apart: a copy left inside the original would be
        // shoved about by its limbs, and how far depends on the solver's contact order.
        half.Transform.Position += new Vector3(3f, 0, 0);
        doll.Host.Step();
        var copy = half.GetComponent<RagdollEnabler>()!;

        Assert.False(half.GetComponent<Animator>()!.Enabled);
        Assert.All(copy.Rigidbodies, b => Assert.False(b.isKinematic));
        // The copy has been moved and stepped once by now, so the height is measured from where
        // its own fall is under way.
        var startY = half.FindPath("Hips")!.Transform.Position.Y;
        doll.Host.RunFrames(30);
        Assert.True(half.FindPath("Hips")!.Transform.Position.Y < startY - 0.5f, "the copy falls");
    }

    [Fact]
    public void CopyOfAnAnimatedCharacter_StaysAnimated()
    {
        var doll = new Doll(startRagdoll: false);
        var copy = doll.Host.Scene.Instantiate(doll.Root);
        doll.Host.Step();
        Assert.True(copy.GetComponent<Animator>()!.Enabled);
        Assert.All(copy.GetComponent<RagdollEnabler>()!.Rigidbodies, b => Assert.True(b.isKinematic));
    }

    /// <summary>
    /// Test character: Hips carries Spine, and Spine carries Sword and the inactive Arm. Its
    /// accessors look things up from Root on each call, so they reach the instantiated copy and not
    /// the destroyed prototype.
    /// </summary>
    private sealed class Doll
    {
        public Doll(bool startRagdoll)
        {
            // Host can be used here because property initializers run before the constructor body.
            var scene = Host.Scene;
            var prototype = scene.CreateObject("character");
            prototype.Transform.Position = new Vector3(0, 5, 0);
            var animator = prototype.AddComponent<Animator>();
            var hips = Limb(scene, "Hips", prototype.Transform, Vector3.Zero);
            var spine = Limb(scene, "Spine", hips.Transform, new Vector3(0, 0.6f, 0));
            var joint = spine.AddComponent<CharacterJoint>();
            joint.connectedBody = hips.GetComponent<Rigidbody>();
            // Spine sits 0.6 above Hips, so an anchor 0.3 below Spine's centre puts the joint
            // halfway between the two.
            joint.anchor = new Vector3(0, -0.3f, 0);
            joint.axis = Vector3.UnitY;
            var sword = scene.CreateObject("Sword", spine.Transform);
            sword.Tag = "Sword";
            sword.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            sword.AddComponent<BoxCollider>();
            var arm = Limb(scene, "Arm", spine.Transform, new Vector3(-0.5f, 0, 0));
            // Switched off only after its components were added, and before the copy is made, so
            // the copy meets an arm that is already inactive.
            arm.SetActive(false);
            var enabler = prototype.AddComponent<RagdollEnabler>();
            enabler.Animator = animator;
            enabler.RagdollRoot = hips.Transform;
            enabler.StartRagdoll = startRagdoll;

            // Instantiated last, once the enabler's fields and the whole limb tree are in place,
            // so that the copy starts with them. The step that follows lets it start before a test
            // looks at it.
            Root = scene.Instantiate(prototype);
            scene.Destroy(prototype);
            Host.Step();
        }

        public HeadlessHost Host { get; } = new(frameTime: 0.02f);

        public GameObject Root { get; }

        public GameObject Spine => Root.FindPath("Hips/Spine")!;

        public Animator Animator => Root.GetComponent<Animator>()!;

        public RagdollEnabler Enabler => Root.GetComponent<RagdollEnabler>()!;

        public T Get<T>(string path)
            where T : Component => Root.FindPath(path)!.GetComponent<T>()!;

        private static GameObject Limb(Scene scene, string name, Transform parent, Vector3 at)
        {
            var limb = scene.CreateObject(name, parent);
            limb.Transform.LocalPosition = at;
            limb.AddComponent<Rigidbody>();
            // Boxes 0.5 high at centres 0.6 apart leave a gap of 0.1, so Hips and Spine do not
            // start out overlapping and pushing each other away.
            limb.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.5f, 0.3f);
            return limb;
        }
    }
}
