using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// Three rolled shots in the window under a banner ad, pictured every second from the throw to the next
/// ball: a pocket strike, then a ball that leaves the 7-10 split and one that picks it up. The strike and
/// the spare are replayed with the replay badge up, checked at its pixels; the split is not replayed, and its
/// callout keeps clear of the pin setter as it comes down.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplaySeriesPicturesTests
{
    private readonly ITestOutputHelper output;
    public ReplaySeriesPicturesTests(ITestOutputHelper output) => this.output = output;

    private static GameHudViewPresenter View => GameHudController.instance!.gameHudViewPresenter!;

    /// <summary>A ball rolled from 2.5 m before the head pin, <paramref name="x"/> across, <paramref name="degrees"/> to the left.</summary>
    private static void Roll(GameWindow w, float x, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        BallsManager.instance!.SetBallPosition(new Vector3(x, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ) - dir * 2.5f);
        w.Frame();
        GameHudController.instance?.ShowSpinControl(false);
        GameHudController.instance?.HideFrameCallouts();
        Game.instance!.LaunchBall(dir, 8f, ForceMode.VelocityChange);
        BallsManager.instance.GetBall()!.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8f) / LaneGeometry.BallRadius;
        // the camera chases the ball as it does when a finger lets go of it
        CameraMain.instance!.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
    }

    /// <summary>A pin out of play before the ball meets it, as if knocked away: hidden, without its colliders.</summary>
    private static void TakeOut(PinsManager pins, int number) => pins.GetPin(PinsManager.PinIndex(number))!.Activate(false, false, false);

    private sealed record Series(bool Replayed, bool BadgeSeen, int Pictures);

    /// <summary>
    /// Frames from the throw until the next ball may be thrown, a picture a second; <paramref name="nearPins"/> runs
    /// once as the ball nears the pins, <paramref name="everyFrame"/> after each frame.
    /// </summary>
    private Series Follow(GameWindow w, string name, Action? nearPins = null, Action? everyFrame = null)
    {
        var replay = ReplayManager.instance!;
        bool replayed = false, badge = false, near = false;
        int frames = 0, n = 0;
        while (frames < 2000 && !(frames > 50 && Game.instance!.CanBallBeThrown()))
        {
            if (!near && BallsManager.instance!.GetBallPosition().Z > LaneGeometry.HeadPinZ - 0.6f)
            {
                near = true;
                nearPins?.Invoke();
            }
            w.Frame();
            frames++;
            everyFrame?.Invoke();
            replayed |= replay.isReplay;
            bool badgeUp = View.ReplayImage!.IsVisible();
            if (frames % 50 == 0)
            {
                var shot = w.Shoot($"series_{name}_{n++:00}.png");
                // (the shutter closes over the end of a replay)
                if (badgeUp && replay.isReplay && !TransitionsController.instance!.IsTransitionInProgress())
                {
                    badge = true;
                    var r = View.ReplayImage.GetRectTransform()!.GetScreenRect();
                    shot.Expect($"{name}: the replay badge's red", new Vector2(r.x + r.width * 0.1f, r.center.Y), 3f, c => c.r > 0.5f && c.r > c.g + 0.3f);
                }
                output.WriteLine($"{name} {frames * 0.02f:0}s: replay {replay.isReplay}, badge {badgeUp}, callout {View.IsCalloutPlaying()}");
            }
        }
        Assert.True(Game.instance!.CanBallBeThrown(), $"{name}: the next ball never came");
        return new Series(replayed, badge, n);
    }

    [WindowFact]
    public void StrikesAndSparesAreReplayedWithTheirBadgeAndASplitIsNot()
    {
        using var w = new GameWindow("Tenpin replays", 0.02f, ads: true);
        Assert.True(w.FramesUntilInPlay());
        Assert.True(w.FramesUntil(() => Game.instance!.CanBallBeThrown(), 300));
        var pins = PinsManager.instance!;

        Roll(w, 0.06f, 5f);
        var strike = Follow(w, "strike");
        Assert.Equal(10, ScoreManager.instance!.GetFrameData(1, 1)!.pins[0]);
        Assert.True(strike.Replayed && strike.BadgeSeen, "the strike was not replayed with its badge");

        // a ball down the middle that the rack lets through but for the 7 and the 10; while its callout plays
        // the setter comes down for the two, and the callout's pins, arrows and word stay below its holders
        Roll(w, 0f, 0f);
        var callouts = View.GetCalloutTweens()!.transform;
        var parts = new[] { "Icon", "ArrowLeft", "ArrowRight", "Text" }.Select(p => callouts.Find("Split/" + p)!.gameObject.GetComponent<RectTransform>()!).ToArray();
        var sweeper = PinsSweeper.instance!;
        float lowestSetter = float.MaxValue, closest = float.MaxValue;
        int calloutFrames = 0;
        var split = Follow(w, "split", () =>
        {
            foreach (int number in new[] { 1, 2, 3, 4, 5, 6, 8, 9 }) TakeOut(pins, number);
        }, () =>
        {
            if (!View.SplitImage!.IsVisible() || !View.IsCalloutPlaying()) return;
            calloutFrames++;
            lowestSetter = MathF.Min(lowestSetter, sweeper.GetPinSetterHeightOffset());
            // the setter's lowest point on the screen: a holder's pivot or the cup at the end of its arm
            float setter = float.MaxValue;
            for (int i = 0; i < PinsManager.NUM_PINS; i++)
            {
                var holder = sweeper.GetPinsSetterParent(i)!;
                foreach (var at in new[] { holder.position, holder.TransformPoint(new Vector3(0f, 0f, -PinSetterMachineBuilder.GripArm)) })
                    setter = MathF.Min(setter, w.Camera.WorldToScreenPoint(at).Y);
            }
            foreach (var part in parts.Where(p => p.transform.localScale.X > 0.05f))
            {
                var r = part.GetScreenRect();
                closest = MathF.Min(closest, setter - r.yMax);
                Assert.True(r.yMax < setter, $"the split's {part.gameObject.name} reaches {r.yMax:0}, over the setter's holders at {setter:0}");
            }
        });
        Assert.Equal(8, ScoreManager.instance!.GetFrameData(1, 2)!.pins[0]);
        Assert.False(split.Replayed, "an open ball was replayed");
        Assert.True(calloutFrames > 20, "the split's callout was not seen");
        output.WriteLine($"split: the setter came {-lowestSetter:0.00} m down during the callout, the callout {closest:0} px below it at the closest");
        Assert.True(lowestSetter < -0.1f, "the setter did not come down while the split showed");

        // and the spare: the same ball, the corner pins taken
        Roll(w, 0f, 0f);
        var spare = Follow(w, "spare", () =>
        {
            foreach (int number in new[] { 7, 10 }) TakeOut(pins, number);
        });
        var frame2 = ScoreManager.instance!.GetFrameData(1, 2)!;
        Assert.Equal(10, frame2.pins[0] + frame2.pins[1]);
        Assert.True(spare.Replayed && spare.BadgeSeen, "the spare was not replayed with its badge");
    }
}
