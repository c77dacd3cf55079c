using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The gear screens' motions on the real front end, each played at 15 and at 60 frames a second: the
/// camera and carousels coming back to the hub, the rings opening and turning, the alley row gliding.
/// Each takes the same time at both rates: a frame at 15 apart at most, two where the motion waits for a
/// panel's slide (each ends on a frame), and the hub's return is quick.
/// </summary>
public class GearMotionTests
{
    public enum Motion { HubFromPinScreen, HubFromBallScreen, BallRingOpens, PinRingOpens, RingTurnsBack, AlleyRowGlides }

    /// <summary>The pointer events that start a motion, a frame each, and when it has finished.</summary>
    private static (Action[] start, Func<bool> done) Set(GearFixture fx, Motion motion)
    {
        switch (motion)
        {
            case Motion.HubFromPinScreen:
            case Motion.HubFromBallScreen:
                if (motion == Motion.HubFromPinScreen) fx.OpenPinScreen();
                else fx.OpenBallScreen();
                fx.Settle(12);
                var back = motion == Motion.HubFromPinScreen ? fx.PinScreen.BackButton! : fx.BallScreen.BackButton!;
                return (Click(fx, back), () => HubSettled(fx));
            case Motion.BallRingOpens:
                fx.OpenHub();
                fx.Settle(12);
                return (new Action[] { () => fx.Gear.GearBalls(null, EventArgs.Empty) }, () => fx.Balls.carouselRadiusGrowth > 0.999f);
            case Motion.PinRingOpens:
                fx.OpenHub();
                fx.Settle(12);
                return (new Action[] { () => fx.Gear.GearPins(null, EventArgs.Empty) }, () => fx.Pins.carouselRadiusGrowth > 0.999f);
            case Motion.RingTurnsBack:
                fx.OpenBallScreen();
                fx.Settle(12);
                // a drag of a fifth of an item, let go: the ring eases back onto the faced ball
                var at = new Vector2(640f, 360f);
                return (Drag(fx, at, fx.NearPlaneOffset(at, -(360f / fx.Balls.GetItemCount()) * 0.2f / 50f)), () => AngleGap(fx.Balls) < 0.05f);
            default:
                fx.OpenAlleyScreen();
                var from = fx.AlleyScreen.Alleys[0].GetComponent<RectTransform>()!.GetScreenRect().center;
                return (Drag(fx, from, from + new Vector2(-0.7f * GearPanels.ALLEY_STEP * 720f / 1080f, 0f)),
                        () => MathF.Abs(fx.AlleyScreen.ScrollView!.GetContentAnchoredPosition().X - fx.AlleyScreen.ContentPosition(1).X) < 1f);
        }
    }

    private static Action[] Click(GearFixture fx, Component widget)
    {
        var at = widget.GetComponent<RectTransform>()!.GetScreenRect().center;
        return new Action[] { () => { fx.Input.InjectPointer(PointerPhase.Down, at); fx.Input.InjectPointer(PointerPhase.Up, at); } };
    }

    private static Action[] Drag(GearFixture fx, Vector2 from, Vector2 to) => new Action[]
    {
        () => fx.Input.InjectPointer(PointerPhase.Down, from),
        () => fx.Input.InjectPointer(PointerPhase.Drag, to),
        () => fx.Input.InjectPointer(PointerPhase.Up, to),
    };

    private static float AngleGap(Carousel c)
    {
        float d = MathF.Abs(MathX.Repeat(c.GetPivot()!.localEulerAngles.Y - c.carouselTargetRotation, 360f));
        return MathF.Min(d, 360f - d);
    }

    /// <summary>The hub's view reached (the camera within a centimetre) with both rings collapsed onto the gear in use.</summary>
    private static bool HubSettled(GearFixture fx) =>
        Vector3.Distance(CameraFE.instance!.GetPosition(), CameraFE.instance.GetCameraStateInfo(CameraBase.CAMERA_STATE.GEAR)!.worldPosition) < 0.01f
        && fx.Balls.carouselRadiusGrowth < 0.001f && fx.Pins.carouselRadiusGrowth < 0.001f;

    /// <summary>The ball and pin in use stand in front of the camera and inside the window.</summary>
    private static bool GearInSight(GearFixture fx)
    {
        var gear = new[]
        {
            fx.Balls.GetBalls()[BallsAssetsManager.instance!.selectedBallIndex].transform.position,
            fx.Pins.GetPins()[PinsAssetsManager.instance!.selectedPinIndex].transform.position,
        };
        return gear.All(p =>
        {
            var s = fx.Camera.WorldToScreenPoint(p);
            return s.Z > fx.Camera.nearClipPlane && s.X is > 0f and < 1280f && s.Y is > 0f and < 720f;
        });
    }

    /// <summary>Seconds from the frame that starts the motion until it is done, and until the gear in use is in sight, at <paramref name="fps"/>.</summary>
    private static (double done, double inSight) Time(Motion motion, int fps)
    {
        using var fx = new GearFixture(GearFixture.BallList(10), GearFixture.PinList(10));
        fx.Host.FrameTime = 1.0 / fps;
        var (start, done) = Set(fx, motion);
        // the motion starts in the frame of its last event: the time is counted from there
        foreach (var events in start)
        {
            events();
            fx.Step();
        }
        double t = 0, inSight = double.NaN;
        for (int frame = 0; frame < 20 * fps && !done(); frame++)
        {
            if (double.IsNaN(inSight) && fx.Gear.IsGearVisible() && GearInSight(fx)) inSight = t;
            fx.Step();
            t += fx.Host.FrameTime;
        }
        Assert.True(done(), $"{motion} at {fps} frames a second was not done after 20 s");
        return (t, inSight);
    }

    [Theory]
    [InlineData(Motion.HubFromPinScreen, 2.5)]
    [InlineData(Motion.HubFromBallScreen, 2.5)]
    [InlineData(Motion.BallRingOpens, 3.0)]
    [InlineData(Motion.PinRingOpens, 3.0)]
    [InlineData(Motion.RingTurnsBack, 1.2)]
    [InlineData(Motion.AlleyRowGlides, 1.5)]
    public void EachMotionTakesTheSameTimeAtFifteenAndAtSixtyFramesASecond(Motion motion, double atMost)
    {
        var slow = Time(motion, 15);
        var fast = Time(motion, 60);
        bool afterSlide = motion is Motion.HubFromPinScreen or Motion.HubFromBallScreen;
        double frames = (afterSlide ? 2.0 : 1.0) / 15 + 1e-6;
        Assert.True(Math.Abs(slow.done - fast.done) <= frames, $"{motion}: {slow.done:0.000} s at 15 frames a second, {fast.done:0.000} s at 60");
        Assert.True(fast.done <= atMost, $"{motion} takes {fast.done:0.00} s");
        if (!afterSlide) return;
        // the hub's ball and pin are in sight within a second and a half of Back, the screen's slide out included
        Assert.True(fast.inSight <= 1.5 && Math.Abs(slow.inSight - fast.inSight) <= frames,
                    $"{motion}: the gear in use came into sight after {slow.inSight:0.00} s at 15, {fast.inSight:0.00} s at 60");
    }

    [Fact]
    public void BackFromThePinScreenTheHubsBallCanBeTappedWithinASecondAndAHalf()
    {
        using var fx = new GearFixture(GearFixture.BallList(10), GearFixture.PinList(10));
        fx.OpenPinScreen();
        fx.Settle(12);
        fx.Click(fx.PinScreen.BackButton!);
        fx.Settle(1.5);
        Assert.True(fx.Gear.IsGearVisible() && GearInSight(fx), "the hub's gear is not in sight 1.5 s after Back");
        fx.Tap(fx.ScreenPoint(fx.Balls.GetBalls()[BallsAssetsManager.instance!.selectedBallIndex].transform.position));
        fx.Settle();
        Assert.Same(fx.BallScreen, FEController.instance!.CurrentView());
    }
}
