using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The game in its window, with a scripted finger: pictures of the ball picked up at the foul line,
/// the ball rolling and the pins scattering.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowPicturesTests
{
    [GameWindowFact]
    public void TheGameDrawsTheBallPickedUpRollingAndThePinsScattering()
    {
        using var w = new GameWindow("Tenpin pictures");
        Assert.True(w.FramesUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 600));
        w.Frames(30);
        // the ball picked up at the foul line and slid a little to the right
        var cam = CameraMain.instance!.GetCamera()!;
        var b = cam.WorldToScreenPoint(BallsManager.instance!.GetBallPosition());
        var from = new Vector2(b.X, b.Y);
        w.Pointer(PointerPhase.Down, from);
        for (int i = 1; i <= 8; i++) w.Pointer(PointerPhase.Drag, from + new Vector2(5f * i, 0f));
        w.Frames(20);
        w.Frame("ball_pickup.png");
        // a swipe forward, back towards the pocket, and the ball rolling
        var held = from + new Vector2(40f, 0f);
        for (int i = 1; i <= 6; i++) w.Pointer(PointerPhase.Drag, held + new Vector2(-4f * i, 12f * i));
        for (int i = 1; i <= 6; i++) w.Pointer(PointerPhase.Drag, held + new Vector2(-24f - 3f * i, 72f + 30f * i));
        w.Pointer(PointerPhase.Up, held + new Vector2(-42f, 252f));
        w.FramesUntil(() => BallsManager.instance!.GetBallPosition().Z >= 9f, 400);
        w.Frame("ball_rolling.png");
        w.FramesUntil(() => PinsManager.instance!.GetNumStandingPins() < 10, 400);
        w.Frames(8);
        w.Frame("pins_scattering.png");

        w.AssertPicturesHaveContent(3);
        Assert.True(PinsManager.instance!.GetNumStandingPins() < 10, "the ball hit no pin");
    }
}
