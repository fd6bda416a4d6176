/*
 * Checks that an object's component and child collections can be walked with foreach without heap
 * allocation, and that they still work as ordinary read-only lists. Walk does the enumeration, and
 * the allocation test measures the second of two passes.
 */
namespace Slashfall.Engine.Tests.Core;

public sealed class ListViewTests
{
    [Fact]
    public void WalkingComponentsAndChildren_AllocatesNothing()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.AddComponent<Camera>();
        for (var i = 0; i < 4; i++)
        {
            scene.CreateObject($"child {i}", parent.Transform);
        }

        // The first pass takes one-time costs such as JIT work out of the measurement. Each pass
        // counts 6 items, the Transform, the Camera and 4 children, so two passes give 12.
        var seen = Walk(parent);
        var before = GC.GetAllocatedBytesForCurrentThread();
        seen += Walk(parent);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(12, seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ComponentsAndChildren_StillReadAsLists()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);

        IReadOnlyList<Component> components = parent.Components;
        IReadOnlyList<Transform> children = parent.Transform.Children;

        Assert.Same(parent.Transform, components[0]);
        Assert.Equal([child.Transform], children);
    }

    private static int Walk(GameObject obj)
    {
        // Counting each element keeps the loops from being empty and lets the caller check that
        // nothing was skipped.
        var count = 0;
        foreach (var component in obj.Components)
        {
            count += component is null ? 0 : 1;
        }

        foreach (var child in obj.Transform.Children)
        {
            count += child is null ? 0 : 1;
        }

        return count;
    }
}
