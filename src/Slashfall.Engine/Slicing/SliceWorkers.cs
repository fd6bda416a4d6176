namespace Slashfall.Engine.Slicing;

/// <summary>Where the asynchronous slicer and the mesh cutter run their cuts: the thread pool unless set otherwise.</summary>
public static class SliceWorkers
{
    private static TaskScheduler s_scheduler = TaskScheduler.Default;

    /// <summary>The scheduler cuts run on; set one with limited concurrency to keep cores free.</summary>
    public static TaskScheduler Scheduler
    {
        get => Volatile.Read(ref s_scheduler);
        set => Volatile.Write(ref s_scheduler, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>A scheduler that runs at most <paramref name="workers"/> cuts at once on the thread pool.</summary>
    public static TaskScheduler Limited(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        return new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, workers).ConcurrentScheduler;
    }
}
