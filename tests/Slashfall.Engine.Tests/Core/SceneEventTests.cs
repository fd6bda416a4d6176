/*
 * Checks that a SceneEvent calls both bound methods, given as a target and a method name, and
 * listeners added from code. Instantiating the object then shows what a copy of the event keeps.
 */
namespace Slashfall.Engine.Tests.Core;

public sealed class SceneEventTests
{
    public sealed class Counter : Component
    {
        public int Calls { get; private set; }

        public void Bump() => Calls++;
    }

    public sealed class Raiser : Component
    {
        public SceneEvent onFired = new();
    }

    [Fact]
    public void BoundHandlers_RunByName_AndFollowCopiesOfTheirTarget()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var counter = root.AddComponent<Counter>();
        var raiser = root.AddComponent<Raiser>();
        raiser.onFired.bindings.Add(new SceneEventBinding { target = counter, method = nameof(Counter.Bump) });
        var fromCode = 0;
        raiser.onFired.AddListener(() => fromCode++);

        raiser.onFired.Invoke();
        Assert.Equal((1, 1), (counter.Calls, fromCode));

        var copy = scene.Instantiate(root);
        copy.GetComponent<Raiser>()!.onFired.Invoke();
        Assert.Equal(1, copy.GetComponent<Counter>()!.Calls);
        // The copy's binding points at the copy's own Counter, so the original stays at 1. The
        // code listener also stays at 1, since it does not travel with the copy.
        Assert.Equal((1, 1), (counter.Calls, fromCode));
    }
}
