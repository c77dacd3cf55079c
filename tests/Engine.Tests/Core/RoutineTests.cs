/*
 * Checks when coroutines start, wait, resume and stop. A test starts routines on a component,
 * steps the host a known number of frames, and compares log entries stamped with the frame count
 * against exact expected frames. A routine runs to its first wait inside StartCoroutine, at frame
 * 0 if nothing has been stepped yet, and is resumed from then on by the host's steps. The later
 * tests cover ownership: what ends a routine, and what happens to asset loads it started.
 */
using System.Collections;

namespace Tenpin.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Component; it only gives routines an owner.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// The host is created first because the scene object goes into the current runtime. The caller
    /// owns the host and has to dispose it, which the tests do with a using on the returned value.
    /// </summary>
    private static (HeadlessHost host, Host comp) Make()
    {
        var host = new HeadlessHost(1);
        return (host, new SceneObject("owner").AddComponent<Host>());
    }

    /// <summary>
    /// Logs once at the start and once per resume, so it ends as many frames after its start as it
    /// has steps. With 2 steps from frame 0 it writes 0 at frame 0, 1 at frame 1 and "end" at frame
    /// 2.
    /// </summary>
    private static IEnumerator Ticker(List<string> log, string id, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{id}{i}@{Time.frameCount}");
            yield return null;
        }
        log.Add($"{id}end@{Time.frameCount}");
    }

    [Fact]
    public void RunsToTheFirstWaitAtOnceThenResumesOnceAFrameInStartOrder()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        c.StartCoroutine(Ticker(log, "a", 2));
        c.StartCoroutine(Ticker(log, "b", 2));
        Assert.Equal(new[] { "a0@0", "b0@0" }, log);
        host.Step(2);
        Assert.Equal(new[] { "a0@0", "b0@0", "a1@1", "b1@1", "aend@2", "bend@2" }, log);
        // Finished routines must leave the scheduler's list, not just go idle in it.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void AWaitBegunDuringAFrameIsFirstTestedOnTheNextFrame()
    {
        var (host, c) = Make();
        using var _ = host;
        var resumed = new List<int>();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            resumed.Add(Time.frameCount);
        }
        var hooks = c.gameObject.AddComponent<Hooks>();
        hooks.update = h => { if (Time.frameCount == 1) h.StartCoroutine(Body()); };
        host.Step(3);
        // The condition is already true in frame 1, where the routine starts, so only the rule
        // that a new wait is not tested in its own frame moves the resume to frame 2.
        Assert.Equal(new[] { 2 }, resumed);
    }

    /// <summary>
    /// Half a second is 30 frames at 60 fps. At scale 0.5 the scaled clock gains half as much per
    /// frame and needs 60, at scale 0 it never gets there, and the real clock ignores the scale. A
    /// wait of 0 seconds still costs one frame.
    /// </summary>
    public static TheoryData<string, float, float, int> TimedWaits => new()
    {
        // kind, time scale, seconds, frame (at 60 fps) in which the routine resumes; -1: not within 120 frames
        { "scaled", 1f, 0.5f, 30 },
        { "scaled", 0.5f, 0.5f, 60 },
        { "scaled", 0f, 0.5f, -1 },
        { "real", 0f, 0.5f, 30 },
        { "real", 2f, 0.5f, 30 },
        { "scaled", 1f, 0f, 1 },
    };

    [Theory, MemberData(nameof(TimedWaits))]
    public void TimedWaitsFollowTheirClock(string kind, float timeScale, float seconds, int expectedFrame)
    {
        var (host, c) = Make();
        using var _ = host;
        Time.timeScale = timeScale;
        // Stays -1 if the routine does not resume within the 120 frames stepped below.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return kind == "real" ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumedAt = Time.frameCount;
        }
        c.StartCoroutine(Body());
        host.Step(120);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void OneWaitInstanceYieldedByTwoRoutinesTimesEachOnItsOwn()
    {
        var (host, c) = Make();
        using var _ = host;
        var shared = new WaitForSeconds(0.5f);
        var resumed = new List<(string, int)>();
        IEnumerator Body(string id)
        {
            yield return shared;
            resumed.Add((id, Time.frameCount));
        }
        c.StartCoroutine(Body("first"));
        host.Step(15);
        c.StartCoroutine(Body("second"));
        host.Step(60);
        // The first wait runs from frame 0 to 30 and the second from 15 to 45. If the shared
        // object held the start time, the second yield would push the first routine back.
        Assert.Equal(new[] { ("first", 30), ("second", 45) }, resumed);
    }

    [Fact]
    public void ConditionWaitsResumeInTheFirstFrameTheConditionIsSeen()
    {
        var (host, c) = Make();
        using var _ = host;
        bool flag = false;
        var resumed = new List<string>();
        IEnumerator Until() { yield return new WaitUntil(() => flag); resumed.Add("until@" + Time.frameCount); }
        IEnumerator While() { yield return new WaitWhile(() => !flag); resumed.Add("while@" + Time.frameCount); }
        c.StartCoroutine(Until());
        c.StartCoroutine(While());
        host.Step(5);
        Assert.Empty(resumed);
        // Set between steps, after frame 5, so frame 6 is the first that can see it.
        flag = true;
        host.Step(1);
        Assert.Equal(new[] { "until@6", "while@6" }, resumed);
    }

    /// <summary>
    /// Marks the point in a fixed step where modules run; the interface's other members keep their
    /// default bodies.
    /// </summary>
    private sealed class StepLogger : IEngineModule
    {
        public List<string> log = new();
        public void FixedStep(float dt) => log.Add("physics");
    }

    [Fact]
    public void FixedStepWaitsResumeAfterEachPhysicsStep()
    {
        var (host, c) = Make();
        using var _ = host;
        host.FrameTime = 0.04; // two fixed steps a frame
        var physics = host.Runtime.AddModule(new StepLogger());
        var log = physics.log;
        c.gameObject.AddComponent<Hooks>().fixedUpdate = _ => log.Add("FixedUpdate");
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return new WaitForFixedUpdate();
                log.Add($"routine{Time.fixedStepCount}");
            }
        }
        c.StartCoroutine(Body());
        host.Step(2);
        // Two frames of two steps make four fixed steps. In each, the components come first, then
        // the modules, then waiting routines. The routine waits three times, so the fourth step
        // has no entry from it.
        Assert.Equal(new[]
        {
            "FixedUpdate", "physics", "routine1",
            "FixedUpdate", "physics", "routine2",
            "FixedUpdate", "physics", "routine3",
            "FixedUpdate", "physics",
        }, log);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndWaitingOnAnotherRoutineResumesWhenItEnds()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start@" + Time.frameCount);
            yield return null;
            log.Add("inner end@" + Time.frameCount);
        }
        IEnumerator Outer()
        {
            log.Add("outer@" + Time.frameCount);
            // Yielding a plain enumerator runs it as part of this routine: it starts in the same
            // frame, and the outer body goes on in the frame where it ends, without an extra frame
            // in between.
            yield return Inner();
            log.Add("outer after inner@" + Time.frameCount);
        }
        var other = c.StartCoroutine(Ticker(log, "t", 3));
        IEnumerator Waiter()
        {
            // Yielding a handle waits for a routine that runs on its own. The ticker ends in frame
            // 3, and the waiter resumes in that same frame.
            yield return other;
            log.Add("waiter@" + Time.frameCount);
        }
        c.StartCoroutine(Outer());
        c.StartCoroutine(Waiter());
        host.Step(4);
        Assert.Equal(new[]
        {
            "t0@0", "outer@0", "inner start@0",
            "t1@1", "inner end@1", "outer after inner@1",
            "t2@2",
            "tend@3", "waiter@3",
        }, log);
    }

    [Fact]
    public void StopsByHandleAndByNameOnlyTheRoutinesMeant()
    {
        var (host, c) = Make();
        using var _ = host;
        var other = c.gameObject.AddComponent<Host>();
        var log = new List<string>();
        var byHandle = c.StartCoroutine(Ticker(log, "h", 10));
        c.StartCoroutine(Ticker(log, "n", 10), "named");
        other.StartCoroutine(Ticker(log, "o", 10), "named"); // same name on another component
        var keep = c.StartCoroutine(Ticker(log, "k", 10));
        host.Step(1);
        c.StopCoroutine(byHandle);
        c.StopCoroutine("named");
        log.Clear();
        host.Step(1);
        // The name counts only within the component it was started on, so the "named" routine on
        // the other component goes on.
        Assert.Equal(new[] { "o2@2", "k2@2" }, log);
        Assert.False(byHandle.IsRunning);
        Assert.True(keep.IsRunning);
    }

    [Fact]
    public void ARoutineCanStopItselfAndItsLastStepStillFinishes()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        // Declared ahead of Body, which captures it, and assigned only when StartCoroutine
        // returns. The first yield in Body is therefore needed: before it, self would still be
        // null.
        Routine? self = null;
        IEnumerator Body()
        {
            yield return null;
            log.Add("before stop");
            self!.Stop();
            log.Add("after stop, same step");
            // Stopping does not cut the running step short. The body gets as far as this yield and
            // is not resumed after it.
            yield return null;
            log.Add("never");
        }
        self = c.StartCoroutine(Body());
        host.Step(3);
        Assert.Equal(new[] { "before stop", "after stop, same step" }, log);
    }

    /// <summary>
    /// The flag tells whether the routine should still be running after the change.
    /// </summary>
    public static TheoryData<string, bool> OwnerChanges => new()
    {
        { "destroy object", false },
        { "deactivate object", false },
        { "deactivate parent", false },
        { "destroy component", false },
        { "stop all on component", false },
        { "disable component", true },
    };

    [Theory, MemberData(nameof(OwnerChanges))]
    public void RoutinesStopWithTheirOwnerButNotWhenOnlyTheComponentIsDisabled(string change, bool keepsRunning)
    {
        using var host = new HeadlessHost(1);
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent);
        var c = obj.AddComponent<Host>();
        var log = new List<string>();
        // With 100 steps the ticker cannot finish within the few frames stepped here, so if it
        // stops, the change stopped it.
        var r = c.StartCoroutine(Ticker(log, "r", 100));
        host.Step(1);
        switch (change)
        {
            case "destroy object": SceneObject.Destroy(obj); break;
            case "deactivate object": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy component": SceneObject.Destroy(c); break;
            case "stop all on component": c.StopAllCoroutines(); break;
            case "disable component": c.enabled = false; break;
        }
        int before = log.Count;
        host.Step(2);
        Assert.Equal(keepsRunning, r.IsRunning);
        // A running ticker writes one line per frame, so two steps add exactly two.
        Assert.Equal(keepsRunning ? before + 2 : before, log.Count);
        if (change.StartsWith("deactivate"))
        {
            // coming back does not bring the routine back
            parent.SetActive(true); obj.SetActive(true);
            host.Step(1);
            Assert.Equal(before, log.Count);
        }
    }

    [Fact]
    public void StoppingCancelsTheAssetLoadsTheRoutineWaitsOnAndStarted()
    {
        var (host, c) = Make();
        using var _ = host;
        int made = 0;
        host.Runtime.Assets.AddAddressableFactory("clip", () => { made++; return new object(); });
        host.Runtime.Assets.AddAddressableFactory("other", () => { made++; return new object(); });
        AssetRequest<object>? waited = null, startedOnly = null;
        IEnumerator Body()
        {
            startedOnly = Assets.LoadAssetAsync<object>("other");
            waited = Assets.LoadAssetAsync<object>("clip");
            yield return waited;
        }
        c.StartCoroutine(Body());
        // Body has already run to its yield inside StartCoroutine, so both requests exist by now,
        // and no frame has passed in which a factory could run.
        c.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(AssetStatus.Canceled, waited!.Status);
        // This load was never waited on; it is canceled because the routine that started it was
        // still running when it was stopped.
        Assert.Equal(AssetStatus.Canceled, startedOnly!.Status);
        Assert.Equal(0, made);
        Assert.Equal(0, host.Runtime.Assets.GetRefCount("clip"));
        Assert.Equal(0, host.Runtime.Assets.PendingCount);
    }

    [Fact]
    public void DeactivatingTheOwnerCancelsAnInFlightLoadButALoadFromAFinishedRoutineCarriesOn()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Runtime.Assets.AddAddressable("clip", new object());
        AssetRequest<object>? first = null, second = null;
        // Ends inside StartCoroutine, so by the time the owner is deactivated there is no running
        // routine left to cancel this load with.
        IEnumerator FireAndForget() { first = Assets.LoadAssetAsync<object>("clip"); yield break; }
        IEnumerator Waits() { second = Assets.LoadAssetAsync<object>("clip"); yield return second; }
        c.StartCoroutine(FireAndForget());
        c.StartCoroutine(Waits());
        c.gameObject.SetActive(false);
        host.Step(1);
        Assert.True(first!.Succeeded);
        Assert.Equal(AssetStatus.Canceled, second!.Status);
        // The one reference belongs to the first load; the canceled one must not leave a count
        // behind.
        Assert.Equal(1, host.Runtime.Assets.GetRefCount("clip"));
    }

    [Fact]
    public void AFailingRoutineIsReportedAndStoppedWhileOthersGoOn()
    {
        var (host, c) = Make();
        using var _ = host;
        // The exception has to be recorded rather than thrown out of Step, or the test would end
        // there.
        host.Runtime.RethrowExceptions = false;
        var log = new List<string>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var bad = c.StartCoroutine(Bad());
        c.StartCoroutine(Ticker(log, "g", 3));
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(1, host.Runtime.ErrorCount);
        // The failure comes in frame 1. The other routine, started after the failing one, must
        // still reach its end in frame 3.
        Assert.Contains("gend@3", log);
    }
}
