using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The game in its window, with a scripted finger: pictures of the ball picked up at the foul line and
/// slid off the middle, the ball rolling and the pins scattering, each checked where the camera
/// projects the ball, the pins and the boards.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowPicturesTests
{
    [WindowFact]
    public void TheGameDrawsTheBallPickedUpRollingAndThePinsScattering()
    {
        using var w = new GameWindow("Tenpin pictures");
        Assert.True(w.FramesUntilInPlay());
        w.Frames(30);
        var pins = PinsManager.instance!;
        Vector3 Ball() => BallsManager.instance!.GetBallPosition();

        // the ball picked up at the foul line and slid to the right, clear of the middle
        var b = w.Camera.WorldToScreenPoint(Ball());
        var from = new Vector2(b.X, b.Y);
        w.Pointer(PointerPhase.Down, from);
        for (int i = 1; i <= 8; i++) w.Pointer(PointerPhase.Drag, from + new Vector2(12f * i, 0f));
        w.Frames(20);
        var pickup = w.Shoot("ball_pickup.png");
        var ball = Ball();
        pickup.ExpectBall(w.Camera, ball);
        pickup.ExpectPin(w.Camera, pins.GetPinSpot(0), "head pin's");
        pickup.ExpectMapleBeside(w.Camera, ball);
        Assert.True(ball.X > 1.5f * LaneGeometry.BallRadius, $"the ball was not slid clear of the middle: {ball}");
        pickup.ExpectMaple(w.Camera, ball with { X = -ball.X }, "where a mirrored picture would show the ball");

        // slid back nearer the middle, a swipe forward, back towards the pocket, and the ball rolling
        for (int i = 1; i <= 8; i++) w.Pointer(PointerPhase.Drag, from + new Vector2(96f - 7f * i, 0f));
        w.Frames(20);
        var held = from + new Vector2(40f, 0f);
        for (int i = 1; i <= 6; i++) w.Pointer(PointerPhase.Drag, held + new Vector2(-4f * i, 12f * i));
        for (int i = 1; i <= 6; i++) w.Pointer(PointerPhase.Drag, held + new Vector2(-24f - 3f * i, 72f + 30f * i));
        w.Pointer(PointerPhase.Up, held + new Vector2(-42f, 252f));
        w.FramesUntil(() => Ball().Z >= 9f, 400);
        var rolling = w.Shoot("ball_rolling.png");
        ball = Ball();
        rolling.ExpectBall(w.Camera, ball);
        rolling.ExpectPin(w.Camera, pins.GetPinSpot(0), "head pin's");
        rolling.ExpectMapleBeside(w.Camera, ball);

        // the first pins falling, the ball among them: the moment the ball's first hit has been heard
        w.FramesUntil(() => pins.GetNumStandingPins() < 10, 400);
        w.Frames(6);
        var scatter = w.Shoot("pins_scattering.png");
        ball = Ball();
        Assert.True(pins.GetNumStandingPins() < 10, "the ball hit no pin");
        // the impact's flash lies over part of the ball, as in the replay's pictures of the hit
        scatter.ExpectBall(w.Camera, ball, 0.4f);
        scatter.ExpectPin(w.Camera, pins.GetPinSpot(6), "7 pin's");
        scatter.ExpectPin(w.Camera, pins.GetPinSpot(9), "10 pin's");
        scatter.ExpectMaple(w.Camera, pins.GetPinSpot(0) - new Vector3(0f, 0f, 1.5f), "on the lane short of the deck");
    }
}
