/*
 * Checks CollectorHold, which keeps the garbage collector from running while allocations stay
 * within a budget. Begin starts a hold, Holding tells whether it is still in force, and End
 * reports whether it lasted until then. A hold belongs to the whole process, so these tests run in
 * a collection that is not parallel with others, and each one releases the hold in a finally
 * block.
 */
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CollectorHoldCollection
{
    // The collector is the process's: a test that collects while another holds would end its hold.
    public const string Name = "collector hold";
}

[Collection(CollectorHoldCollection.Name)]
public sealed class CollectorHoldTests
{
    /// <summary>
    /// 32 shifted left by 20 bits is 33,554,432 bytes, or 32 MiB.
    /// </summary>
    private const long Budget = 32L << 20;

    [Fact]
    public void Begin_AllocatingWithinTheBudget_RunsNoCollectionUntilEnd()
    {
        try
        {
            Assert.True(CollectorHold.Begin(Budget));
            // Read after Begin, so a collection made while the hold starts does not count against
            // it.
            var collections = GC.CollectionCount(0);
            Churn(Budget / 4);

            Assert.True(CollectorHold.Holding);
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.True(CollectorHold.End());
            Assert.False(CollectorHold.Holding);
        }
        finally
        {
            // If an assertion above fails, the hold would otherwise stay on for later tests. After
            // a pass this is a repeated End, which returns false without throwing.
            CollectorHold.End();
        }
    }

    [Theory]
    [InlineData("budget spent")]
    [InlineData("collection forced")]
    public void End_AfterTheCollectorCameBack_SaysSoAndDoesNotThrow(string how)
    {
        try
        {
            Assert.True(CollectorHold.Begin(Budget));
            if (how == "budget spent")
            {
                // About 96 MiB against a budget of 32, so the collector has to return.
                Churn(Budget * 3);
            }
            else
            {
                GC.Collect();
            }

            Assert.False(CollectorHold.Holding);
            Assert.False(CollectorHold.End());
        }
        finally
        {
            CollectorHold.End();
        }
    }

    [Fact]
    public void Begin_WhileAHoldIsOn_EndsItAndHoldsAgain()
    {
        try
        {
            Assert.True(CollectorHold.Begin(Budget));
            Assert.True(CollectorHold.Begin(Budget));
            Assert.True(CollectorHold.Holding);
            Assert.True(CollectorHold.End());
            // Holds do not nest: after two Begins a single End releases the hold, and the next one
            // finds nothing to end.
            Assert.False(CollectorHold.End());
        }
        finally
        {
            CollectorHold.End();
        }
    }

    /// <summary>Allocates about <paramref name="bytes"/> of short-lived garbage.</summary>
    private static void Churn(long bytes)
    {
        object? last = null;
        for (long made = 0; made < bytes; made += 1024)
        {
            // On a 64-bit runtime a 1000-byte array takes 24 bytes more for its header and length,
            // which matches the step of 1024.
            last = new byte[1000];
        }

        GC.KeepAlive(last);
    }
}
