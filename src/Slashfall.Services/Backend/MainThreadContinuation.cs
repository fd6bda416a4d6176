using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Backend;

/// <summary>
/// Delivers backend continuations through the scene's main-thread queue, whatever thread the task
/// ends on. A task's failure counts as seen: the continuation decides what it means.
/// </summary>
public sealed class MainThreadContinuation(MainThreadQueue queue) : IMainThreadContinuation
{
    public void ContinueWithOnMainThread(Task task, Action<Task> continuation) =>
        task.ContinueWith(done => Post(done, () => continuation(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(done => Post(done, () => continuation(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private void Post(Task done, Action run)
    {
        _ = done.Exception;
        queue.Post(run);
    }
}
