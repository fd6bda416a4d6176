using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Backend;

/// <summary>
/// Delivers backend continuations through the scene's main-thread queue, whatever thread the task
/// ends on. A task's failure counts as seen: the continuation decides what it means.
/// </summary>
/// <remarks>
/// A task that has already finished is posted at once, from the caller: left to a pool thread, its
/// continuation would reach the queue on whatever frame that thread got to run, and a replayed
/// start-up would differ from the recorded one.
/// </remarks>
public sealed class MainThreadContinuation(MainThreadQueue queue) : IMainThreadContinuation
{
    public void ContinueWithOnMainThread(Task task, Action<Task> continuation)
    {
        if (task.IsCompleted)
        {
            Post(task, () => continuation(task));
            return;
        }

        task.ContinueWith(done => Post(done, () => continuation(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation)
    {
        if (task.IsCompleted)
        {
            Post(task, () => continuation(task));
            return;
        }

        task.ContinueWith(done => Post(done, () => continuation(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Post(Task done, Action run)
    {
        _ = done.Exception;
        queue.Post(run);
    }
}
