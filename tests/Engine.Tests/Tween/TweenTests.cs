/*
 * Drives the tween module through a headless host, one fixed frame at a time, and checks values,
 * callbacks and lifetime after an exact number of frames. Each test gets its own host from `Host`,
 * which must exist before a tween is started, and then calls `Step`. Frames last 0.25 s, so a
 * one-second tween takes four of them, and most expected values can be compared without a
 * tolerance.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class TweenTests
{
    // quarter-second frames keep every time exact in binary
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(7) { FrameTime = 0.25 };
        host.Runtime.AddModule(new TweenModule(host.Runtime));
        return host;
    }

    [Fact]
    public void DelayHoldsTheStartThenTheMoveRunsItsDuration()
    {
        using var host = Host();
        var obj = new SceneObject("ball");
        int done = 0;
        // The delay takes two frames and the move four. Going from 2 to 4 adds 0.5 a frame, and
        // the seventh frame shows that nothing moves after the end.
        var h = Tween.MoveLocal(obj, new Vector3(4, 0, 0), 1f).SetDelay(0.5f).SetOnComplete(() => done++);
        obj.transform.localPosition = new Vector3(2, 0, 0); // the start is read when the tween first moves

        var xs = new List<float>();
        for (int i = 0; i < 7; i++) { host.Step(); xs.Add(obj.transform.localPosition.X); }

        Assert.Equal(new[] { 2f, 2f, 2.5f, 3f, 3.5f, 4f, 4f }, xs);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(h.id));
    }

    [Fact]
    public void LoopsRestartFromTheStartAndCompleteOnceAfterTheLastPlay()
    {
        using var host = Host();
        var values = new List<float>();
        int done = 0;
        Tween.Value(null, 0f, 1f, 0.5f, values.Add).SetLoops(3).SetOnComplete(() => done++);
        host.Step(6);
        // One play is two frames long. A play that is followed by another reports the start value
        // at its end, so 1 appears in the last frame alone.
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f }, values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PingPongGoesThereAndBackEachWayOverTheDuration()
    {
        using var host = Host();
        var values = new List<float>();
        int done = 0;
        // The duration covers one direction, so the round trip takes two seconds, or eight frames,
        // with a change of 2 in each.
        Tween.Value(null, 0f, 8f, 1f, values.Add).SetPingPong().SetOnComplete(() => done++);
        host.Step(8);
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 6f, 4f, 2f, 0f }, values);
        Assert.Equal(1, done);

        // A count of -1 repeats without end: 40 frames are ten seconds, enough for ten round trips
        // of this tween.
        var forever = Tween.Value(null, 0f, 1f, 0.5f, _ => { }).SetPingPong(-1);
        host.Step(40);
        Assert.True(forever.IsRunning);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void CancelStopsTheTweenAndCallsCompletionOnlyWhenAsked(bool callOnComplete, int expectedCalls)
    {
        using var host = Host();
        var obj = new SceneObject("panel");
        int done = 0;
        var h = Tween.Scale(obj, 3f, 1f).SetOnComplete(() => done++);
        host.Step(2);
        var mid = obj.transform.localScale;

        Assert.True(Tween.Cancel(h.id, callOnComplete));
        // Four more frames would have carried the one-second tween past its end, so an unchanged
        // scale shows that it really stopped. The scale also stays at its midway value when
        // completion is called: cancelling does not jump to the target.
        host.Step(4);

        Assert.Equal(expectedCalls, done);
        Assert.Equal(mid, obj.transform.localScale);
        Assert.False(Tween.IsTweening(h.id));
        Assert.False(Tween.Cancel(h.id, callOnComplete)); // a second cancel finds nothing
        Assert.Equal(expectedCalls, done);
    }

    [Fact]
    public void CancellingEveryTweenOfAnObjectInsideACallbackIsSafeAndANewTweenStartedThereRuns()
    {
        using var host = Host();
        var obj = new SceneObject("star");
        var other = new SceneObject("other");
        int siblingDone = 0, otherDone = 0, replacementDone = 0;
        int replacement = 0;
        Tween.Value(obj, 0f, 1f, 2f, v =>
        {
            // The value grows by 0.125 a frame, so the first call returns here and the second, at
            // exactly 0.25, goes on to cancel.
            if (v < 0.25f) return;
            // This includes the tween whose callback is running. It has to come before the
            // replacement is started, which belongs to the same object and would otherwise be
            // cancelled with the rest.
            Tween.Cancel(obj);
            replacement = Tween.MoveLocal(obj, Vector3.One, 0.5f).SetOnComplete(() => replacementDone++).id;
        });
        Tween.Scale(obj, 2f, 2f).SetOnComplete(() => siblingDone++);
        Tween.Scale(other, 2f, 1f).SetOnComplete(() => otherDone++);

        host.Step(3); // the first step cancels both tweens of "star" and starts a replacement
        Assert.True(Tween.IsTweening(replacement));
        host.Step(4);

        Assert.Equal(0, siblingDone);
        Assert.Equal(1, otherDone);
        Assert.Equal(1, replacementDone);
        Assert.Equal(Vector3.One, obj.transform.localPosition);
        Assert.False(Tween.IsTweening(obj));
    }

    [Fact]
    public void ACompletionCallbackCanChainTheNextTween()
    {
        using var host = Host();
        var obj = new SceneObject("sun");
        var log = new List<string>();
        Tween.Scale(obj, 2f, 0.5f).SetOnComplete(() =>
        {
            log.Add("grown");
            // Started while the module is still handling the frame in which the first tween ended.
            // The scale must read exactly 2 after that frame, so the new tween may not move the
            // object before the next one.
            Tween.Scale(obj, 1f, 0.5f).SetOnComplete(() => log.Add("back"));
        });
        host.Step(2);
        Assert.Equal(new[] { "grown" }, log);
        Assert.Equal(new Vector3(2), obj.transform.localScale);
        host.Step(2);
        Assert.Equal(new[] { "grown", "back" }, log);
        Assert.Equal(Vector3.One, obj.transform.localScale);
    }

    [Fact]
    public void PauseFreezesATweenAndResumeCarriesOnFromThere()
    {
        using var host = Host();
        float value = 0;
        var h = Tween.Value(null, 0f, 1f, 1f, v => value = v);
        host.Step(2);
        h.Pause();
        Assert.True(Tween.IsPaused(h.id));
        // As long as the whole tween, so it would have finished here had the pause not held it. A
        // paused tween still counts as tweening.
        host.Step(4);
        Assert.Equal(0.5f, value);
        Assert.True(Tween.IsTweening(h.id));

        Tween.Resume(h.id);
        host.Step(1);
        Assert.Equal(0.75f, value);
        host.Step(1);
        Assert.Equal(1f, value);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void ARealTimeTweenRunsWhileTheGameClockIsStopped()
    {
        using var host = Host();
        Time.timeScale = 0f;
        // Starting at -1 tells a callback that reported 0 from one that was never called: the
        // tween on the stopped clock is still updated, but stays at its start.
        float scaled = -1, real = -1;
        Tween.Value(null, 0f, 1f, 1f, v => scaled = v);
        var h = Tween.Value(null, 0f, 1f, 1f, v => real = v).SetUseRealTime();
        host.Step(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void ATweenOnADestroyedObjectEndsWithoutItsCallbacks()
    {
        using var host = Host();
        var obj = new SceneObject("box");
        int done = 0, steps = 0;
        // The parameter type is written out because `SetOnUpdate` is also used with a float
        // callback, and the type selects the overload.
        Tween.MoveLocal(obj, Vector3.One, 1f).SetOnComplete(() => done++).SetOnUpdate((Vector3 _) => steps++);
        host.Step();
        SceneObject.Destroy(obj);
        host.Step(6);
        Assert.Equal(1, steps);
        Assert.Equal(0, done);
        // The module must also drop the tween, not merely silence it, or entries for destroyed
        // objects would pile up.
        Assert.Equal(0, host.Runtime.GetModule<TweenModule>()!.Count);
    }

    [Fact]
    public void SplineMovePassesThroughItsPointsAtAnEvenSpeed()
    {
        using var host = Host();
        var obj = new SceneObject("hand");
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0) };
        var seen = new List<Vector3>();
        Tween.MoveSplineLocal(obj, points, 1f).SetOnUpdate((Vector3 p) => seen.Add(p));
        // The four frames fall at a quarter, half, three quarters and the whole of the path, so
        // `seen[1]` is the halfway position.
        host.Step(4);
        // the curve is symmetric, so half its length is at the middle point
        Assert.True(Vector3.Distance(points[1], seen[1]) < 0.01f, seen[1].ToString());
        Assert.Equal(points[2], obj.transform.localPosition);
        Assert.True(seen[0].X < seen[1].X && seen[2].X > seen[1].X);
    }

    [Fact]
    public void RotateAroundCountsWholeTurns()
    {
        using var host = Host();
        var obj = new SceneObject("lollipop");
        var angles = new List<float>();
        // Two turns in four frames are 180 degrees a frame. A rotation looks the same after 180
        // and 540 degrees, so whole turns can be told apart by the reported angles but not by the
        // object's orientation.
        Tween.RotateAround(obj, Vector3.UnitY, 720f, 1f).SetOnUpdate((float a) => angles.Add(a));
        host.Step(1);
        var q = obj.transform.localRotation;
        Assert.True(MathX.Angle(q, MathX.Euler(0, 180, 0)) < 0.1f);
        host.Step(3);
        Assert.Equal(new[] { 180f, 360f, 540f, 720f }, angles);
        Assert.True(MathX.Angle(obj.transform.localRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void SettersAndTargetsFadeFromTheirValueWhenTheTweenStarts()
    {
        using var host = Host();
        var obj = new SceneObject("label");
        var group = obj.AddComponent<FadeTarget>();
        group.alpha = 0.2f;
        Color tint = Color.black;
        Tween.Alpha(obj, 1f, 1f).SetDelay(0.25f);
        // Halfway through its two frames, `InQuad` gives 0.5 squared, hence the grey of 0.25 after
        // the first step. Alpha is 1 in both colours and stays there.
        Tween.To(obj, () => tint, c => tint = c, Color.white, 0.5f).SetEase(Ease.InQuad);
        group.alpha = 0.6f; // read after the delay, not when started
        host.Step();
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), tint);
        Assert.Equal(0.6f, group.alpha, 5);
        host.Step();
        // One frame into the fade: 0.6 + 0.25 * (1 - 0.6) = 0.7. Had the start been read at the
        // call, it would have been 0.2 + 0.25 * 0.8 = 0.4.
        Assert.Equal(0.7f, group.alpha, 5);
        host.Step(3);
        Assert.Equal(1f, group.alpha, 5);
        Assert.Equal(Color.white, tint);
    }

    /// <summary>
    /// Gives `Tween.Alpha` something to fade on a bare object, reached through `IAlphaTarget`.
    /// </summary>
    private sealed class FadeTarget : Component, IAlphaTarget
    {
        public float alpha { get; set; }
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var host = Host();
        var module = host.Runtime.GetModule<TweenModule>()!;
        var objs = Enumerable.Range(0, 50).Select(i => new SceneObject("o" + i)).ToArray();
        float sink = 0;
        // Created once and shared, so that the test's own delegate is not allocated again for each
        // tween.
        Action<float> onStep = v => sink += v;
        foreach (var o in objs)
        {
            // The long duration and the endless ping-pong below keep the tweens running, so that
            // the measured frames hold updates rather than starts and completions.
            Tween.MoveLocal(o, Vector3.One, 100f).SetEase(Ease.OutElastic);
            Tween.Value(o, 0f, 1f, 100f, onStep).SetPingPong(-1);
        }
        host.Step(3);
        // Warms up before measuring, so that what is allocated on first use does not count against
        // the steady frames.
        for (int i = 0; i < 200; i++) module.Advance();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++) module.Advance();
        }));
    }
}
