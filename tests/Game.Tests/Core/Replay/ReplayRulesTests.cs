/*
 * Checks when a replay starts, is withheld, is cancelled and gives way to the next shot, by
 * playing shots on a simulated lane and watching its state. A test builds a lane, reads counters
 * such as NextShots or attaches event handlers, then throws or taps and steps the simulation until
 * a condition holds. Baselines and handlers must be in place before the action, since the events
 * fire inside the steps. The curtain, cushion, catcher and similar objects are reached through
 * static instances, so one lane is disposed before the next is built.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>When a replay is due, when it is not, and how a tap stops it.</summary>
public class ReplayRulesTests
{
    /// <summary>
    /// False taps during the countdown; true taps once the shutter has stopped moving and 20 more
    /// steps (0.4 s) of playback have run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapCancelsTheReplayTheShutterClosesOnlyWhenItWasPlayingAndASecondTapIsIgnored(bool duringPlayback)
    {
        using var r = new ReplayLane();
        var lane = r.Lane;
        int shots = lane.NextShots;
        r.RollStrike();
        Assert.True(r.RunUntil(() => r.Replay.isWaitingToPlayReplay, 30), "no replay was armed");
        // Holds the pins as they stand when the replay is armed. In the playback case
        // RunToReplayStart overwrites it before each step, leaving the positions from just before
        // the replay began.
        var pre = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!.GetPosition()).ToArray();
        if (duringPlayback)
        {
            Assert.True(r.RunToReplayStart(pre, 5));
            Assert.True(r.RunUntil(() => !r.Shutter.IsTransitionInProgress(), 5));
            r.Step(20);
        }
        // Read only now, so that a close begun before the tap is not counted against the cancel.
        int closes = r.ShutterCloses;
        var shutAtCancel = TransitionsViewPresenter.SHUTTER_STATE.NONE;
        var errors = new List<float>();
        // the game goes on only once the cancelled replay has put the rack back
        var order = new List<string>();
        lane.Game.NextShot += (_, _) => order.Add("next shot");
        r.Replay.ReplayCancelled += (_, _) =>
        {
            order.Add("cancelled");
            // Has to be read inside the event, because the shutter opens again afterwards, as the
            // last assertion checks.
            shutAtCancel = r.ShutterState;
            // the rack is put back where the replay found it (the pins jump there, the bodies follow in the next step)
            for (int i = 0; i < pre.Length; i++) errors.Add(Vector3.Distance(pre[i], lane.Pins.GetPin(i)!.transform.position));
        };

        // a tap on the lane, then a second one while the replay ends
        var at = new Vector2(400f, 300f);
        lane.Pointer(PointerPhase.Down, at);
        lane.Pointer(PointerPhase.Up, at);
        lane.Pointer(PointerPhase.Down, at);
        lane.Pointer(PointerPhase.Up, at);
        // A direct call on top of the two taps; the single "Cancelled" asserted below shows that
        // the repeated requests raise no second event.
        r.Replay.CancelReplay();
        Assert.True(r.RunUntil(() => !r.Replay.IsOrPendingReplay() && !r.Replay.IsEndingReplay(), 5));

        Assert.Equal("Cancelled", string.Join(",", r.ReplayEvents));
        // In the countdown case no further close begins, yet the shutter is CLOSED at the cancel,
        // so that close was under way before the count was read.
        Assert.Equal(duringPlayback ? closes + 1 : closes, r.ShutterCloses);
        Assert.Equal(TransitionsViewPresenter.SHUTTER_STATE.CLOSED, shutAtCancel);
        // Assert.All passes on an empty list; the event check above is what guarantees that the
        // handler ran and filled it.
        Assert.All(errors, e => Assert.True(e < 0.001f, $"a pin was {e} m from where the replay found it"));
        Assert.True(r.RunUntil(() => lane.NextShots > shots, 10), "the game did not go on after the cancel");
        Assert.Equal(new[] { "cancelled", "next shot" }, order);
        Assert.True(r.RunUntil(() => !r.Shutter.IsTransitionInProgress(), 2));
        Assert.Equal(TransitionsViewPresenter.SHUTTER_STATE.OPEN, r.ShutterState);
    }

    [Fact]
    public void ATapInTheCountdownLetsTheGameGoOnOnlyOnceTheCancelledReplayHasEnded()
    {
        using var r = new ReplayLane();
        var lane = r.Lane;
        int shots = lane.NextShots;
        var order = new List<string>();
        lane.Game.NextShot += (_, _) => order.Add("next shot");
        // The standing count is taken at the moment of the event: 0 means the strike's rack has
        // not yet been replaced by a new one.
        r.Replay.ReplayCancelled += (_, _) => order.Add($"cancelled, {lane.Pins.GetNumStandingPins()} standing");
        r.RollStrike();
        Assert.True(r.RunUntil(() => r.Replay.isWaitingToPlayReplay, 30), "no replay was armed");
        // the cancel's ending waits for the shutter, which is still on its way
        r.Shutter.TransitionShutterOpen();
        var at = new Vector2(400f, 300f);
        lane.Pointer(PointerPhase.Down, at);
        lane.Pointer(PointerPhase.Up, at);
        // Checked without a step in between: the tap itself must put the replay into its ending
        // state.
        Assert.True(r.Replay.IsEndingReplay());
        Assert.True(r.RunUntil(() => lane.NextShots > shots, 10), "the game did not go on after the cancel");
        Assert.Equal(new[] { "cancelled, 0 standing", "next shot" }, order);
        Assert.False(r.Replay.IsOrPendingReplay());
    }

    [Fact]
    public void NoReplayFollowsABallThatLeavesPinsAndNoneRunsInTheTutorial()
    {
        using (var r = new ReplayLane())
        {
            // wide of the pocket: a few pins stay up
            r.Roll(new Vector3(-0.35f, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ - 3f), new Vector3(0f, 0f, 1f), 7f);
            int shots = r.Lane.NextShots;
            bool replayed = false;
            // The condition doubles as a probe that runs before each step, so a replay that came
            // and went before the next shot is still remembered in the flag.
            Assert.True(r.RunUntil(() => { replayed |= r.Replay.IsOrPendingReplay(); return r.Lane.NextShots > shots; }, 40));
            Assert.NotEmpty(r.Lane.Pins._standingPins);
            Assert.DoesNotContain("Spare", r.Lane.GameEvents);
            Assert.False(replayed);
        }
        using (var r = new ReplayLane(Game.GAME_MODE.TUTORIAL))
        {
            int shots = r.Lane.NextShots;
            r.RollStrike();
            // In the tutorial the shot is not even recorded, so there is nothing a replay could
            // play.
            Assert.False(r.Replay.IsCapturing());
            bool replayed = false;
            Assert.True(r.RunUntil(() => { replayed |= r.Replay.IsOrPendingReplay(); return r.Lane.NextShots > shots; }, 40));
            Assert.False(replayed);
            Assert.Empty(r.ReplayEvents);
        }
    }

    [Fact]
    public void AStrikeShortOfTheTakesUsesUpTheDueFlag()
    {
        using var lane = new LaneFixture(1, 10);
        // the fixture's balls are not rolled: the ball never gets down the lane to the takes
        lane.Bowl(10);
        Assert.Contains("Strike", lane.GameEvents);
        Assert.False(lane.Replay.IsOrPendingReplay());
        // Asked after the shot is over: a flag still set here could let a later, ordinary ball be
        // replayed.
        Assert.False(lane.Replay.ShouldShowReplay());
        Assert.True(lane.Hud.IsGameHudShown());
    }

    [Fact]
    public void ASecondStrikeReplaysOnItsOwnSnapshotsAndEveryBodyIsLiveAgainAfterEachReplay()
    {
        using var r = new ReplayLane();
        var lane = r.Lane;
        for (int strike = 0; strike < 2; strike++)
        {
            int shots = lane.NextShots;
            // the second ball is slower, so its lists differ from the first's
            r.RollStrike(strike == 0 ? 8f : 7f);
            r.RunToEndOfCapture();
            // These are value copies taken once the capture is complete, so the comparison below
            // does not depend on the live records.
            var (_, pins, _) = r.Snapshots();
            var deck = new Vector3[PinsManager.NUM_PINS];
            Assert.True(r.RunToReplayStart(deck), $"strike {strike + 1} was not replayed");
            int worst = 0;
            while (r.Replay.isReplay)
            {
                r.Step(1);
                // The step may itself end the replay, after which the ball and pins need no longer
                // be held.
                if (!r.Replay.isReplay) break;
                Assert.True(lane.Ball.IsHeldForReplay(), "the replayed ball is simulated");
                // The playback position counts one ahead of the step on show, hence the minus one.
                int shown = r.Replay.GetPlaybackFrame() - 1;
                for (int i = 0; i < PinsManager.NUM_PINS; i++)
                {
                    var pin = lane.Pins.GetPin(i)!;
                    Assert.True(pin.IsHeldForReplay(), $"replayed pin {i} is simulated");
                    // between two shown steps a pin lies on the segment of its two snapshots
                    var before = pins[i].LastOrDefault(x => x.Index <= shown);
                    var next = pins[i].FirstOrDefault(x => x.Index > shown);
                    // Only neighbouring snapshots are compared. With indices 0, 1, 2, 10 and step
                    // 1 shown, 1 and 2 are checked; at step 5 the pair is 2 and 10 and the pin is
                    // skipped. A missing snapshot comes back as a default value, with Show false
                    // or Index 0, and is skipped too.
                    if (pins[i].Length == 0 || !before.Show || next.Index != before.Index + 1) continue;
                    var seg = next.Position - before.Position;
                    // Projects the pin onto the segment: with snapshots at z 0 and 0.02 and the
                    // pin at 0.005, t is 0.25. Clamping makes a pin beyond either end count as off
                    // the segment, and a pin that did not move gets t = 0 instead of a division by
                    // zero.
                    float t = seg.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(pin.GetPosition() - before.Position, seg) / seg.LengthSquared(), 0f, 1f);
                    if (Vector3.Distance(pin.GetPosition(), before.Position + seg * t) > 1e-4f) worst++;
                }
            }
            Assert.Equal(0, worst);
            Assert.True(r.RunUntil(() => lane.NextShots > shots, 10), "the game did not go on after the replay");
            // Gives the bodies two steps to be released before they are checked.
            r.Step(2);
            Assert.False(lane.Ball.IsHeldForReplay());
            for (int i = 0; i < PinsManager.NUM_PINS; i++) Assert.False(lane.Pins.GetPin(i)!.IsHeldForReplay(), $"pin {i} still held");
        }
        Assert.Equal("Ended,Ended", string.Join(",", r.ReplayEvents));
    }

    [Fact]
    public void AShotThatEndedLateIsReplayedInTakesOfAFewSecondsEach()
    {
        using var r = new ReplayLane();
        // the pins never settle for the catcher: the shot runs on for 18 s before it is ended by hand
        Catcher.instance!.enabled = false;
        Pit.instance!.enabled = false;
        r.RollStrike();
        r.Step(900);
        // With the catcher off, the test drives the replay by hand: close the capture, fix its end
        // frame, then start with no delay.
        r.Replay.EndCapture();
        r.Replay.SetEndFrame();
        r.Replay.PlayReplayDelayed(0);
        var shown = new Dictionary<int, (int first, int last)>();
        int steps = 0;
        Assert.True(r.RunUntil(() =>
        {
            if (r.Replay.isReplay && !r.Shutter.IsTransitionInProgress())
            {
                int take = r.Replay.GetReplayCount(), at = r.Replay.GetPlaybackFrame();
                // Keeps the first position seen and moves the last: a take seen at 40, 41 and 42
                // ends as (40, 42), a span of 2.
                shown[take] = shown.TryGetValue(take, out var s) ? (s.first, at) : (at, at);
                steps++;
            }
            return !r.Replay.IsOrPendingReplay() && !r.Replay.IsEndingReplay();
        }, 60), "the replay did not end");
        Assert.Equal(r.Replay.replayInfo.Count, shown.Count);
        // The lower bound of 1 also rejects a take that stood still.
        Assert.All(shown, t => Assert.InRange(t.Value.last - t.Value.first, 1, ReplayManager.MAX_TAKE_STEPS));
        // three takes at full, half and a third of the speed: no more than six times a take's length
        Assert.InRange(steps, 1, 6 * (ReplayManager.MAX_TAKE_STEPS + 3));
    }

    [Fact]
    public void TheCurtainRestartsPerTakeAndAtTheEndInASecondGameInTheSameAlley()
    {
        using var lane = new LaneFixture(1, 10);
        // The curtain and cushion are fetched once because they outlive the game scene; the replay
        // manager and ball belong to the loop and are looked up again for each game.
        var curtain = PitCurtain.instance!;
        var cushion = BallCushion.instance!;
        for (int game = 0; game < 2; game++)
        {
            if (game == 1)
            {
                // a new game in the same alley: the curtain and the cushion stay, the game scene is built again
                // (behind the loading screen: the first game plays on while it comes up)
                var first = Game.instance;
                lane.Loader.LoadGame(Game.GAME_MODE.TEN_PIN, 1, 10);
                // The state alone could still be the first game's, so the wait also requires a new
                // Game instance.
                Assert.True(lane.Host.RunUntil(() => Game.instance != first && lane.State.gameState == GameStateManager.GAME_STATE.GAME, 10));
                lane.Host.Step(1);
                Assert.Same(curtain, PitCurtain.instance);
            }
            var replay = ReplayManager.instance!;
            replay.replayInfo.Clear();
            // Three takes with consecutive camera states, skipping 0, 1 and 2 frames, all with the
            // same early trigger position.
            for (int t = 0; t < 3; t++)
                replay.replayInfo.Add(new ReplayInfo { ballZPosition = -5f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1 + t, skipNumFrames = t });
            // The ball is declared caught after ten steps and strikes nothing, so the replay has
            // to be forced.
            replay.alwaysShowReplay = true;
            int ended = 0;
            replay.ReplayEnded += (_, _) => ended++;
            // The curtain's count carries over from the first game, so only the difference is
            // compared.
            int resets = curtain.resets;
            Game.instance!.NextShot += (_, _) => { };
            Assert.True(Game.instance!.CanBallBeThrown());
            var ball = BallsManager.instance!;
            ball.GetBall()!.GetRigidbody().position = new Vector3(0f, LaneGeometry.BallRadius, 1f);
            lane.Host.Step(1);
            Game.instance.LaunchBall(Vector3.UnitZ, 3f, ForceMode.VelocityChange);
            lane.Host.Step(10);
            Catcher.instance!.BallCaught();
            Assert.True(lane.Host.RunUntil(() => ended == 1 && !replay.isReplay, 30), $"game {game + 1}: the replay did not end");
            // One restart for each of the three takes and one when the replay ends.
            Assert.Equal(3 + 1, curtain.resets - resets);
            // the cushion joined the new game's next shot exactly once
            int springOffs = 0;
            Game.instance.NextShot += (_, _) => springOffs++;
            Assert.True(lane.Host.RunUntil(() => springOffs > 0, 10));
            // The spring is off right after the step that raised NextShot and on again two steps
            // later, so both checks depend on this exact stepping.
            Assert.False(cushion.IsSpringOn());
            lane.Host.Step(2);
            Assert.True(cushion.IsSpringOn());
        }
    }
}
