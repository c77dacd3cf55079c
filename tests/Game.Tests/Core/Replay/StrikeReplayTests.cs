/*
 * Rolls one strike, steps it through capture and replay, and compares the replayed ball and pins
 * with the captured snapshots. All of this happens in the fixture's constructor, which leaves only
 * maxima, counts and flags for the tests to read. xunit builds a class fixture once, so the tests
 * share that single run, and an assertion failing in the constructor fails them all. The order
 * matters: the snapshots are taken when capture stops, the deck is noted as the replay starts, and
 * the next turn is awaited only after the replay's results are stored.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>One real pocket strike, its capture and its whole replay, watched step by step.</summary>
public sealed class StrikeReplayRecording : IDisposable
{
    public readonly List<string> Log = new();
    public readonly List<string> Faults = new();
    public float MaxShownError, MaxBlendError;
    public int ShownChecks, BlendChecks, PinChecks;
    public int TakesStarted, CurtainResets, TakeCount;
    public int EndOfShotsDuringReplay, ThrowableStepsDuringReplay;
    public bool ScoreChangedDuringReplay, BallPassedPitAgain;
    /// <summary>
    /// Gets one distance per pin whenever the replay ends or is cancelled, so a count of exactly
    /// NUM_PINS also shows that this happened once.
    /// </summary>
    public readonly List<float> PinErrorsAtEnd = new();
    public bool SnapshotsUnchanged;
    public bool FullRackAfterNextShot;
    public int PoolHighWater, PoolSize, CaptureSteps;
    public float CurtainPushedLive, CurtainPushedInReplay;
    public string Events = "";

    public StrikeReplayRecording()
    {
        using var r = new ReplayLane();
        var lane = r.Lane;
        TakeCount = r.Replay.replayInfo.Count;
        int shots = lane.NextShots;
        // how far the curtain's cloth is pushed from where it hangs at rest
        var cloth = PitCurtain.instance!.GetCloth()!;
        // ToArray makes a copy, so the rest shape stays fixed while the cloth moves.
        var hanging = cloth.WorldVertices.ToArray();
        float Pushed()
        {
            var v = cloth.WorldVertices;
            float m = 0f;
            for (int i = 0; i < v.Length; i++) m = Math.Max(m, Vector3.Distance(v[i], hanging[i]));
            return m;
        }
        r.RollStrike();
        while (r.Replay.IsCapturing())
        {
            // Stepping one at a time lets the largest push be caught, since the cloth swings back
            // afterwards.
            r.Step(1);
            CurtainPushedLive = Math.Max(CurtainPushedLive, Pushed());
        }
        CaptureSteps = r.Replay.GetReplayFrame();
        var (ball, pins, cushion) = r.Snapshots();
        // Snapshots can share an index, and ToDictionary throws on a duplicate key, so they are
        // grouped first and the last one of each index wins.
        var ballAt = ball.GroupBy(s => s.Index).ToDictionary(g => g.Key, g => g.Last());

        // the deck as it stands when the replay begins, and the checks of each pin at the end
        var pre = new Vector3[PinsManager.NUM_PINS];
        // at the end the rack is put back where the replay found it (the pins jump there, the bodies follow in the next step)
        void CheckDeck(object? s, EventArgs e)
        {
            for (int i = 0; i < pre.Length; i++) PinErrorsAtEnd.Add(Vector3.Distance(pre[i], lane.Pins.GetPin(i)!.transform.position));
        }
        // Subscribed before the replay starts, and to both ways it can finish, so a cancelled
        // replay is measured too. The handler reads pre, which RunToReplayStart fills in below.
        r.Replay.ReplayEnded += CheckDeck;
        r.Replay.ReplayCancelled += CheckDeck;
        Assert.True(r.RunToReplayStart(pre), "the strike was not replayed");
        // Read when the replay is already running, so the 1 taken off counts the reset made at its
        // start. With 3 takes the difference at the end should be 4: one per take and one at the
        // close.
        int resetsBefore = PitCurtain.instance!.resets - 1;
        int endOfShots = lane.EndOfShots;
        var frame = lane.Sheet.GetFrameData(1, 1)!;
        string score = string.Join(",", frame.pins) + "/" + lane.Sheet.GetFrameData(1, 1)!.score;
        // Cleared here so that a true value after the loop can only have been set during the
        // replay.
        Pit.instance!._ballEnteredPit = false;
        // The replay count is the take's number from 1, hence replayInfo[count - 1] below. k
        // counts the in-between steps since a snapshot was last shown.
        int count = r.Replay.GetReplayCount(), k = 0;
        TakesStarted = count;
        Log.Add($"take 1 from {r.Replay.GetPlaybackFrame()} to {r.Replay.GetCurrentEndFrame()}, end step {r.Replay.GetEndFrame()}");
        while (r.Replay.isReplay)
        {
            // Both are read before the step because the step shows the snapshot the playback frame
            // pointed to beforehand and then moves the frame on.
            int before = r.Replay.GetPlaybackFrame();
            bool moving = r.Shutter.IsTransitionInProgress();
            r.Step(1);
            if (r.Replay.isReplay) CurtainPushedInReplay = Math.Max(CurtainPushedInReplay, Pushed());
            if (lane.Game.CanBallBeThrown()) ThrowableStepsDuringReplay++;
            // Positions are not compared on the step that ends the replay or on one that began
            // with the shutter moving. The curtain and throwable checks above still cover the
            // shutter steps.
            if (!r.Replay.isReplay || moving) continue;
            int now = r.Replay.GetReplayCount();
            // A new take jumps to its own start frame, so before still belongs to the old take and
            // nothing can be compared in this step.
            if (now != count) { count = now; TakesStarted++; k = 0; Log.Add($"take {now} from {r.Replay.GetPlaybackFrame()} to {r.Replay.GetCurrentEndFrame()}"); continue; }
            int after = r.Replay.GetPlaybackFrame();
            var pos = lane.Balls.GetBallPosition();
            if (after == before + 1)
            {
                k = 0;
                if (ballAt.TryGetValue(before, out var shown))
                {
                    MaxShownError = Math.Max(MaxShownError, Vector3.Distance(pos, shown.Position));
                    ShownChecks++;
                }
                for (int i = 0; i < PinsManager.NUM_PINS; i++)
                {
                    // The newest snapshot not later than the shown step applies, so a pin without
                    // one at exactly this index is held to its previous one. Pins that are hidden
                    // or have their colliders off are not compared.
                    var last = pins[i].LastOrDefault(s => s.Index <= before);
                    if (pins[i].Length == 0 || !last.Show || !last.Colliders) continue;
                    var pin = lane.Pins.GetPin(i)!;
                    float e = Vector3.Distance(pin.GetPosition(), last.Position);
                    // A quaternion and its negative are the same turn, so the sign of the dot
                    // product is dropped. The result is 1 - cos(angle / 2), and the limit of 1e-6
                    // allows about 0.16 degrees.
                    float turn = 1f - MathF.Abs(Quaternion.Dot(pin.GetRotation(), last.Rotation));
                    PinChecks++;
                    if (e > 1e-4f || turn > 1e-6f) Faults.Add($"pin {i} at step {before} is {e:0.0000} m / {turn:0.0000000} off its snapshot");
                }
            }
            else if (after == before)
            {
                // The playback frame stood still, so this step lies between snapshot before - 1
                // and snapshot before. With skipNumFrames 3 the expected blends are 1/4, 2/4 and
                // 3/4, and the next step shows the snapshot itself.
                k++;
                int s = r.Replay.replayInfo[count - 1].skipNumFrames;
                if (ballAt.TryGetValue(before - 1, out var a) && ballAt.TryGetValue(before, out var b) && b.Show)
                {
                    var expect = Vector3.Lerp(a.Position, b.Position, k / (float)(s + 1));
                    MaxBlendError = Math.Max(MaxBlendError, Vector3.Distance(pos, expect));
                    BlendChecks++;
                }
            }
        }
        CurtainResets = PitCurtain.instance!.resets - resetsBefore;
        EndOfShotsDuringReplay = lane.EndOfShots - endOfShots;
        var frameAfter = lane.Sheet.GetFrameData(1, 1)!;
        ScoreChangedDuringReplay = score != string.Join(",", frameAfter.pins) + "/" + frameAfter.score;
        BallPassedPitAgain = Pit.instance!._ballEnteredPit;
        var (ball2, pins2, cushion2) = r.Snapshots();
        // Compares the snapshots value by value with those read before the replay, in the same
        // order.
        SnapshotsUnchanged = ball.SequenceEqual(ball2) && cushion.SequenceEqual(cushion2) && pins.Zip(pins2).All(p => p.First.SequenceEqual(p.Second));
        PoolHighWater = r.Replay.GetPoolHighWater();
        PoolSize = r.Replay.GetPoolSize();
        Events = string.Join(",", r.ReplayEvents);

        // the next turn stands a new rack on the spots
        Assert.True(r.RunUntil(() => lane.NextShots > shots, 10), "the game did not go on after the replay");
        r.Step(5);
        // Height is multiplied away, so only the distance across the deck counts, and it must be
        // under 1 cm.
        FullRackAfterNextShot = Enumerable.Range(0, PinsManager.NUM_PINS).All(i =>
            !lane.Pins.IsPinFallen(i) && Vector3.Distance(lane.Pins.GetPin(i)!.GetPosition() * new Vector3(1, 0, 1), lane.Pins.GetPinSpot(i) * new Vector3(1, 0, 1)) < 0.01f);
    }

    /// <summary>
    /// Nothing is left to release: the using in the constructor has already disposed of the lane.
    /// </summary>
    public void Dispose() { }
}

public class StrikeReplayTests : IClassFixture<StrikeReplayRecording>
{
    private readonly StrikeReplayRecording rec;
    private readonly ITestOutputHelper output;

    public StrikeReplayTests(StrikeReplayRecording rec, ITestOutputHelper output)
    {
        this.rec = rec;
        this.output = output;
        // xunit creates this class anew for each test, so every test's output carries these
        // figures.
        output.WriteLine($"curtain pushed {rec.CurtainPushedLive:0.000} m live, {rec.CurtainPushedInReplay:0.000} m in the replay");
        output.WriteLine($"capture {rec.CaptureSteps} steps; pool {rec.PoolHighWater} of {rec.PoolSize}; shown checks {rec.ShownChecks} (max {rec.MaxShownError:0.0000} m), blends {rec.BlendChecks} (max {rec.MaxBlendError:0.0000} m); {string.Join("; ", rec.Log)}");
    }

    [Fact]
    public void EachTakePlaysItsStepsWithTheBallAndPinsAtTheirSnapshotsAndBlendsBetweenThem()
    {
        Assert.Equal(rec.TakeCount, rec.TakesStarted);
        // The maxima start at 0 and would pass if nothing had been compared, so a minimum number
        // of checks is demanded as well.
        Assert.True(rec.ShownChecks > 50, $"only {rec.ShownChecks} shown steps checked");
        Assert.True(rec.BlendChecks > 50, $"only {rec.BlendChecks} in-between steps checked");
        // the replayed bodies are placed, not simulated: nothing they touch shoves them off their recording
        Assert.True(rec.MaxShownError < 1e-4f, $"the ball was {rec.MaxShownError} m off a shown snapshot");
        Assert.True(rec.MaxBlendError < 1e-4f, $"the ball was {rec.MaxBlendError} m off its blend");
        Assert.True(rec.PinChecks > 500, $"only {rec.PinChecks} pin checks");
        Assert.True(rec.Faults.Count == 0, $"{rec.Faults.Count} of {rec.PinChecks} pin placements off their snapshots: {string.Join("; ", rec.Faults.Take(10))}");
    }

    [Fact]
    public void AtTheEndEveryDeckPinIsBackAndTheNextShotHasAFullRack()
    {
        // The events are joined with commas, so a cancel or a second end would change this string.
        Assert.Equal("Ended", rec.Events);
        Assert.Equal(PinsManager.NUM_PINS, rec.PinErrorsAtEnd.Count);
        Assert.All(rec.PinErrorsAtEnd, e => Assert.True(e < 0.001f, $"a pin was {e} m from where the replay found it"));
        Assert.True(rec.FullRackAfterNextShot, "no full rack on the spots after the replay");
    }

    [Fact]
    public void TheReplayedBallEndsNoShotScoresNothingAndNoBallCanBeThrown()
    {
        // Counted from the replay's start to its end, so the end of the live shot is not included.
        Assert.Equal(0, rec.EndOfShotsDuringReplay);
        Assert.False(rec.ScoreChangedDuringReplay);
        Assert.Equal(0, rec.ThrowableStepsDuringReplay);
    }

    [Fact]
    public void NoSnapshotIsOverwrittenAndTheCurtainRestartsPerTakeAndAtTheEnd()
    {
        Assert.True(rec.SnapshotsUnchanged, "a snapshot of the shot changed while it was replayed");
        Assert.True(rec.PoolHighWater <= rec.PoolSize);
        Assert.Equal(rec.TakeCount + 1, rec.CurtainResets);
        // the ball and the pins flying into the pit push the cloth back, live and again in the replay
        Assert.True(rec.CurtainPushedLive > 0.05f, $"the curtain moved {rec.CurtainPushedLive} m in the shot");
        Assert.True(rec.CurtainPushedInReplay > 0.05f, $"the curtain moved {rec.CurtainPushedInReplay} m in the replay");
    }
}
