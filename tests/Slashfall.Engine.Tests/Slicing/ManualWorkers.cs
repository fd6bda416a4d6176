namespace Slashfall.Engine.Tests.Slicing;

/// <summary>
/// A worker pool the test drives: queued cuts wait until <see cref="RunAll"/>, which runs them on
/// another thread (as a real worker would) and waits for them.
/// </summary>
internal sealed class ManualWorkers : TaskScheduler
{
    private readonly List<Task> _queued = [];

    public int Queued
    {
        get
        {
            lock (_queued)
            {
                return _queued.Count;
            }
        }
    }

    /// <summary>Thread ids the queued work ran on.</summary>
    public HashSet<int> WorkerThreads { get; } = [];

    public void RunAll()
    {
        Task[] tasks;
        lock (_queued)
        {
            tasks = [.. _queued];
            _queued.Clear();
        }

        var worker = new Thread(() =>
        {
            lock (WorkerThreads)
            {
                WorkerThreads.Add(Environment.CurrentManagedThreadId);
            }

            foreach (var task in tasks)
            {
                TryExecuteTask(task);
            }
        });
        worker.Start();
        worker.Join();
    }

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_queued)
        {
            return [.. _queued];
        }
    }

    protected override void QueueTask(Task task)
    {
        lock (_queued)
        {
            _queued.Add(task);
        }
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
}
