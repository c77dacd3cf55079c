using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The end of a shot: the catcher's wait, its way out for a ball that is never caught, and the developer keys.</summary>
public class ShotEndTests
{
    private static LaneFixture Thrown(Action<LaneFixture>? place = null, bool debug = false)
    {
        var lane = new LaneFixture(1, 10, frameTime: 0.02, debug: debug);
        lane.Game.LaunchBall(Vector3.UnitZ, 0.01f, ForceMode.VelocityChange);
        place?.Invoke(lane);
        return lane;
    }

    public static TheoryData<string, Action<LaneFixture>, bool> LostBalls => new()
    {
        // name, where the ball went, whether it is caught at once or only after lying still
        { "stops on the lane", _ => { }, false },
        { "drops off the lane", l => { l.Ball.SetPosition(new Vector3(2.5f, -3f, 9f)); l.Ball.GetRigidbody().useGravity = false; }, true },
    };

    [Theory]
    [MemberData(nameof(LostBalls))]
    public void ABallThatNeverReachesThePitOrTheCatcherEndsTheShotAfterATimeOut(string name, Action<LaneFixture> place, bool atOnce)
    {
        _ = name;
        using var lane = Thrown(place);
        int shots = lane.NextShots;
        var catcher = Catcher.instance!;
        lane.Host.Run(catcher.stoppedBallTimeout - 0.5);
        Assert.Equal(atOnce, catcher._caughtBall);
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > shots, 15), "the game hung");
        Assert.Equal("-||", lane.FrameMarks(0, 0));
        Assert.Equal(2, lane.Mode.GetShot());
    }

    [Fact]
    public void NoTimeOutEndsAShotDuringAReplay()
    {
        using var lane = Thrown();
        var catcher = Catcher.instance!;
        lane.Replay.isReplay = true;
        lane.Host.Run(catcher.stoppedBallTimeout + 2);
        Assert.False(catcher._caughtBall);
        lane.Replay.isReplay = false;
        lane.Host.Run(catcher.stoppedBallTimeout + 0.5);
        Assert.True(catcher._caughtBall);
    }

    [Fact]
    public void AShotThatRunsOnTooLongIsEndedToo()
    {
        using var lane = Thrown();
        var catcher = Catcher.instance!;
        catcher.stoppedBallTimeout = 1000f;
        catcher.shotTimeout = 4f;
        var rb = lane.Ball.GetRigidbody();
        // the ball keeps creeping up the approach and never gets anywhere
        for (int i = 0; i < 250; i++)
        {
            rb.velocity = new Vector3(0f, 0f, 0.2f);
            lane.Host.Step(1);
        }
        Assert.True(catcher._caughtBall);
    }

    [Fact]
    public void TheCatchersDelayAndTheSettledPinsDecideWhenACaughtShotEnds()
    {
        using var lane = Thrown();
        var catcher = Catcher.instance!;
        int ends = lane.EndOfShots;
        catcher.BallCaught();
        lane.Host.Run(catcher.triggerSweepDelay - 0.05);
        Assert.Equal(0f, catcher._turnTimeout);
        // after the delay the rack is polled once a frame and the shot ends on the 25th calm poll in a row
        Assert.True(lane.Host.RunUntil(() => catcher._turnTimeout > 0f, 1));
        lane.Host.Step(23);
        Assert.Equal(ends, lane.EndOfShots);
        lane.Host.Step(1);
        Assert.Equal(ends + 1, lane.EndOfShots);
        // a second catch of the same ball is ignored
        catcher.BallCaught();
        Assert.False(catcher._isDelayTurnEnd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperKeysWorkOnlyWithTheDebugSetting(bool debug)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, debug: debug);
        int launches = 0;
        lane.Game.LaunchBallEvent += (_, _) => launches++;
        lane.Input.InjectKey(KeyCode.T, true);
        lane.Host.Step(1);
        lane.Input.InjectKey(KeyCode.T, false);
        lane.Host.Step(1);
        Assert.Equal(debug ? 1 : 0, launches);
        if (debug) Assert.Equal(lane.Game.debugXPosition, lane.Balls.GetBallPosition().X, 1);

        lane.Input.InjectKey(KeyCode.M, true);
        lane.Host.Step(1);
        Assert.Equal(debug, Catcher.instance!._caughtBall);
    }
}
