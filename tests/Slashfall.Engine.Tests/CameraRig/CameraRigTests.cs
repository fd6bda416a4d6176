/*
 * Checks how virtual cameras place the main camera: following a target with damping, yielding to a
 * higher priority, staying inside a polygon, and carrying a shake on top. Each test builds a Rig,
 * a small scene with a main camera, a target and a virtual camera that follows it, then moves
 * things and steps the headless host by 0.1 s a frame. The camera is read only after a step, since
 * that is when the rig moves it; the watcher component looks from inside the frame instead.
 */
using System.Numerics;
using Slashfall.Engine.CameraRig;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics2D;

namespace Slashfall.Engine.Tests.CameraRig;

public sealed class CameraRigTests
{
    private sealed class Rig
    {
        public Rig()
        {
            var scene = Host.Scene;
            // The 1:2 screen and the orthographic size of 2, which is half the height, make the
            // view 4 high and 2 wide. The confiner tests take their expected numbers from this.
            scene.Screen.Width = 500;
            scene.Screen.Height = 1000;
            Main = scene.CreateObject("Main Camera");
            Main.Tag = Tags.MainCamera;
            var lens = Main.AddComponent<Camera>();
            lens.orthographic = true;
            lens.orthographicSize = 2f;
            Target = scene.CreateObject("Target");
            Virtual = scene.CreateObject("Virtual").AddComponent<VirtualCamera>();
            Virtual.follow = Target.Transform;
            Virtual.followStage.offset = new Vector3(0f, 0f, 10f);
        }

        public HeadlessHost Host { get; } = new(frameTime: 0.1f);

        public GameObject Main { get; }

        public GameObject Target { get; }

        public VirtualCamera Virtual { get; }

        public Vector3 CameraPosition => Main.Transform.Position;

        /// <summary>
        /// Puts the confiner on the virtual camera and returns the shape, so that a test can alter
        /// its points later. Call it once per rig, since each call adds another confiner.
        /// </summary>
        public PolygonCollider2D Bounds(params Vector2[] points)
        {
            var shape = Host.Scene.CreateObject("Bounds").AddComponent<PolygonCollider2D>();
            shape.points = points;
            Virtual.GameObject.AddComponent<Confiner2D>().boundingShape2D = shape;
            return shape;
        }
    }

    [Fact]
    public void FirstStep_JumpsToTheTarget_ThenEachAxisClosesTheGapWithItsOwnDamping()
    {
        var rig = new Rig();
        rig.Virtual.followStage.xDamping = 0f;
        rig.Virtual.followStage.yDamping = 1f;
        rig.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.CameraPosition);

        rig.Target.Transform.Position = new Vector3(4f, 4f, 0f);
        rig.Host.Step();
        Assert.Equal(4f, rig.CameraPosition.X, 4);
        // Only a range, as one frame covers part of the gap: if 1% is left after one second, about
        // 63% is left after 0.1 s, which puts Y near 1.5.
        Assert.InRange(rig.CameraPosition.Y, 0.5f, 3.5f);

        // A damping of one second covers 99% of the way in one second.
        rig.Host.RunFrames(9);
        // One step and these nine make ten frames, a full second since the target moved.
        Assert.Equal(4f * 0.99f, rig.CameraPosition.Y, 2);
    }

    [Fact]
    public void Shake_RidesOnTheRig_AndLeavesNoDriftWhenItEnds()
    {
        var rig = new Rig();
        rig.Host.Step();
        var shake = Slashfall.Engine.Effects.CameraShake.Of(rig.Host.Scene);
        shake.Shake(0.5f, 0.35f);

        for (var i = 0; i < 3; i++)
        {
            rig.Host.Step();
            // The virtual camera's own position stays free of the shake; the offset is added only
            // to the main camera.
            Assert.Equal(rig.Virtual.Transform.Position + shake.AppliedOffset, rig.CameraPosition);
        }

        // The three steps above end 0.3 s into the shake and these five bring it to 0.8 s, by when
        // it must be over.
        rig.Host.RunFrames(5);
        Assert.False(shake.IsShaking);
        // Compared exactly, so an offset that was added but not fully taken off again would show
        // here.
        Assert.Equal(rig.Virtual.Transform.Position, rig.CameraPosition);
    }

    /// <summary>Where the main camera is when game code looks at it: in the fixed steps and in update.</summary>
    private sealed class CameraWatcher : Component
    {
        public List<Vector3> Seen { get; } = [];

        protected internal override void FixedUpdate() => Seen.Add(Scene.MainCamera!.Transform.Position);

        protected internal override void Update() => Seen.Add(Scene.MainCamera!.Transform.Position);
    }

    [Fact]
    public void Shake_IsOnTheCameraOnlyBetweenFrames_NeverWhileGameCodeRuns()
    {
        var rig = new Rig();
        // Half the frame time, so that each frame has room for fixed steps and the watcher sees
        // the camera there as well as in Update.
        rig.Host.Scene.Time.FixedDeltaTime = 0.05f;
        var watcher = rig.Host.Scene.CreateObject("Watcher").AddComponent<CameraWatcher>();
        rig.Host.Step();
        // The target does not move after this step, so any other position the watcher sees can
        // only come from the shake.
        var steady = rig.CameraPosition;
        var shake = Slashfall.Engine.Effects.CameraShake.Of(rig.Host.Scene);
        shake.Shake(0.5f, 0.35f);

        for (var i = 0; i < 3; i++)
        {
            watcher.Seen.Clear();
            rig.Host.Step();
            // A zero offset would let the checks below pass with no shake at all.
            Assert.NotEqual(Vector3.Zero, shake.AppliedOffset);
            Assert.Equal(steady + shake.AppliedOffset, rig.CameraPosition);
            // Update adds one entry per frame, so a second entry proves that a fixed step ran too.
            Assert.True(watcher.Seen.Count >= 2, "the frame ran no fixed step");
            Assert.All(watcher.Seen, seen => Assert.Equal(steady, seen));
        }
    }

    [Fact]
    public void HighestPriority_DrivesTheMainCamera()
    {
        var rig = new Rig();
        var other = rig.Host.Scene.CreateObject("Other").AddComponent<VirtualCamera>();
        // This camera has no follow target, so it stays where it is put and its position tells the
        // two cameras apart.
        other.Transform.Position = new Vector3(-5f, 0f, 10f);
        other.priority = 20;
        rig.Host.Step();

        Assert.Equal(new Vector3(-5f, 0f, 10f), rig.CameraPosition);

        // Once disabled it no longer counts, and the very next step puts the main camera back on
        // the rig's own camera, with no blend between.
        other.Enabled = false;
        rig.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.CameraPosition);
    }

    [Fact]
    public void Confiner_KeepsTheWholeViewInsideThePolygon()
    {
        var rig = new Rig();
        // With no damping the camera is at its confined place after one step, not on the way to
        // it.
        rig.Virtual.followStage.xDamping = 0f;
        rig.Virtual.followStage.yDamping = 0f;
        rig.Bounds(new(5f, 5f), new(-5f, 5f), new(-5f, -5f), new(5f, -5f));

        // The view is 2 wide and 4 high: its centre stays 1 inside the sides and 2 inside top and bottom.
        rig.Target.Transform.Position = new Vector3(20f, -20f, 0f);
        rig.Host.Step();
        Assert.Equal(4f, rig.CameraPosition.X, 3);
        Assert.Equal(-3f, rig.CameraPosition.Y, 3);
    }

    [Fact]
    public void Confiner_OnAScreenNarrowerThanTheFraming_KeepsTheOpenedUpViewInside()
    {
        var rig = new Rig();
        rig.Virtual.followStage.xDamping = 0f;
        rig.Virtual.followStage.yDamping = 0f;
        // A framed aspect of 1 asks for a view as wide as it is high, 4 by 4. The screen is half
        // as wide as high, so the height must grow to 8 to fit that width.
        rig.Main.GetComponent<Camera>()!.framedAspect = 1f;
        rig.Bounds(new(5f, 5f), new(-5f, 5f), new(-5f, -5f), new(5f, -5f));

        // Framed square on a 1:2 screen, the view opens from 2 x 4 to 4 x 8: 2 and 4 inside the sides.
        rig.Target.Transform.Position = new Vector3(20f, -20f, 0f);
        rig.Host.Step();
        Assert.Equal(3f, rig.CameraPosition.X, 3);
        Assert.Equal(-1f, rig.CameraPosition.Y, 3);
    }

    [Fact]
    public void Confiner_TooSmallForTheView_CentresItAlongThatAxis()
    {
        var rig = new Rig();
        rig.Virtual.followStage.yDamping = 0f;
        rig.Virtual.followStage.xDamping = 0f;
        // The box is 3 high and the view 4, so no height fits and the camera takes the middle, (0
        // + 3) / 2 = 1.5. Across, the box is 10 wide and allows -4 to 4, so the target's 2 is
        // kept.
        rig.Bounds(new(5f, 3f), new(-5f, 3f), new(-5f, 0f), new(5f, 0f));

        rig.Target.Transform.Position = new Vector3(2f, 10f, 0f);
        rig.Host.Step();

        Assert.Equal(2f, rig.CameraPosition.X, 3);
        Assert.Equal(1.5f, rig.CameraPosition.Y, 3);
    }

    [Fact]
    public void Confiner_KeepsItsCacheUntilDiscarded()
    {
        var rig = new Rig();
        rig.Virtual.followStage.xDamping = 0f;
        var shape = rig.Bounds(new(5f, 5f), new(-5f, 5f), new(-5f, -5f), new(5f, -5f));
        rig.Target.Transform.Position = new Vector3(20f, 0f, 0f);
        rig.Host.Step();

        // Moves the right side from 5 to 9. The camera still stops at 5 - 1 = 4, because new
        // points alone do not refresh the cached limits.
        shape.points = [new(9f, 5f), new(-5f, 5f), new(-5f, -5f), new(9f, -5f)];
        rig.Host.Step();
        Assert.Equal(4f, rig.CameraPosition.X, 3);

        // After this the next step works from the new points, and the limit becomes 9 - 1 = 8.
        // Code that changes a bounding shape in play has to make this call too.
        rig.Virtual.GetComponent<Confiner2D>()!.DiscardCachedConfinement();
        rig.Host.Step();
        Assert.Equal(8f, rig.CameraPosition.X, 3);
    }
}
