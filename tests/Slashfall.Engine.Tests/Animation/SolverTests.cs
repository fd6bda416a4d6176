/*
 * Checks the two solvers that pose transforms toward a target: one turns an object's forward axis
 * onto it, the other bends a limb of two bones until its end gets there. Each test builds a small
 * scene, runs a single host step, in which the solver must do all its work, and compares the
 * resulting world position or direction within a small tolerance.
 */
using System.Numerics;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Animation;

public sealed class SolverTests
{
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(0f, 5f, 1f)]
    [InlineData(-1f, -1f, 4f)]
    public void AimSolver_TurnsTheAxisOntoTheTarget(float x, float y, float z)
    {
        var host = new HeadlessHost();
        var head = host.Scene.CreateObject("head");
        // Off the origin, so that the direction has to be taken from the head: for the target (3,
        // 0, 0) it is (3, -1, 0) normalised, not the X axis.
        head.Transform.Position = new Vector3(0, 1, 0);
        var target = host.Scene.CreateObject("target");
        target.Transform.Position = new Vector3(x, y, z);
        var aim = head.AddComponent<AimSolver>();
        aim.target = target.Transform;

        host.Step();

        var expected = Vector3.Normalize(target.Transform.Position - head.Transform.Position);
        Assert.True(Vector3.Distance(expected, head.Transform.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(1.2f, 0.8f, 0f, true)]
    [InlineData(0.3f, -0.5f, 0.4f, true)]
    [InlineData(5f, 0f, 0f, false)]
    public void FullBodySolver_PutsTheLimbEndOnAReachableTarget_AndStretchesTowardAFarOne(float x, float y, float z, bool reachable)
    {
        var host = new HeadlessHost();
        var shoulder = host.Scene.CreateObject("shoulder");
        var elbow = host.Scene.CreateObject("elbow", shoulder.Transform);
        // Each bone is 1 long, so the limb reaches 2 at most. The first two targets lie about 1.44
        // and 0.71 from the shoulder, within reach; the third lies 5 away.
        elbow.Transform.LocalPosition = new Vector3(1, 0, 0);
        var hand = host.Scene.CreateObject("hand", elbow.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 0, 0);
        var target = host.Scene.CreateObject("target");
        target.Transform.Position = new Vector3(x, y, z);
        var solver = shoulder.AddComponent<FullBodySolver>();
        solver.limbs.Add(new LimbChain { upper = shoulder.Transform, middle = elbow.Transform, end = hand.Transform, target = target.Transform });

        host.Step();

        var handPosition = hand.Transform.Position;
        if (reachable)
        {
            Assert.True(Vector3.Distance(handPosition, target.Transform.Position) < 1e-3f, $"hand at {handPosition}");
        }
        else
        {
            // The shoulder is at the origin, so the hand's position is also the limb's direction,
            // and its length is how far the limb is stretched.
            Assert.True(Vector3.Distance(Vector3.Normalize(handPosition), Vector3.UnitX) < 1e-3f);
            Assert.Equal(2f, handPosition.Length(), 2);
        }
    }
}
