/*
 * Checks when trigger and collision callbacks fire, in what order and on which objects. Most tests
 * put a ContactRecorder on one or both sides, run the scene, and compare the recorded lines,
 * usually squeezed because Stay repeats while the contact lasts. Recorders go on before the
 * contact starts so that Enter is heard. The cases vary what the two sides are, static, kinematic,
 * dynamic or asleep, and how a contact ends: by leaving, disabling or destroying.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void BallBouncingOffTheGround_HearsEnterStayExit_WithNormalsPointingAtEachSide()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var ball = s.Ball(new Vector3(0f, 1.5f, 0f));
        var ballEars = ball.AddComponent<ContactRecorder>();

        s.RunSeconds(1.5f);
        // By now the ball has settled. The upward speed lifts it off so that Exit is heard, and
        // 0.3 s is too short for it to come back and enter again.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 6f, 0f);
        s.RunSeconds(0.3f);

        Assert.Equal(["CollisionEnter:ground", "CollisionStay:ground", "CollisionExit:ground"], ballEars.Squeezed());
        Assert.Equal(["CollisionEnter:ball", "CollisionStay:ball", "CollisionExit:ball"], groundEars.Squeezed());

        // Each side's normal points out of the other collider toward itself.
        Assert.True(Vector3.Dot(ballEars.EnterNormals[0], Vector3.UnitY) > 0.99f, $"ball normal {ballEars.EnterNormals[0]}");
        Assert.True(Vector3.Dot(groundEars.EnterNormals[0], -Vector3.UnitY) > 0.99f, $"ground normal {groundEars.EnterNormals[0]}");
        // The body reported is the other side's: the ground has none, so the ball hears null,
        // while the ground is given the ball's.
        Assert.Null(ballEars.EnterBodies[0]);
        Assert.Same(ball.GetComponent<Rigidbody>(), groundEars.EnterBodies[0]);
        Assert.True(ballEars.EnterCounts[0] >= 1);
    }

    [Fact]
    public void Collision_ReportsContactPointsOnTheTouchingFaces()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 0.6f, 0f));
        Collision? seen = null;
        var points = new List<ContactPoint>();
        box.AddComponent<CollisionProbe>().OnStay = c =>
        {
            seen = c;
            // The same list is passed on each Stay. A final count of 3 or 4 after a whole second
            // holds only if GetContacts replaces the contents instead of adding to them.
            c.GetContacts(points);
        };

        s.RunSeconds(1f);

        Assert.NotNull(seen);
        Assert.InRange(points.Count, 3, 4);
        Assert.All(points, p =>
        {
            Assert.InRange(p.Point.Y, -0.02f, 0.02f);
            // A unit box at x = 0 has its bottom corners at x = -0.5 and 0.5, so the resting
            // contacts belong there rather than under the middle.
            Assert.InRange(MathF.Abs(p.Point.X), 0.45f, 0.55f);
            Assert.True(p.Separation <= 0.001f, $"resting contact should touch: {p.Separation}");
            // ThisCollider is the listener's own side, not the ground.
            Assert.Equal("box", p.ThisCollider.Name);
        });
    }

    [Fact]
    public void KinematicBlade_ThroughStaticTriggerVolume_EntersStaysAndExits()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox(Vector3.Zero, Vector3.One, name: "volume", trigger: true);
        var volumeEars = volume.AddComponent<ContactRecorder>();
        var blade = s.Ball(new Vector3(-3f, 0f, 0f), radius: 0.1f, name: "blade", kinematic: true);
        var bladeEars = blade.AddComponent<ContactRecorder>();

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.1 carry the blade from x = -3 to 3. It overlaps the volume while
            // its centre is between -0.6 and 0.6, about a dozen steps, enough for Enter, Stay and
            // Exit.
            blade.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Host.Step();
        }

        Assert.Equal(["TriggerEnter:blade", "TriggerStay:blade", "TriggerExit:blade"], volumeEars.Squeezed());
        Assert.Equal(["TriggerEnter:volume", "TriggerStay:volume", "TriggerExit:volume"], bladeEars.Squeezed());
    }

    [Fact]
    public void KinematicBlade_ThroughKinematicTrigger_Enters()
    {
        using var s = new PhysicsScene();
        var body = s.Box(Vector3.Zero, name: "body", kinematic: true);
        // Neither object is dynamic here: a trigger between two kinematic bodies must still
        // report.
        body.GetComponent<BoxCollider>()!.isTrigger = true;
        var ears = body.AddComponent<ContactRecorder>();
        var blade = s.Ball(new Vector3(-2f, 0f, 0f), radius: 0.1f, name: "blade", kinematic: true);

        for (var i = 0; i < 20; i++)
        {
            blade.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Host.Step();
        }

        // The blade stops at the body's centre, so no Exit follows; only the first line matters.
        Assert.Equal("TriggerEnter:blade", ears.Squeezed()[0]);
    }

    [Fact]
    public void TriggerOnASleepingBody_StillHearsAnArrival()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var sleeper = s.Box(new Vector3(0f, 0.5f, 0f), name: "sleeper");
        var sense = sleeper.AddComponent<SphereCollider>();
        sense.radius = 1.5f;
        sense.isTrigger = true;
        var ears = sleeper.AddComponent<ContactRecorder>();
        s.RunSeconds(3f);
        // The test means something only if the body is asleep when the visitor appears.
        Assert.True(sleeper.GetComponent<Rigidbody>()!.IsSleeping);

        // About 1.3 from the sphere's centre, so within its radius of 1.5, yet clear of the solid
        // box, whose side is at x = 0.5. Only the trigger can notice it.
        s.StaticBox(new Vector3(1.2f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), name: "visitor");
        s.Host.Step();

        // The ground lies within the sphere as well and adds lines of its own, so this looks for
        // one line instead of comparing the whole list.
        Assert.Contains("TriggerEnter:visitor", ears.Events);
    }

    [Theory]
    [InlineData("stays")]
    [InlineData("moved")]   // the trigger is carried off the sleeping piece
    [InlineData("woken")]   // the sleeping piece is pushed out of the trigger
    public void StaticTriggerOverASleepingPiece_HearsItStayEveryStep_UntilOneOfThemMoves(string change)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var volume = s.StaticBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), name: "volume", trigger: true);
        var ears = volume.AddComponent<ContactRecorder>();
        var piece = s.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "piece");
        s.RunSeconds(3f);
        var body = piece.GetComponent<Rigidbody>()!;
        Assert.True(body.IsSleeping);
        // Drops the lines from falling and settling, so the next comparison sees only the sleeping
        // phase.
        ears.Events.Clear();

        s.Host.RunFrames(10);
        // Exactly one Stay per frame, with nothing missing or doubled, even though the sleeping
        // piece does not move.
        Assert.Equal(Enumerable.Repeat("TriggerStay:piece", 10), ears.Events);

        ears.Events.Clear();
        // The "stays" case matches neither branch and is the control: nothing changes, so no Exit
        // may be heard.
        if (change == "moved")
        {
            volume.Transform.Position = new Vector3(5f, 0.5f, 0f);
        }
        else if (change == "woken")
        {
            // Setting a velocity has to wake the body; at 8 m/s it soon passes the volume's side
            // at x = 1.
            body.Velocity = new Vector3(8f, 0f, 0f);
        }

        s.RunSeconds(1f);
        var exits = ears.Events.Count(e => e == "TriggerExit:piece");
        Assert.Equal(change == "stays" ? 0 : 1, exits);
        if (change == "moved")
        {
            // Carried back over it: the piece, still asleep, is found again.
            Assert.True(body.IsSleeping);
            ears.Events.Clear();
            volume.Transform.Position = new Vector3(0f, 0.5f, 0f);
            s.Host.Step();
            // The step that finds the piece gives Enter alone, with no Stay in the same step.
            Assert.Equal(["TriggerEnter:piece"], ears.Events);
        }
    }

    [Fact]
    public void TriggerBetweenTwoStaticColliders_IsNeverReported()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox(Vector3.Zero, Vector3.One, name: "volume", trigger: true);
        var ears = volume.AddComponent<ContactRecorder>();
        // Lies wholly inside the volume, so the silence comes from both sides being static and not
        // from a lack of overlap.
        s.StaticBox(Vector3.Zero, new Vector3(0.5f), name: "rock");

        s.RunSeconds(0.2f);

        Assert.Empty(ears.Events);
    }

    [Fact]
    public void TriggerVolumeWithABody_FallsThroughTheGround_WithoutPushingIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box(new Vector3(0f, 1f, 0f), name: "piece");
        piece.GetComponent<BoxCollider>()!.isTrigger = true;
        var ears = piece.AddComponent<ContactRecorder>();

        s.RunSeconds(1.5f);

        // Solid ground would have held the piece at 0.5. Falling freely for 1.5 s takes it far
        // below -2.
        Assert.True(piece.Transform.Position.Y < -2f, $"trigger piece should fall through: {piece.Transform.Position}");
        Assert.Equal(["TriggerEnter:ground", "TriggerStay:ground", "TriggerExit:ground"], ears.Squeezed());
    }

    [Fact]
    public void DestroyedCollider_EndsItsContacts_AndItsOwnListenersHearNothingMore()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox(Vector3.Zero, new Vector3(2f), name: "volume", trigger: true);
        var volumeEars = volume.AddComponent<ContactRecorder>();
        var visitor = s.Ball(Vector3.Zero, name: "visitor", kinematic: true);
        var visitorEars = visitor.AddComponent<ContactRecorder>();
        s.RunSeconds(0.1f);

        s.Scene.Destroy(visitor);
        s.RunSeconds(0.1f);
        // Counted only after the destruction has been run through, so the later comparison catches
        // callbacks that arrive late.
        var heardBefore = visitorEars.Events.Count;
        s.RunSeconds(0.1f);

        // The surviving side still gets its Exit, and the destroyed collider's name can still be
        // read in it.
        Assert.Equal("TriggerExit:visitor", volumeEars.Events[^1]);
        Assert.Equal(1, volumeEars.Events.Count(e => e == "TriggerExit:visitor"));
        Assert.Equal(heardBefore, visitorEars.Events.Count);
        // The destroyed side is not told that its contact ended.
        Assert.DoesNotContain("TriggerExit:volume", visitorEars.Events);
    }

    [Fact]
    public void DisabledCollider_EndsItsContacts_AndReEnablingEntersAgain()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var box = s.Box(new Vector3(0f, 0.5f, 0f), name: "box");
        s.RunSeconds(0.5f);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        s.RunSeconds(0.1f);
        box.GetComponent<BoxCollider>()!.Enabled = true;
        // Without its collider the box sank a little during the 0.1 s, so it is put back on the
        // surface rather than switched on inside the ground.
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        s.RunSeconds(0.2f);

        Assert.Equal(
            ["CollisionEnter:box", "CollisionStay:box", "CollisionExit:box", "CollisionEnter:box", "CollisionStay:box"],
            groundEars.Squeezed());
    }

    [Fact]
    public void CompoundBody_ChildColliderContacts_ReachTheBodysObjectToo()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Scene.CreateObject("ragdoll");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        // The root has a body but no collider of its own, so whatever it hears must come from the
        // limb.
        root.AddComponent<Rigidbody>();
        var rootEars = root.AddComponent<ContactRecorder>();
        var limb = s.Scene.CreateObject("limb", root.Transform);
        limb.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        limb.AddComponent<BoxCollider>();
        var limbEars = limb.AddComponent<ContactRecorder>();

        s.RunSeconds(2f);

        Assert.Contains("CollisionEnter:ground", rootEars.Events);
        Assert.Contains("CollisionEnter:ground", limbEars.Events);
        // A child collider without its own Rigidbody belongs to the one on its parent.
        Assert.Same(root.GetComponent<Rigidbody>(), limb.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ListenerAddedAfterTheCollider_StartsHearing()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox(Vector3.Zero, new Vector3(2f), name: "volume", trigger: true);
        s.Ball(new Vector3(5f, 0f, 0f), name: "visitor", kinematic: true);
        // Runs the scene with no listener on the volume, so the recorder is added to a collider
        // that has already been simulated.
        s.RunSeconds(0.1f);

        var ears = volume.AddComponent<ContactRecorder>();
        s.Scene.Find("visitor")!.Transform.Position = Vector3.Zero;
        s.RunSeconds(0.1f);

        Assert.Equal("TriggerEnter:visitor", ears.Events[0]);
    }

    /// <summary>
    /// Handles Stay only, leaving the interface's other callbacks at their defaults. OnStay is null
    /// until a test sets it, and contacts are then ignored.
    /// </summary>
    private sealed class CollisionProbe : Component, ICollisionListener
    {
        public Action<Collision>? OnStay;

        public void OnCollisionStay(Collision collision) => OnStay?.Invoke(collision);
    }
}
