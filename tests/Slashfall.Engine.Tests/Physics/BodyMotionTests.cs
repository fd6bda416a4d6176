using System.Numerics;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void DynamicBox_FallsAndRests_OnStaticGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 3f, 0f));

        s.RunSeconds(0.3f);
        Assert.True(box.Transform.Position.Y < 2.7f, $"box did not fall: {box.Transform.Position}");

        s.RunSeconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }
}
