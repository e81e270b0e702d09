using System.Collections.Concurrent;

namespace Holdout.Platform;

/// <summary>
/// Work that finished on another thread hands its result back here; the engine runs the posted
/// actions on the main thread at the start of each frame. Nothing else crosses threads.
/// </summary>
public sealed class MainThreadPosts
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int Count => queue.Count;

    /// <summary>Queues an action for the next frame (any thread).</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs what was posted (the engine's frame calls this on the main thread).</summary>
    public void Run(Log log)
    {
        while (queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { log.Error($"A posted result failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Runs a task off the main thread and posts its result (or its failure) back.</summary>
    public void RunTask<T>(Func<Task<T>> work, Action<T> done, Action<Exception> failed)
    {
        Task.Run(async () =>
        {
            try
            {
                var r = await work().ConfigureAwait(false);
                Post(() => done(r));
            }
            catch (Exception e) { Post(() => failed(e)); }
        });
    }
}
