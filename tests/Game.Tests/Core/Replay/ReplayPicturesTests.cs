using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// A scripted pocket strike in the game's window, and its replay: pictures of each take as the ball
/// reaches the head pin and as the pins fly into the pit curtain, each checked where that take's camera
/// projects the ball, the corner pins and the boards.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplayPicturesTests
{
    [WindowFact]
    public void TheReplayOfAStrikeIsFilmedFromEachTakesCamera()
    {
        // physics steps of 0.02 s, one a frame, as the headless replay tests roll their strikes
        using var w = new GameWindow("Tenpin replay pictures", 0.02f);
        Assert.True(w.FramesUntilInPlay());
        w.FramesUntil(() => Game.instance!.CanBallBeThrown(), 300);
        var replay = ReplayManager.instance!;
        int takes = replay.replayInfo.Count;

        // a rolling ball 5 cm right of the head pin, 5.5 degrees to the left: the pocket (a strike whose ball is not
        // hidden behind the pins at the curtain)
        float a = 5.5f * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        BallsManager.instance!.SetBallPosition(new Vector3(0.05f, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ) - dir * 2.5f);
        w.Frame();
        // the throw input hides the spin control and the frame banner as the finger comes down on the lane
        GameHudController.instance?.ShowSpinControl(false);
        GameHudController.instance?.HideFrameCallouts();
        Game.instance!.LaunchBall(dir, 8.5f, ForceMode.VelocityChange);
        BallsManager.instance.GetBall()!.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8.5f) / LaneGeometry.BallRadius;
        Assert.True(w.FramesUntil(() => replay.isReplay && !TransitionsController.instance!.IsTransitionInProgress(), 1500), "the strike was not replayed");

        var pins = PinsManager.instance!;
        Vector3 Ball() => BallsManager.instance!.GetBallPosition();
        float BallZ() => Ball().Z;
        for (int take = 1; take <= takes; take++)
        {
            Assert.True(w.FramesUntil(() => replay.GetReplayCount() == take, 600), $"take {take} did not start");
            int t = take;
            bool InTake() => replay.isReplay && replay.GetReplayCount() == t;
            // the ball stands where the shot left it until the take shows its first step
            int first = replay.GetPlaybackFrame();
            w.FramesUntil(() => replay.GetPlaybackFrame() > first + 1 || !InTake(), 60);
            w.FramesUntil(() => BallZ() > LaneGeometry.HeadPinZ - 0.35f || !InTake(), 600);
            Assert.True(InTake(), $"take {take} ended before the ball reached the pins");
            var reach = w.Shoot($"replay_take{take}.png");
            reach.ExpectBall(w.Camera, Ball());
            reach.ExpectPin(w.Camera, pins.GetPinSpot(6), "7 pin's");
            reach.ExpectPin(w.Camera, pins.GetPinSpot(9), "10 pin's");
            reach.ExpectMapleBeside(w.Camera, Ball());
            w.FramesUntil(() => BallZ() > LaneGeometry.HeadPinZ + 0.5f || !InTake(), 600);
            for (int i = 0; i < 12 && InTake(); i++) w.Frame();
            Assert.True(InTake(), $"take {take} ended before the pins flew");
            w.Shoot($"replay_take{take}_hit.png").ExpectBall(w.Camera, Ball(), 0.4f);
        }
        // the last take runs on with the ball and the pins pushing into the curtain
        float curtainZ = PitCurtain.instance!.transform.position.Z;
        w.FramesUntil(() => BallZ() > curtainZ - 0.25f || !replay.isReplay, 600);
        for (int i = 0; i < 8 && replay.isReplay; i++) w.Frame();
        Assert.True(replay.isReplay, "the replay ended before the ball reached the curtain");
        w.Shoot("replay_curtain.png").ExpectBall(w.Camera, Ball());
        Assert.True(w.FramesUntil(() => !replay.IsOrPendingReplay() && !replay.IsEndingReplay(), 1500), "the replay did not end");
    }
}
