using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>The end of a shot: the catcher's wait, its way out for a ball that is never caught, and the developer keys.</summary>
public class ShotEndTests
{
    private readonly ITestOutputHelper output;
    public ShotEndTests(ITestOutputHelper output) => this.output = output;

    // the realism grid in the standard hall, and a coarser one in the alleys whose pins lie where the ball left them (no pin setter)
    private static IEnumerable<ThrowSpec> ShotGrid() => ThrowGrid.All().Concat(
        from theme in new[] { Environment.THEME.PIRATE, Environment.THEME.CANDY }
        from v in new[] { 6f, 8f } from spin in new[] { -1f, 0f, 1f } from board in new[] { 16f, 18f, 20f }
        select new ThrowSpec(v, spin, board, Theme: theme));

    /// <summary>
    /// Thrown through the game from the start line, every shot ends (the catcher's count) within a few seconds of
    /// its pins coming to rest as a player sees them (or before, while a pin still rolls about), and the ball is
    /// back in hand within 10 s of reaching the pins; a pin rolling on the deck or rocking in a gutter does not hold it up.
    /// </summary>
    [Fact]
    public void EveryShotEndsSoonAfterItsPinsRestAndTheBallIsBackWithinTenSecondsOfThePins()
    {
        var records = ThrowLab.RunAll(ShotGrid().ToList());
        output.WriteLine("longest, from the pins to the ball in hand: throw | leave | at the pins | at rest | shot end | in hand (s from the launch) | last to move");
        foreach (var r in records.OrderByDescending(r => r.InHand - r.AtPins).Take(12))
            output.WriteLine(FormattableString.Invariant(
                $"{r.Spec} | {r.Leave} | {r.AtPins:0.00} | {r.PinsAtRest:0.00} | {r.ShotEnded:0.00} | {r.InHand:0.00} ({r.InHand - r.AtPins:0.00} after the pins) | {r.LastMoving}"));
        var faults = new List<string>();
        foreach (var r in records)
        {
            // a few seconds: the ball's 3 s in the pit, the catcher's delay and its count of calm frames
            if (!(r.ShotEnded - r.PinsAtRest <= 5.0)) faults.Add($"{r.Spec}: the shot ended {r.ShotEnded - r.PinsAtRest:0.00} s after its pins came to rest");
            if (!(r.InHand - r.AtPins <= 10.0)) faults.Add($"{r.Spec}: the ball was back {r.InHand - r.AtPins:0.00} s after reaching the pins ({r.LastMoving})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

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
