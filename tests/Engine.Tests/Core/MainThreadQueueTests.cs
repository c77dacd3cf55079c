/*
 * Tests the runtime's MainThread queue and the way Quit ends a run. Post may be called from other
 * threads and only stores the work, which host.Step then runs on the stepping thread. Work posted
 * while the queue is being run waits for the next step, and a throwing item is counted as an error
 * while the items after it still run.
 */
namespace Tenpin.Engine.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadInTheNextFrameInOrder()
    {
        using var host = new HeadlessHost(1);
        int mainThread = System.Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread, int frame)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                // Puts the worker in the hundreds, so dividing by 100 gives it back: item 7 of
                // worker 2 is 207.
                int v = w * 100 + i;
                host.Runtime.MainThread.Post(() => ran.Add((v, System.Environment.CurrentManagedThreadId, Time.frameCount)));
            }
        })).ToArray();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        // All posts are finished here, yet nothing has run, since posting alone executes nothing.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(100, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.All(ran, r => Assert.Equal(1, r.frame));
        // each worker's posts keep their order
        for (int w = 0; w < 4; w++)
            Assert.Equal(Enumerable.Range(w * 100, 25), ran.Where(r => r.value / 100 == w).Select(r => r.value));
    }

    [Fact]
    public void WorkPostedWhileTheQueueRunsWaitsAFrameAndAFailureDoesNotStopTheRest()
    {
        using var host = new HeadlessHost(1);
        // Needed for the broken item to end up in ErrorCount; otherwise its exception would leave
        // Step.
        host.Runtime.RethrowExceptions = false;
        Log.Quiet = true;
        var frames = new List<string>();
        var queue = host.Runtime.MainThread;
        queue.Post(() => throw new InvalidOperationException("broken"));
        queue.Post(() =>
        {
            frames.Add("first " + Time.frameCount);
            queue.Post(() => frames.Add("second " + Time.frameCount));
        });
        host.Step();
        Assert.Equal(new[] { "first 1" }, frames);
        // The item posted from inside the first one is still queued after the frame that ran its
        // parent.
        Assert.Equal(1, queue.Pending);
        host.Step();
        Assert.Equal(new[] { "first 1", "second 2" }, frames);
        Assert.Equal(1, host.Runtime.ErrorCount);
    }

    [Fact]
    public void QuittingEndsTheRunAfterTheFrame()
    {
        using var host = new HeadlessHost(1);
        int updates = 0;
        new SceneObject("Quitter").AddComponent<Hooks>().update = _ =>
        {
            updates++;
            if (updates == 3) host.Runtime.Quit();
        };
        int lateAfterQuit = 0;
        new SceneObject("Late").AddComponent<Hooks>().update = _ => { if (host.Runtime.QuitRequested) lateAfterQuit++; };
        host.Step(10);
        // Quit came in the third frame, so the other seven of the ten requested frames did not
        // run.
        Assert.Equal(3, updates);
        Assert.Equal(1, lateAfterQuit); // the frame that asked still ran to its end
        // Once quitting is requested, RunUntil gives up and reports that its condition was not
        // met.
        Assert.False(host.RunUntil(() => false, 1));
    }
}
