/*
 * Runs the Animator's state machine on a headless host in frames of 0.25 seconds and checks
 * states, fades, triggers and events after a counted number of steps. Most states play a clip that
 * holds one constant x, so the object's position shows which state, or which mix of two, is being
 * applied. A transition is taken at the end of a frame's advance, so a fade begins to show in the
 * frame after its trigger is used.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class AnimatorTests
{
    private sealed class Counter : Component
    {
        public readonly List<float> at = new();
        /// <summary>
        /// Called by name from the clip event; it logs the game time, not the clip time, of the
        /// frame that fired it.
        /// </summary>
        [Message] private void Tick() => at.Add(Time.time);
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(5) { FrameTime = 0.25 };
        host.Runtime.AddModule(new AnimationModule(host.Runtime));
        return host;
    }

    private static AnimationClip Hold(string name, float x, WrapMode wrap = WrapMode.Loop)
    {
        var c = new AnimationClip(name) { wrapMode = wrap };
        // Both keys hold the same x, so the pose does not depend on the play head, while the key
        // at 1 second still makes one pass last four frames.
        c.SetLocalPosition("", TangentMode.Linear, (0f, new Vector3(x, 0, 0)), (1f, new Vector3(x, 0, 0)));
        return c;
    }

    // a toggle: "Off" and "On" states switched by triggers of the same names, fading over half a second
    private static AnimatorController Toggle()
    {
        var ctl = new AnimatorController("toggle");
        // The state added first is the one the animator starts in, so the order of these two calls
        // matters.
        var off = ctl.AddState("Off", Hold("off", 0f));
        var on = ctl.AddState("On", Hold("on", 10f));
        ctl.AddTrigger("On");
        ctl.AddTrigger("Off");
        off.AddTransition(on).WhenTrigger("On").WithDuration(0.5f);
        on.AddTransition(off).WhenTrigger("Off").WithDuration(0.5f);
        return ctl;
    }

    [Fact]
    public void ATriggerCrossFadesIntoTheNextStateAndIsUsedUp()
    {
        using var host = Host();
        var obj = new SceneObject("toggle");
        var anim = obj.AddComponent<Animator>();
        anim.runtimeAnimatorController = Toggle();
        host.Step();
        Assert.True(anim.IsInState("Off"));

        anim.SetTrigger("On");
        host.Step(); // the transition starts at the end of this frame's advance
        Assert.True(anim.IsInTransition(0));
        Assert.False(anim.IsTriggerSet("On"));
        host.Step();
        // One frame of 0.25 seconds is half of the 0.5 second fade, so x is midway between 0 and
        // 10. "Off" stays the current state until the fade is complete.
        Assert.Equal(5f, obj.transform.localPosition.X, 4); // halfway through the fade
        Assert.Equal("Off", anim.GetCurrentStateName());
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("On"));
        host.Step();
        Assert.True(anim.IsInState("On"));
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10f, obj.transform.localPosition.X, 4);
        // Four frames are one whole pass of the looping clip; without a trigger the state does not
        // change.
        host.Step(4);
        Assert.True(anim.IsInState("On"));
        Assert.Equal(10f, obj.transform.localPosition.X, 4);
    }

    [Fact]
    public void AResetTriggerNeverFiresAndAnUnusedTriggerWaits()
    {
        using var host = Host();
        var anim = new SceneObject("t").AddComponent<Animator>();
        anim.runtimeAnimatorController = Toggle();
        // Set and reset before a frame runs, so the state machine has no chance to use the
        // trigger.
        anim.SetTrigger("On");
        anim.ResetTrigger("On");
        host.Step(3);
        Assert.True(anim.IsInState("Off"));

        anim.SetTrigger("Off"); // no way out of "Off" uses it: it stays set
        host.Step(3);
        Assert.True(anim.IsTriggerSet("Off"));
        anim.SetTrigger("On");
        // The first frame starts the fade, the second is halfway and the third completes it.
        host.Step(3);
        // "On" is reached, and the waiting "Off" starts the way back in the same frame
        Assert.True(anim.IsInState("On"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Off"));
        Assert.False(anim.IsTriggerSet("Off"));
    }

    [Fact]
    public void ExitTimeAndBoolTransitionsWithPlayFromTheStart()
    {
        using var host = Host();
        var ctl = new AnimatorController("setter");
        var rest = ctl.AddState("pin_setter_default", Hold("rest", 0f));
        var sweep = ctl.AddState("sweep", Hold("sweep", 1f, WrapMode.Once));
        var up = ctl.AddState("up", Hold("up", 2f));
        ctl.AddTrigger("Sweep");
        ctl.AddBool("OnOff");
        rest.AddTransition(sweep).WhenTrigger("Sweep").WithDuration(0f);
        // Needs no trigger: it is taken when the clip, which plays once, has reached its end.
        sweep.AddExitTransition(rest).WithDuration(0f);
        rest.AddTransition(up).WhenBool("OnOff", true).WithDuration(0f);
        up.AddTransition(rest).WhenBool("OnOff", false).WithDuration(0f);
        var obj = new SceneObject("setter");
        var anim = obj.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctl;

        anim.SetTrigger("Sweep");
        host.Step();
        Assert.True(anim.IsInState("sweep"));
        Assert.Equal(1f, obj.transform.localPosition.X); // a switch without a fade shows at once
        // Entering the state left its time at 0, so three frames give 0.75, and the fourth reaches
        // 1 and takes the exit back to the resting state.
        host.Step(3);
        Assert.Equal(0.75f, anim.normalizedTime, 4);
        host.Step();
        Assert.True(anim.IsInState("pin_setter_default"));

        anim.SetBool("OnOff", true);
        host.Step();
        Assert.True(anim.IsInState("up"));
        anim.SetBool("OnOff", false);
        host.Step();
        Assert.True(anim.IsInState("pin_setter_default"));

        anim.SetTrigger("Sweep");
        host.Step(2);
        // Play switches at once, without a step and in the middle of the sweep, and sets the time
        // to the 0 passed in.
        anim.Play("pin_setter_default", 0, 0f);
        Assert.True(anim.IsInState("pin_setter_default"));
        Assert.Equal(0f, anim.normalizedTime);
    }

    [Fact]
    public void SpeedDisableAndASwappedControllerBehaveAsSet()
    {
        using var host = Host();
        var obj = new SceneObject("panel");
        var anim = obj.AddComponent<Animator>();
        anim.runtimeAnimatorController = Toggle();
        anim.speed = 2f;
        host.Step(2);
        // Two frames at double speed cover 1 second of clip, and the normalized time reads 1
        // instead of wrapping to 0 at the loop.
        Assert.Equal(1f, anim.normalizedTime, 4);

        anim.enabled = false;
        // A trigger set while the animator is disabled is kept: nothing moves for four frames, and
        // it is used once the animator runs again.
        anim.SetTrigger("On");
        host.Step(4);
        Assert.Equal(1f, anim.normalizedTime, 4);
        Assert.True(anim.IsInState("Off"));
        anim.enabled = true;
        host.Step(4);
        Assert.True(anim.IsInState("On"));

        var other = new AnimatorController("3x");
        other.AddState("Pulse", Hold("pulse", 3f));
        other.AddTrigger("Go");
        // Swapping the controller enters its first state immediately and drops the old parameters;
        // the new pose is checked after a frame has run.
        anim.runtimeAnimatorController = other;
        Assert.True(anim.IsInState("Pulse"));
        Assert.False(anim.HasParameter("On"));
        host.Step();
        Assert.Equal(3f, obj.transform.localPosition.X);
    }

    [Fact]
    public void StateEventsFireOncePerLoopAtDoubleSpeed()
    {
        using var host = Host();
        var obj = new SceneObject("bear");
        var counter = obj.AddComponent<Counter>();
        var clip = Hold("idle", 0f);
        clip.AddEvent(0.5f, "Tick");
        var ctl = new AnimatorController();
        ctl.AddState("idle", clip);
        var anim = obj.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctl;
        anim.speed = 2f;
        host.Step(8); // 2 s at double speed: four passes
        // The head moves 0.5 per frame and passes the event at 0.5, 1.5, 2.5 and 3.5, that is in
        // frames 1, 3, 5 and 7.
        Assert.Equal(new[] { 0.25f, 0.75f, 1.25f, 1.75f }, counter.at);
    }
}
