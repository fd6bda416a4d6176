/*
 * Checks that fetching a scene's physics system allocates nothing once a first call has created
 * it, measured over 1000 lookups on the current thread.
 */
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Tests.Core;

public sealed class SystemLookupTests
{
    [Fact]
    public void LookingUpAnExistingSystem_AllocatesNothing()
    {
        var scene = new Scene();
        _ = scene.Physics();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _ = scene.Physics();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
