/*
 * Checks that a small trigger moved by its transform reports the bodies its path crosses, even
 * when one move jumps far past them. Each test builds its own physics scene, places the blade
 * clear of the targets, steps once so that the start is known to the simulation, then moves the
 * blade and steps again. The recorder on the blade collects events as strings, and the tests
 * compare just the enter events, in order. Teleporting and the discrete mode are the
 * counter-cases, where the same distance must report nothing.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class SweptTriggerTests
{
    /// <summary>A small trigger sphere on a kinematic body, as the game's blade is.</summary>
    private static (GameObject Blade, ContactRecorder Ears) Blade(PhysicsScene s, Vector3 at, CollisionDetectionMode mode = CollisionDetectionMode.Continuous)
    {
        var blade = s.Scene.CreateObject("blade");
        blade.Transform.Position = at;
        var body = blade.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.collisionDetectionMode = mode;
        var sphere = blade.AddComponent<SphereCollider>();
        sphere.radius = 0.05f;
        sphere.isTrigger = true;
        return (blade, blade.AddComponent<ContactRecorder>());
    }

    /// <summary>Five standing bodies in a row along x, 1.5 apart, each 0.6 wide.</summary>
    private static void Row(PhysicsScene s)
    {
        // Centres land at x = -3, -1.5, 0, 1.5 and 3, so the row spans -3.3 to 3.3 and a blade at
        // 4.5 on either side starts and ends outside it.
        for (var i = 0; i < 5; i++)
        {
            s.Box(new Vector3(-3f + (1.5f * i), 1f, 0f), new Vector3(0.6f, 2f, 0.6f), name: $"enemy{i}", kinematic: true);
        }
    }

    /// <summary>
    /// Drops stay and exit events, whose number depends on how many steps run, and keeps the order
    /// of arrival.
    /// </summary>
    private static List<string> Entered(ContactRecorder ears) => [.. ears.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal))];

    private static readonly List<string> AllFive = ["TriggerEnter:enemy0", "TriggerEnter:enemy1", "TriggerEnter:enemy2", "TriggerEnter:enemy3", "TriggerEnter:enemy4"];

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public void FastStroke_TouchesEveryBodyOnItsPath_OnceEach_InPathOrder(int frames)
    {
        using var s = new PhysicsScene();
        Row(s);
        var (blade, ears) = Blade(s, new Vector3(-4.5f, 1f, 0f));
        s.Host.Step();

        for (var i = 1; i <= frames; i++)
        {
            // With one frame the blade jumps all 9 units at once; with ten it moves 0.9 at a time
            // and may end a frame inside a body, which must not make it enter twice.
            blade.Transform.Position = new Vector3(-4.5f + (9f * i / frames), 1f, 0f);
            s.Host.Step();
        }

        // The extra frames would bring out a late or repeated enter event.
        s.Host.RunFrames(3);
        Assert.Equal(AllFive, Entered(ears));
    }

    [Fact]
    public void BackwardStroke_ReportsInItsOwnPathOrder()
    {
        using var s = new PhysicsScene();
        Row(s);
        var (blade, ears) = Blade(s, new Vector3(4.5f, 1f, 0f));
        s.Host.Step();
        blade.Transform.Position = new Vector3(-4.5f, 1f, 0f);
        s.Host.Step();

        // The static call matters: Reverse called on the list itself could bind to the method that
        // reverses in place, which would change the list shared by the tests.
        Assert.Equal(Enumerable.Reverse(AllFive), Entered(ears));
    }

    [Fact]
    public void FramesWithoutAFixedStep_SweepEachFramesLeg_SoABentStrokeTouchesOnlyWhatItCrossed()
    {
        using var s = new PhysicsScene();
        s.Scene.Time.FixedDeltaTime = 0.1f;
        s.Host.FrameTime = 0.02f;
        s.Box(new Vector3(0f, 2f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "top", kinematic: true);
        s.Box(new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "middle", kinematic: true);
        var (blade, ears) = Blade(s, new Vector3(-2f, 2f, 0f));
        // Five frames of 0.02 s fill one fixed step of 0.1 s, so the corners that follow are set
        // on frames between fixed steps.
        s.Host.RunFrames(5);

        // A V between two steps: down to the right of the middle box, back up to the top right. The
        // straight line between the ends would cross only the top box; the frames' legs cross both.
        blade.Transform.Position = new Vector3(-1f, 2f, 0f);
        s.Host.Step();
        blade.Transform.Position = new Vector3(0f, -1f, 0f);
        s.Host.Step();
        blade.Transform.Position = new Vector3(2f, 2f, 0f);
        s.Host.RunFrames(6);

        // The second leg is at y = -0.1 when it reaches x = -0.3, inside the middle box. No leg
        // comes near the top box, which a straight sweep at y = 2 would have hit.
        Assert.Equal(["TriggerEnter:middle"], Entered(ears));
    }

    [Fact]
    public void Teleport_TouchesNothingOnTheWay()
    {
        using var s = new PhysicsScene();
        Row(s);
        var (blade, ears) = Blade(s, new Vector3(-4.5f, 1f, 0f));
        s.Host.Step();
        blade.GetComponent<Rigidbody>()!.Teleport(new Vector3(4.5f, 1f, 0f));
        s.Host.RunFrames(3);

        Assert.Empty(Entered(ears));
    }

    [Fact]
    public void DiscreteBody_TestsOnlyWhereItStands()
    {
        using var s = new PhysicsScene();
        Row(s);
        var (blade, ears) = Blade(s, new Vector3(-4.5f, 1f, 0f), CollisionDetectionMode.Discrete);
        s.Host.Step();
        blade.Transform.Position = new Vector3(4.5f, 1f, 0f);
        s.Host.RunFrames(3);

        Assert.Empty(Entered(ears));
    }
}
