namespace Busline.Platform.Online;

/// <summary>Continues a finished asynchronous step on the engine's main thread.</summary>
public static class TaskExtensions
{
    /// <summary>Runs <paramref name="continuation"/> with the finished task on the world's main thread (at the start of
    /// the frame after it finished). The returned task ends after the continuation; a continuation that throws is
    /// logged.</summary>
    public static Task ContinueWithOnMainThread(this Task task, World world, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(continuation);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(t => world.MainThread.Post(() =>
        {
            try
            {
                continuation(t);
                done.SetResult();
            }
            catch (Exception e)
            {
                Log.Exception("A main-thread continuation", e);
                done.SetException(e);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>As <see cref="ContinueWithOnMainThread(Task, World, Action{Task})"/>, for a task with a result.</summary>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, World world, Action<Task<T>> continuation) =>
        ((Task)task).ContinueWithOnMainThread(world, _ => continuation(task));
}
