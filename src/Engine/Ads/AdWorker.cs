using System.Collections.Concurrent;

namespace Tenpin.Engine;

/// <summary>
/// The one thread the simulated ad network calls back on, as a real network's library calls back on
/// threads of its own: work runs in the order it was handed over. A failing callback is written to the
/// log and the rest still run.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly object idle = new();
    private int outstanding;

    public AdWorker()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network callbacks" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Callbacks handed over and not yet run.</summary>
    public int Outstanding => Volatile.Read(ref outstanding);

    public void Post(Action work)
    {
        Interlocked.Increment(ref outstanding);
        try { queue.Add(work); }
        catch (InvalidOperationException)
        {
            // the network has shut down: nothing is called back any more
            Done();
        }
    }

    /// <summary>Waits until every callback handed over so far has run; false when that took longer than the time-out.</summary>
    public bool WaitIdle(int timeoutMilliseconds)
    {
        long deadline = System.Environment.TickCount64 + timeoutMilliseconds;
        lock (idle)
        {
            while (Volatile.Read(ref outstanding) > 0)
            {
                long left = deadline - System.Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(idle, (int)left);
            }
        }
        return true;
    }

    private void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { Log.Error($"An ad network callback failed: {e}"); }
            finally { Done(); }
        }
    }

    private void Done()
    {
        if (Interlocked.Decrement(ref outstanding) != 0) return;
        lock (idle) Monitor.PulseAll(idle);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join(2000);
    }
}
