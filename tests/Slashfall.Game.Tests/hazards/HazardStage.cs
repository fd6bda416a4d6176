using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>A headless scene for hazard tests: one fixed step per frame, and builders for walls, players and balls.</summary>
internal sealed class HazardStage
{
    /// <summary>One fixed step (0.02 s) per frame, so contacts and frame samples line up frame by frame.</summary>
    public HeadlessHost Host { get; } = new(frameTime: 0.02f);

    public Scene Scene => Host.Scene;

    /// <summary>A static box centred at <paramref name="center"/>.</summary>
    public GameObject Wall(string name, Vector3 center, Vector3 size, string tag = "Untagged", int layer = Layers.Default, bool trigger = false)
    {
        var wall = Scene.CreateObject(name);
        wall.Tag = tag;
        wall.Layer = layer;
        wall.Transform.Position = center;
        var box = wall.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return wall;
    }

    /// <summary>A player-sized box tagged "Player".</summary>
    public GameObject Player(Vector3 at, int layer = Layers.Default) => Wall("Hero", at, new Vector3(0.6f, 1.8f, 0.6f), "Player", layer);

    /// <summary>A ball without gravity, as the levels have them: a dynamic body whose spin is held to 7 rad/s, with a sphere collider.</summary>
    public GameObject Ball(Vector3 at, float radius = 0.25f, bool gravity = false)
    {
        var ball = Scene.CreateObject("Ball");
        ball.Transform.Position = at;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.maxAngularVelocity = 7f;
        ball.AddComponent<SphereCollider>().radius = radius;
        return ball;
    }

    /// <summary>An object at <paramref name="at"/> whose forward axis points along <paramref name="forward"/>.</summary>
    public GameObject Facing(string name, Vector3 at, Vector3 forward)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.LookAt(at + forward);
        return obj;
    }
}
