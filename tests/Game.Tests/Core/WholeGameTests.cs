using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>A whole game bowled with the finger on the real lane, under physics, from the first ball to the game-over.</summary>
public class WholeGameTests
{
    private readonly ITestOutputHelper output;
    public WholeGameTests(ITestOutputHelper output) => this.output = output;

    // the swipes of the game, in turn: (a sideways slide of the ball first, the swipe's sideways part after it
    // (the camera follows the slide, so the swipe comes back over the ball), the spin touched before)
    private static readonly (float slide, float aim, float spin)[] Script =
    {
        (40f, -12f, 0f), (0f, 0f, 0f), (60f, -30f, 0.12f), (-30f, 10f, 0f), (25f, -8f, -0.1f),
        (0f, 6f, 0.2f), (50f, -20f, 0f), (-45f, 25f, 0.15f), (10f, 0f, 0f), (35f, -15f, -0.2f),
    };

    [Fact]
    public void AGameBowledBySwipesIsScoredByThePinsCountedAfterEachBallAndEnds()
    {
        using var lane = new LaneFixture(1, 10, beforeLoad: _ => PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f));
        var counted = new List<(int frame, int shot, int pins)>();
        lane.Game.EndOfShot += (_, _) => counted.Add((lane.Mode.GetFrame(), lane.Mode.GetShot(), lane.Pins.GetNumberofHitPins()));
        var spinCamera = SceneObject.Find("SpinControlCamera")!.GetComponent<Camera>()!;
        var control = lane.Hud.spinControl!;

        int ball = 0;
        while (!lane.IsOver)
        {
            Assert.True(ball < 21, "a ten-frame game has at most 21 balls");
            Assert.True(lane.Host.RunUntil(() => lane.Game.CanBallBeThrown() || lane.IsOver, 30), $"ball {ball + 1} could not be thrown");
            if (lane.IsOver) break;
            // the mid-game ad greets the fifth frame: the player closes it before the next swipe
            AdNetwork.For(lane.Host.Runtime).CloseShowing();
            if (AdInterstitialController.instance is { } inHouse && inHouse.IsVisible()) inHouse.CloseAd(null, EventArgs.Empty);
            // the commercial break offered at the eighth frame: declined
            if (lane.Menu.GetCommercialBreakView() is { } offer && offer.IsVisible())
            {
                Assert.True(lane.Host.RunUntil(() => offer.isAnswerable, 5), "the offer never took an answer");
                lane.Menu.ContinueCommercialGold(null, EventArgs.Empty);
                lane.Host.Run(0.5);
            }
            var (slide, aim, spin) = Script[ball++ % Script.Length];
            if (spin != 0f)
            {
                var at = spinCamera.WorldToScreenPoint(control.transform.position + new Vector3(spin * 0.5f, 0f, 0f));
                lane.Pointer(PointerPhase.Down, new Vector2(at.X, at.Y));
                lane.Pointer(PointerPhase.Up, new Vector2(at.X, at.Y));
            }
            int shots = lane.NextShots;
            // slide the ball sideways on its line, then swipe forward and let go
            lane.SwipeFromBall(new Vector2(slide, 0f), new Vector2(0f, 60f), new Vector2(aim - slide, 180f));
            // a shot may run to the catcher's 20 s time-out when the pins are slow to settle, and a strike or
            // spare is replayed after it
            Assert.True(lane.Host.RunUntil(() => lane.NextShots > shots || lane.IsOver, 60), $"ball {ball} never ended");
        }

        output.WriteLine(string.Join(" ", counted.Select(c => $"{c.frame}.{c.shot}:{c.pins}")) + $" = {lane.Sheet.GetScore(1, 10)}");
        Assert.InRange(counted.Count, 11, 21);
        // every ball is on the sheet as the pins counted after it
        foreach (var (frame, shot, pins) in counted)
            Assert.Equal(pins, lane.Sheet.GetFrameData(1, frame)!.pins[shot - 1]);
        Assert.Contains(counted, c => c.pins > 0);
        // the game ended through the game mode's end of game: the final score went to the game-over view
        Assert.Equal(1, lane.EndOfGames);
        Assert.True(lane.Mode.isEndOfGame);
        Assert.Equal(lane.Sheet.GetScore(1, 10), lane.Menu.GetGameScore());
        Assert.False(lane.Hud.IsGameHudShown());
        Assert.Same(lane.Menu.GetGameOverView(), lane.Menu.CurrentView());
        Assert.False(lane.Game.CanBallBeThrown());
    }
}
