using System.Collections.Concurrent;

namespace Tenpin.Engine;

/// <summary>
/// Work handed to the engine's main thread: any thread may <see cref="Post"/>, and the runtime runs what
/// was posted once a frame, in posting order, before the frame's input and game callbacks. Work posted
/// while the queue is being run waits for the next frame, so a result is never seen in the frame that
/// asked for it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Runtime runtime;

    internal MainThreadQueue(Runtime runtime) => this.runtime = runtime;

    /// <summary>Queues work for the next frame (safe from any thread).</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        queue.Enqueue(work);
    }

    /// <summary>Work waiting for its frame.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs the work posted before this call; a failing piece is reported and the rest still run.</summary>
    internal void Drain()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                runtime.components.ReportError($"Work posted to the main thread failed: {e}");
            }
        }
    }
}
