/*
 * Plays one strike on a replay lane and writes a timeline of capture, waiting, replay and take
 * changes to the test output, to be read by eye; it checks no results.
 */
using Xunit.Abstractions;
namespace Tenpin.Tests;
public class ReplayProbe
{
    private readonly ITestOutputHelper output;
    public ReplayProbe(ITestOutputHelper o) => output = o;
    [Fact]
    public void Probe()
    {
        using var r = new ReplayLane();
        int shots = r.Lane.NextShots;
        r.RollStrike();
        // Each flag holds the state last written, starting with capture on, so a line appears only
        // when something changes.
        double t = 0; bool cap = true, rep = false, wait = false; int count = 0;
        // Ends when the lane moves on to the next shot, or after 80 s of counted time if it does
        // not.
        while (r.Lane.NextShots == shots && t < 80)
        {
            r.Step(1); t += 0.02;
            if (cap != r.Replay.IsCapturing()) { cap = !cap; output.WriteLine($"{t:0.00} capturing {cap} frames {r.Replay.GetReplayFrame()} end {r.Replay.GetEndFrame()} z {r.Lane.Balls.GetBallPosition().Z}"); }
            if (wait != r.Replay.isWaitingToPlayReplay) { wait = !wait; output.WriteLine($"{t:0.00} waiting {wait} end {r.Replay.GetEndFrame()}"); }
            if (rep != r.Replay.isReplay) { rep = !rep; output.WriteLine($"{t:0.00} replay {rep}"); }
            if (count != r.Replay.GetReplayCount()) { count = r.Replay.GetReplayCount(); output.WriteLine($"{t:0.00} take {count} index {r.Replay.GetPlaybackFrame()} end {r.Replay.GetCurrentEndFrame()}"); }
        }
        output.WriteLine($"{t:0.00} next shot {r.Lane.NextShots} events {string.Join(",", r.Lane.GameEvents)} {string.Join(",", r.ReplayEvents)} pool {r.Replay.GetPoolHighWater()} standing {r.Lane.Pins._standingPins.Count}");
    }
}
