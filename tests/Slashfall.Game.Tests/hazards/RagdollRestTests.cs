using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Whole characters that go limp (the hero when it is hit, an enemy knocked down uncut) come to rest and sleep.</summary>
[Collection(Blade.BladeCollection.Name)]
public sealed class RagdollRestTests
{
    [Theory]
    [InlineData("005-walkers.json", "Hero")]
    [InlineData("014-yard.json", "Hero")]
    [InlineData("005-walkers.json", "Enemy 1")]
    [InlineData("002-crowd.json", "Enemy 3")]
    public void LimpCharacter_LiesStill_AndSleepsWithinEightSeconds(string record, string name)
    {
        using var level = new HazardLevel(record);
        level.Run(30);
        var character = name == "Hero" ? level.Hero : level.Scene.Find(name)!;
        foreach (var other in level.Scene.FindAllWithTag("Enemy").Where(e => e != character))
        {
            level.Scene.Destroy(other);
        }

        // Alone on the stage: nothing but its own limbs and the ground to push it.
        foreach (var machine in character.GetComponentsInChildren<StateMachine>())
        {
            level.Scene.Destroy(machine);
        }

        if (name == "Hero")
        {
            level.Scene.Destroy(level.Hero.GetComponent<BoxCollider>()!);
        }

        level.Run(1);
        character.GetComponent<RagdollEnabler>()!.EnableRagdoll();
        var bodies = character.GetComponentsInChildren<Rigidbody>().ToList();
        Assert.True(bodies.Count >= 7, $"{bodies.Count} limbs");

        // Fixed frames of 1/60 s: eight seconds of game time (they sleep after four to five).
        level.Run(480);

        var awake = bodies.Where(b => !b.IsSleeping).OrderByDescending(b => b.AngularVelocity.Length() + b.Velocity.Length()).Select(b => $"{b.Name} at {b.Transform.Position.Y:0.00} m, {b.Velocity.Length():0.00} m/s, {b.AngularVelocity.Length():0.00} rad/s");
        Assert.Empty(awake);
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y < 0.5f, $"{b.Name} rests at {b.Transform.Position.Y:0.00} m: not lying on the ground"));
    }
}
