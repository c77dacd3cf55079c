using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>Long shots and the snapshot pool; the cushion's own snapshots.</summary>
public class ReplayPoolTests
{
    private readonly ITestOutputHelper output;
    public ReplayPoolTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(4.5f)]
    [InlineData(6f)]
    public void ASlowForcedReplayPlaysEveryTakeWithNoSnapshotOverwritten(float speed)
    {
        using var r = new ReplayLane();
        r.Replay.alwaysShowReplay = true;
        // takes every ball reaches, wherever this one ends up: the standard ones with their trigger at the foul line
        var takes0 = ReplayTakes.Standard().ToList();
        foreach (var take in takes0) take.ballZPosition = -5f;
        r.Replay.replayInfo.Clear();
        r.Replay.replayInfo.AddRange(takes0);
        r.RollStrike(speed);
        r.RunToEndOfCapture();
        var before = r.Snapshots();
        int used = r.Replay.GetPoolUsed();
        var takes = new List<int>();
        var deck = new System.Numerics.Vector3[PinsManager.NUM_PINS];
        Assert.True(r.RunToReplayStart(deck), $"no replay (the ball ended at {r.Lane.Balls.GetBallPosition()})");
        while (r.Replay.isReplay)
        {
            if (takes.Count == 0 || takes[^1] != r.Replay.GetReplayCount()) takes.Add(r.Replay.GetReplayCount());
            r.Step(1);
        }
        var after = r.Snapshots();
        output.WriteLine($"speed {speed}: {r.Replay.GetReplayFrame()} steps captured, {used} records (with the pre-replay ones: {r.Replay.GetPoolHighWater()}) of {r.Replay.GetPoolSize()}");
        Assert.Equal(Enumerable.Range(1, r.Replay.replayInfo.Count), takes);
        Assert.Equal("Ended", string.Join(",", r.ReplayEvents));
        Assert.Equal(before.ball, after.ball);
        Assert.Equal(before.cushion, after.cushion);
        for (int i = 0; i < PinsManager.NUM_PINS; i++) Assert.Equal(before.pins[i], after.pins[i]);
        // every record handed out for this shot is its own: none was handed out twice
        var records = Enumerable.Range(0, PinsManager.NUM_PINS).SelectMany(i => r.Lane.Pins.GetPinReplayData(i))
            .Concat(r.Lane.Balls.GetReplayData()).Concat(BallCushion.instance!.GetReplayData()).ToList();
        Assert.Equal(records.Count, records.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.True(r.Replay.GetPoolHighWater() <= r.Replay.GetPoolSize());
    }

    [Fact]
    public void ACushionTheBallNeverReachesHoldsOneSnapshot()
    {
        using var lane = new LaneFixture(1, 10);
        lane.Bowl(3);
        output.WriteLine($"cushion snapshots: {BallCushion.instance!.GetReplayDataCount()}, last at {BallCushion.instance.GetReplayData()[^1].position}, rest {BallCushion.instance.transform.position}");
        Assert.Equal(1, BallCushion.instance!.GetReplayDataCount());
        Assert.Equal(0, BallCushion.instance.GetReplayData()[0].index);
    }
    [Fact]
    public void ATakeAfterALongerReplayBlendsOnlyBetweenItsOwnShotsSnapshots()
    {
        using var lane = new LaneFixture(1, 10);
        var pins = lane.Pins;
        var pin = pins.GetPin(0)!;
        var spot = pins.GetPinSpot(0);
        // the head pin slides back 1 cm a step while its steps are recorded
        void Record(int steps)
        {
            pins.ClearReplayData();
            for (int n = 0; n < steps; n++)
            {
                pin.SetPosition(spot + new Vector3(0f, 0f, 0.01f * n));
                lane.Host.Step(1);
                pins.StoreReplayData(n);
            }
        }

        // a long shot, played to its last step
        Record(20);
        pins.PreReplay(true, 0);
        for (int n = 0; n < 20; n++) { pins.PlayReplayData(n); lane.Host.Step(1); }

        // a short one: its take opens half way between its first two steps
        Record(3);
        var list = pins.GetPinReplayData(0);
        Assert.Equal(3, list.Count);
        pins.PreReplay(true, 1);
        pins.InterpolateReplayData(0, 1, 1);
        lane.Host.Step(1);
        var expect = Vector3.Lerp(list[0].position, list[1].position, 0.5f);
        Assert.True(Vector3.Distance(expect, pin.GetPosition()) < 1e-4f, $"the pin is at {pin.GetPosition()}, not {expect}");
        pins.RestorePreReplayPins();
    }
}
