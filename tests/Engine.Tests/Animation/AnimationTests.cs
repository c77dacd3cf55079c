/*
 * Plays clips through the Animation component on a headless host with a fixed frame time and
 * compares poses, play-head times and fired events with values worked out by hand or by a small
 * model. A clip advances within the frame that is stepped, so after one step of 0.25 seconds at
 * normal speed the play head is at 0.25. Event names are matched to methods on components of the
 * same object, and the helper components record what reached them and when.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// Expected values depend on the frame time each test passes to Host, so change the two together.
/// </summary>
public class AnimationTests
{
    private sealed class Receiver : Component
    {
        public readonly List<(string name, float at)> log = new();
        /// <summary>
        /// The Message attribute is what lets a clip event call this private method. The method
        /// below lacks it and logs with a "wrong:" prefix, so a call that should not happen leaves
        /// a trace.
        /// </summary>
        [Message] private void Mark(string name) => log.Add((name, Time.time));
        public void NotAReceiver(string name) => log.Add(("wrong:" + name, Time.time));
    }

    /// <summary>
    /// Target for colour and float tracks. It returns false for a property name it does not know,
    /// which tells the caller that nothing was set or read.
    /// </summary>
    private sealed class Tint : Component, IAnimatableProperties
    {
        public Color color = Color.white;
        public float glow;
        public bool TrySetFloat(string property, float value) { if (property != "glow") return false; glow = value; return true; }
        public bool TrySetColor(string property, Color value) { if (property != "color") return false; color = value; return true; }
        public bool TryGetFloat(string property, out float value) { value = glow; return property == "glow"; }
        public bool TryGetColor(string property, out Color value) { value = color; return property == "color"; }
    }

    private static HeadlessHost Host(double frame)
    {
        var host = new HeadlessHost(3) { FrameTime = frame };
        host.Runtime.AddModule(new AnimationModule(host.Runtime));
        return host;
    }

    private static AnimationClip EventClip(WrapMode wrap, params float[] times)
    {
        // The length is fixed at 1 second, and the expected times in the event test count passes
        // on that basis. Events are labelled e0, e1 and so on in the order given; sorting by label
        // matches that order for up to ten events.
        var clip = new AnimationClip("marks") { wrapMode = wrap, length = 1f };
        for (int i = 0; i < times.Length; i++) clip.AddEvent(times[i], "Mark", "e" + i);
        return clip;
    }

    // Each event's expected firing times: every pass of the play head over its clip time, reported at the
    // first frame whose clock reaches it (the clock starts at the frame the clip was started).
    public static IEnumerable<object[]> EventCases()
    {
        // wrap, speed, frame time, seconds run
        yield return new object[] { WrapMode.Once, 1f, 1 / 60.0, 2.0 };
        yield return new object[] { WrapMode.Loop, 1f, 1 / 60.0, 3.5 };
        yield return new object[] { WrapMode.Loop, 2f, 1 / 60.0, 3.5 };
        yield return new object[] { WrapMode.PingPong, 1f, 1 / 60.0, 4.2 };
        yield return new object[] { WrapMode.Loop, 2f, 0.3, 6.0 };    // long frames jump over several events
        yield return new object[] { WrapMode.ClampForever, 2f, 0.125, 2.0 };
    }

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EventsFireOnceEachPassAtTheirTime(WrapMode wrap, float speed, double frame, double seconds)
    {
        using var host = Host(frame);
        var obj = new SceneObject("setter");
        var rec = obj.AddComponent<Receiver>();
        float[] times = { 0f, 0.1f, 0.25f, 0.5f, 0.6f, 0.61f, 1f };
        var anim = obj.AddComponent<Animation>();
        anim.AddClip(EventClip(wrap, times));
        anim["marks"]!.speed = speed;
        anim.Play("marks");
        int frames = (int)Math.Round(seconds / frame);
        host.Step(frames);

        // where each event falls in play-head time ...
        double end = frames * (double)(float)frame * speed;
        var expected = new List<(string, double)>();
        for (int i = 0; i < times.Length; i++)
        {
            var at = new List<double>();
            double e = times[i];
            switch (wrap)
            {
                case WrapMode.Loop:
                    // An event comes round once per second of play-head time: the one at 0.5 falls
                    // at 0.5, 1.5, 2.5 and 3.5 in a run of 3.5 seconds.
                    for (int k = 0; k + e <= end + 1e-9; k++) at.Add(k + e);
                    break;
                case WrapMode.PingPong:
                    for (int k = 0; 2 * k + e <= end + 1e-9; k++)
                    {
                        at.Add(2 * k + e);
                        // A ping-pong pass lasts 2 seconds and meets an inner event twice: 0.25
                        // falls at 0.25 and 1.75, then at 2.25 and 3.75. The events at 0 and 1 sit
                        // on the turning points and fire once per round trip, hence the strict
                        // bounds.
                        if (e > 0 && e < 1 && 2 * k + 2 - e <= end + 1e-9) at.Add(2 * k + 2 - e);
                    }
                    break;
                // Once and ClampForever pass each event a single time. The end is not checked, so
                // such a case must run past the clip's length.
                default: at.Add(e); break;
            }
            // ... and the first frame whose play head reaches it (the frames' clock steps are floats)
            foreach (var a in at)
            {
                double head = 0;
                int f = 0;
                // The loop counts at least one frame, so an event at 0 fires in the first one.
                // With 0.3 second frames at double speed the head goes to 0.6 and then 1.2: the
                // event at 0.6 fires in frame 1, the one at 0.61 in frame 2, logged at 0.600.
                do { f++; head += (double)(float)frame * speed; } while (head < a);
                expected.Add(("e" + i, f * frame));
            }
        }
        // Times are compared as text to the millisecond, since the log holds floats and the model
        // doubles. Sorting by label within a frame hides the firing order, which is why the first
        // frame is checked separately below.
        var want = expected.OrderBy(x => x.Item2).ThenBy(x => x.Item1).Select(x => $"{x.Item1}@{x.Item2:0.000}").ToList();
        var got = rec.log.OrderBy(x => x.at).ThenBy(x => x.name).Select(x => $"{x.name}@{x.at:0.000}").ToList();
        Assert.Equal(want, got);

        // and within a frame, in play order
        var firstFrame = rec.log.TakeWhile(x => x.at == rec.log[0].at).Select(x => x.name).ToList();
        Assert.Equal(firstFrame.OrderBy(n => n).ToList(), firstFrame);
    }

    [Fact]
    public void OnceStopsAtTheEndHoldingTheLastPoseAndCanPlayAgain()
    {
        using var host = Host(0.25);
        var root = new SceneObject("machine");
        var bar = new SceneObject("bar", root);
        var plate = new SceneObject("plate", bar);
        var tint = plate.AddComponent<Tint>();
        var clip = new AnimationClip("sweep");
        clip.SetLocalPosition("bar", TangentMode.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, -2, 4)));
        clip.SetLocalEulerAngles("bar", TangentMode.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));
        clip.SetActive("bar/plate", (0f, true), (0.5f, false));
        clip.SetColor("bar/plate", typeof(Tint), "color", TangentMode.Linear, (0f, Color.white), (1f, Color.black));
        clip.SetFloat("bar/plate", typeof(Tint), "glow", TangentMode.Step, (0f, 0f), (0.75f, 3f));
        var anim = root.AddComponent<Animation>();
        anim.clip = clip;
        // Keeps the clip from starting by itself, so the first step after Play is the first to
        // move it.
        anim.playAutomatically = false;
        anim.AddClip(clip);

        anim.Play("sweep");
        host.Step(1);
        // One quarter of the way from zero to (0, -2, 4).
        Assert.Equal(new Vector3(0, -0.5f, 1), bar.transform.localPosition);
        Assert.True(plate.activeSelf);
        Assert.Equal(0f, tint.glow);
        host.Step(1);
        Assert.False(plate.activeSelf);
        host.Step(1);
        // The step track jumps to 3 at 0.75 without blending, and it reaches the component
        // although its object was switched off at 0.5.
        Assert.Equal(3f, tint.glow);
        Assert.True(anim.isPlaying);
        host.Step(1);
        // The fourth frame brings the head to 1 second, the time of the last keys, which ends the
        // clip as no length was set.
        Assert.False(anim.isPlaying);
        Assert.Equal(new Vector3(0, -2, 4), bar.transform.localPosition);
        Assert.True(MathX.Angle(bar.transform.localRotation, MathX.Euler(0, 90, 0)) < 0.01f);
        Assert.Equal(Color.black, tint.color);

        host.Step(3);
        Assert.Equal(new Vector3(0, -2, 4), bar.transform.localPosition);
        // Play after the end starts again from 0, so one frame later the pose is back at a quarter
        // and the plate is active again.
        Assert.True(anim.Play("sweep"));
        host.Step(1);
        Assert.Equal(new Vector3(0, -0.5f, 1), bar.transform.localPosition);
        Assert.True(plate.activeSelf);
    }

    [Fact]
    public void OnlyMessageReceiversAreCalledAndAReceiverMayStopThePlayback()
    {
        using var host = Host(0.5);
        var obj = new SceneObject("sweeper");
        var rec = obj.AddComponent<Receiver>();
        var stopper = obj.AddComponent<Stopper>();
        var clip = new AnimationClip("c") { length = 1f };
        clip.AddEvent(0.1f, "NotAReceiver", "x");
        clip.AddEvent(0.2f, "Halt");
        clip.AddEvent(0.3f, "Mark", "after");
        var anim = obj.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.Play("c");
        // The first frame of 0.5 seconds passes all three events. Halt stops playback at the
        // second, so "after" is dropped even though it was due in the same frame, and the
        // remaining frames call nothing.
        host.Step(4);
        Assert.Empty(rec.log);
        Assert.Equal(1, stopper.calls);
        Assert.False(anim.isPlaying);
    }

    private sealed class Stopper : Component
    {
        public int calls;
        /// <summary>
        /// Stops the animation from inside its own event, while that frame's events are still being
        /// delivered.
        /// </summary>
        [Message] private void Halt() { calls++; GetComponent<Animation>()!.Stop(); }
    }

    [Fact]
    public void PlayingAClipAlreadyPlayingCarriesOnAndRewindRestartsIt()
    {
        using var host = Host(0.25);
        var obj = new SceneObject("pop");
        var clip = new AnimationClip("spin") { wrapMode = WrapMode.Loop };
        // The empty path addresses the object that holds the Animation. Moving 2 units in 2
        // seconds makes x equal to the clip time, so position can be read as time.
        clip.SetLocalPosition("", TangentMode.Linear, (0f, Vector3.Zero), (2f, new Vector3(2, 0, 0)));
        var anim = obj.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.Play("spin");
        host.Step(2);
        Assert.Equal(0.5f, anim["spin"]!.time);
        // The clip is still playing, so this call must not restart it: the next frame gives 0.75
        // and not 0.25. Rewind below does send it back to the start.
        anim.Play("spin");
        host.Step(1);
        Assert.Equal(0.75f, obj.transform.localPosition.X);
        anim.Rewind("spin");
        host.Step(1);
        Assert.Equal(0.25f, obj.transform.localPosition.X);
    }
}
