using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// The kick an exploding cut gives its higher half: every piece gets the same force, so without a
/// cap a light sliver of a head (a tenth of the head's mass) shot 120 m up and hung out of view for
/// many seconds. Each piece's change of speed is now held to the body's <c>maxKickSpeed</c>; heavier
/// pieces keep exactly the push they had.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class ExplosionKickTests
{
    private const float Force = 350f;
    private const float Cap = 5f;

    [Theory]
    [InlineData(0.15f)] // the lightest sliver of a head
    [InlineData(1f)]
    public void LightPiece_GetsNoMoreThanTheCap(float mass)
    {
        var host = new HeadlessHost();
        var (half, pieces) = Half(host, mass, 5f);
        HalfDebris.Kick(half, [], Force, radius: 20f, upwardModifier: 2f, maxSpeedChange: Cap);
        host.Step();

        var light = pieces[0].Velocity.Length();
        Assert.InRange(light, Cap * 0.98f, Cap * 1.001f);
        Assert.True(pieces[0].Velocity.Y > 0.9f * light, "the kick still goes up");
    }

    [Fact]
    public void HeavyPiece_KeepsThePushAsBefore()
    {
        var host = new HeadlessHost();
        var (half, pieces) = Half(host, 0.15f, 5f);
        var dt = host.Scene.Time.FixedDeltaTime;
        HalfDebris.Kick(half, [], Force, radius: 20f, upwardModifier: 2f, maxSpeedChange: Cap);
        host.Step();

        // Force mode: force / mass over one fixed step, the distance falloff of a point on itself ~ 1.
        Assert.Equal(Force / 5f * dt, pieces[1].Velocity.Length(), 0.01f);
    }

    [Fact]
    public void NoCap_IsThePlainExplosionForce()
    {
        var host = new HeadlessHost();
        var (half, pieces) = Half(host, 0.15f, 5f);
        var dt = host.Scene.Time.FixedDeltaTime;
        HalfDebris.Kick(half, [], Force, radius: 20f, upwardModifier: 2f, maxSpeedChange: 0f);
        host.Step();

        Assert.Equal(Force / 0.15f * dt, pieces[0].Velocity.Length(), 0.5f);
    }

    [Theory]
    [InlineData(0.1f, 3)] // through the top of a head, a fast stroke
    [InlineData(0.1f, 24)] // the same, slow
    [InlineData(-0.12f, 3)] // through the neck
    [InlineData(-0.7f, 12)] // through the chest
    public void ExplodingCut_NoPieceLeavesTheViewUpward_AndAllAreDownSoon(float aboveHead, int frames)
    {
        using var level = new FirstLevel("002-crowd.json");
        level.Run(30);
        var enemy = level.Scene.FindAllWithTag("Enemy").OrderBy(e => MathF.Abs(e.Transform.Position.X)).First();
        var head = enemy.FindPath("Hips/Torso/Head")!.Transform.Position;
        var y = head.Y + 0.155f + aboveHead;
        var x = head.X;
        level.Drag(new Vector3(x - 0.7f, y, 0), new Vector3(x + 0.7f, y, 0), frames);

        var name = enemy.Name;
        var highest = float.MinValue;
        var cut = false;
        for (var i = 0; i < 60 * 3; i++)
        {
            level.Run(1);
            var pieces = level.Scene.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();
            cut |= pieces.Count > 1;
            foreach (var body in pieces.SelectMany(p => p.GetComponentsInChildren<Rigidbody>()))
            {
                highest = MathF.Max(highest, body.Transform.Position.Y);
            }
        }

        Assert.True(cut, "the stroke should cut the enemy");
        var camera = level.Scene.MainCamera!;
        var top = camera.ScreenToWorldPoint(new Vector3(level.Scene.Screen.Width * 0.5f, 0f, camera.WorldToScreenPoint(head).Z));
        Assert.True(highest < top.Y, $"a piece rose to {highest:0.00} m, above the view's top edge at {top.Y:0.00} m");
        var still = level.Scene.Roots.Where(r => r.Name == name && !r.IsDestroyed).SelectMany(p => p.GetComponentsInChildren<Rigidbody>());
        Assert.All(still, b => Assert.True(b.Transform.Position.Y < 1.2f, $"{b.GameObject.Name} still at {b.Transform.Position.Y:0.00} m after 3 s"));
    }

    private static (GameObject Half, Rigidbody[] Pieces) Half(HeadlessHost host, float light, float heavy)
    {
        var half = host.Scene.CreateObject("Half");
        var pieces = new[] { Piece(host, half, "Light", light, 0.5f), Piece(host, half, "Heavy", heavy, -0.5f) };
        host.Step();
        return (half, pieces);
    }

    private static Rigidbody Piece(HeadlessHost host, GameObject half, string name, float mass, float x)
    {
        var piece = host.Scene.CreateObject(name, half.Transform);
        piece.Transform.Position = new Vector3(x, 1.5f, 0);
        piece.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var body = piece.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = false;
        return body;
    }
}
