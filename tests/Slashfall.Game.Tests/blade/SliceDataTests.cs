/*
 * Checks the rule of a single score holder, kept in the static SliceData.instance. That field
 * outlives a host, so each test destroys its holder and steps once more, or the next test would
 * meet a stale one.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that share a static field.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class SliceDataTests
{
    [Fact]
    public void SecondHolder_RemovesItselfNotItsObject_AndTheFirstKeepsCounting()
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateObject("score").AddComponent<SliceData>();
        first.cutScore = 3;
        var otherObject = host.Scene.CreateObject("another score");
        var second = otherObject.AddComponent<SliceData>();
        // The surplus component is gone after this frame, while the object that carried it lives
        // on.
        host.Step();

        Assert.Same(first, SliceData.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(otherObject.IsAlive());
        Assert.Equal(3, first.cutScore);
        host.Scene.Destroy(first.GameObject);
        host.Step();
    }

    [Fact]
    public void Enabling_ResetsTheScore()
    {
        var host = new HeadlessHost();
        var holder = host.Scene.CreateObject("score").AddComponent<SliceData>();
        holder.cutScore = 5;
        // Switching off and on again is what clears the 5.
        holder.Enabled = false;
        holder.Enabled = true;

        Assert.Equal(0, holder.cutScore);
        host.Scene.Destroy(holder.GameObject);
        host.Step();
    }

    [Fact]
    public void HolderOfALevelLeftBehind_DoesNotBlockTheNextLevelsHolder()
    {
        var oldLevel = new HeadlessHost();
        var old = oldLevel.Scene.CreateObject("score").AddComponent<SliceData>();
        oldLevel.Scene.Destroy(old.GameObject);
        // The old holder must be fully destroyed before the new level creates its own, which then
        // takes the instance.
        oldLevel.Step();

        var newLevel = new HeadlessHost();
        var fresh = newLevel.Scene.CreateObject("score").AddComponent<SliceData>();
        newLevel.Step();

        Assert.Same(fresh, SliceData.instance);
        Assert.False(fresh.IsDestroyed);
        newLevel.Scene.Destroy(fresh.GameObject);
        newLevel.Step();
        // Destroying the current holder clears the field, leaving no reference to a dead level.
        Assert.Null(SliceData.instance);
    }
}
