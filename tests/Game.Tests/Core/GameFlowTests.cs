
/*
 * Checks the order in which a game is loaded, set up and played, the tutorial's differences from a
 * normal game, and how spin and replays are reset or armed. Most tests use LaneFixture, which
 * hands back a lane ready to bowl on; the two loading tests drive HeadlessHost from the boot scene
 * to watch the states in between. Sequences are tested by subscribing to events, recording what
 * each handler sees at that moment, and comparing the list afterwards.
 */
namespace Tenpin.Tests;

/// <summary>The game root's start, set-up and turn sequence, and the tutorial's rules.</summary>
public class GameFlowTests
{
    [Fact]
    public void TheGameIsSetUpOnceBothTheBallAndThePinsAreReady()
    {
        using var lane = new LaneFixture(3, 5);
        Assert.True(lane.Pins.isReady && lane.Balls.isReady);
        Assert.Equal(GameStateManager.GAME_STATE.GAME, lane.State.gameState);
        Assert.Equal((1, 1, 1), (lane.Mode.GetPlayer(), lane.Mode.GetFrame(), lane.Mode.GetShot()));
        Assert.Equal(3, lane.Sheet.numPlayers);
        // The sheet holds two more than the frames asked for: 5 gives 7 here, and 10 gives 12 in
        // the test of managers that are ready early.
        Assert.Equal(7, lane.Sheet.numFrames);
        Assert.Equal(10, lane.Pins.GetNumStandingPins());
        Assert.Equal(1, lane.Hud.GetFrameShot());
        Assert.False(lane.Replay.disableReplays);
    }

    [Fact]
    public void TheLoaderMovesThroughLoadAndSetUpBeforePlayBegins()
    {
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        ShellRun.WaitForFrontEnd(host);
        var loader = LoadManager.instance!;
        var state = GameStateManager.instance!;
        // Filled from two places: the polling below adds LOAD, and the GameLoaded handler adds the
        // state it finds. The comparison therefore also proves that GameLoaded came after LOAD was
        // seen and before play began.
        var seen = new List<GameStateManager.GAME_STATE>();
        string? startText = null;
        // StartOfGame belongs to the game root, which the load itself creates, so it can only be
        // subscribed to from here. The bowler's name arriving in startText shows that the event
        // fires after GameLoaded.
        loader.GameLoaded += (_, _) =>
        {
            seen.Add(state.gameState);
            Game.instance!.StartOfGame += (_, e) => startText = e.Value;
        };
        loader.LoadGame10Pin(2, 10);
        Assert.True(host.RunUntil(() => state.gameState == GameStateManager.GAME_STATE.LOAD, 5));
        seen.Add(state.gameState);
        Assert.True(host.RunUntil(() => state.gameState == GameStateManager.GAME_STATE.GAME, 5));
        Assert.Equal(new[] { GameStateManager.GAME_STATE.LOAD, GameStateManager.GAME_STATE.GAME_SETUP }, seen);
        Assert.Equal("Player 1", startText);
        Assert.IsType<GameModeTenPin>(GameMode.instance);
        // the standard alley was loaded for the game, with the ball and the pins built before the game heard of it
        Assert.True(Environment.instance);
        Assert.Equal(Environment.THEME.STANDARD, loader.currentTheme);
        Assert.NotNull(BallsManager.instance!.GetBall());
        Assert.Equal(20, PinsAssetsManager.instance!.GetTotalAlleyPinCount());
        Assert.All(PinsAssetsManager.instance.GetGamePins(), p => Assert.True(p));
    }

    [Fact]
    public void BothManagersReadyWhenTheRootStartsSetsTheGameUpAtOnce()
    {
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        ShellRun.WaitForFrontEnd(host);
        var loader = LoadManager.instance!;
        var state = GameStateManager.instance!;
        // the managers come with the game assets; the game scene is not there yet
        host.Runtime.Scenes.Register(Constants.SCENE_GAME, _ => { });
        // Replaces the assets scene that RegisterAll set up, adding the managers to it. With the
        // game scene registered as empty, both managers can become ready while no Game exists to
        // hear of it.
        host.Runtime.Scenes.Register(Constants.SCENE_GAME_ASSETS, s =>
        {
            GameScenes.BuildGameAssets(s);
            new SceneObject("PinsManager").AddComponent<PinsManager>();
            new SceneObject("BallsManager").AddComponent<BallsManager>();
            new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        });
        loader.LoadGame10Pin(1, 10);
        Assert.True(host.RunUntil(() => state.gameState == GameStateManager.GAME_STATE.GAME_SETUP, 5));
        Assert.True(PinsManager.instance!.isReady && BallsManager.instance!.isReady);
        // One more step shows that ready managers alone do not start play: the state stays in
        // set-up until a game root appears.
        host.Step();
        Assert.Equal(GameStateManager.GAME_STATE.GAME_SETUP, state.gameState);

        // The managers are ready by now, so a root that only waited for them to become ready would
        // wait for ever. It has to look at their state when it starts.
        host.Runtime.Build(() => new SceneObject(Constants.SCENE_GAME).AddComponent<Game>());
        // play starts once the loader has cleaned up after the load
        Assert.True(host.RunUntil(() => state.gameState == GameStateManager.GAME_STATE.GAME, 0.2));
        Assert.Equal(10, PinsManager.instance.GetNumStandingPins());
        Assert.Equal(12, ScoreManager.instance!.numFrames);
    }

    [Fact]
    public void TheNextTurnStandsTheRackThenMovesToTheNextBowlerAndAnnouncesThem()
    {
        using var lane = new LaneFixture(2, 10);
        // Each handler notes the pins standing when it is called. The balls 4 and 3 leave three
        // pins up, so reading 10 means the rack was reset before the event got here. With two
        // bowlers the turn passes to bowler 2 within frame 1, hence 2/1.
        var order = new List<string>();
        lane.Game.NextTurn += (_, _) => order.Add($"NextTurn pins {lane.Pins.GetNumStandingPins()}");
        lane.Game.FrameUpdate += (_, e) => order.Add($"FrameUpdate {e.Value1}/{e.Value2} pins {lane.Pins.GetNumStandingPins()}");
        lane.Game.NextShot += (_, _) => order.Add($"NextShot {lane.Mode.GetShot()}");
        lane.Bowl(4);
        lane.Bowl(3);
        // the root hears NextTurn before this later subscriber: the rack is up before the next bowler is announced
        Assert.Equal(new[] { "NextShot 2", "FrameUpdate 2/1 pins 10", "NextTurn pins 10", "NextShot 1" }, order);
    }

    [Fact]
    public void TheTutorialEndsEveryTurnAfterOneBallKeepsNoScoreAndNeverEnds()
    {
        using var lane = new LaneFixture(1, 1, mode: Game.GAME_MODE.TUTORIAL);
        Assert.IsType<GameModeTenPinTutorial>(lane.Mode);
        Assert.True(lane.Replay.disableReplays);
        Assert.True(lane.Alley.AreBumpersEnabled());
        int endOfShots = 0, endOfTurns = 0;
        lane.Game.EndOfShot += (_, _) => endOfShots++;
        lane.Game.EndOfTurn += (_, _) => endOfTurns++;

        // Strikes and fours alternate, so the checks below cover both a cleared rack and pins left
        // standing; in a normal game a four would be followed by a second shot.
        for (int i = 0; i < 6; i++) lane.Bowl(i % 2 == 0 ? 10 : 4);

        // Every ball is recorded at the same place, since neither bowler, frame nor shot moves on.
        // Each one raises EndOfTurn and gets a reset sweep, and EndOfShot is not raised at all.
        Assert.All(lane.BallsBowled, b => Assert.Equal(new BallAt(1, 1, 1), b));
        Assert.Equal(0, endOfShots);
        Assert.Equal(6, endOfTurns);
        Assert.Equal(Enumerable.Repeat(PinsSweeper.SWEEP_RESET_TRIGGER, 6), lane.SweepKinds);
        Assert.Empty(lane.Marks);
        Assert.Empty(lane.Totals);
        Assert.False(lane.IsOver);
        Assert.Equal(0, lane.Mode.GetFramesPlayed());
    }

    [Fact]
    public void ASpinIsStoredForTheNextThrowAndClearedByEveryReset()
    {
        using var lane = new LaneFixture(1, 10);
        var spins = new List<float>();
        lane.Game.SpinUpdate += (_, e) => spins.Add(e.Value);
        lane.Game.SetSpin(-0.4f);
        Assert.Equal(-0.4f, lane.Game.GetSpin());
        // A strike finishes the turn with a single ball, which is enough to bring on the resets.
        lane.Bowl(10);
        Assert.Equal(0f, lane.Game.GetSpin());
        // the spin control's resets and the root's own reset each store nothing again
        Assert.Equal(-0.4f, spins[0]);
        // Needed because Assert.All passes on an empty sequence: without it, a spin that was never
        // cleared through SpinUpdate would go unnoticed.
        Assert.True(spins.Count > 1);
        Assert.All(spins.Skip(1), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AStrikeOrSpareArmsAReplayWhenTheBallWentFarEnoughOtherwiseTheHudComesBack()
    {
        using var lane = new LaneFixture(1, 10);
        // Hidden first, so that finding it shown afterwards can only come from the shot that
        // follows.
        lane.Hud.ShowGameHud(false, true);
        lane.Bowl(3);
        Assert.True(lane.Hud.IsGameHudShown());

        // a take the ball always reaches: the next strike is due for a replay
        lane.Replay.replayInfo.Clear();
        lane.Replay.replayInfo.Add(new ReplayInfo { ballZPosition = -1f });
        lane.Hud.ShowGameHud(false, true);
        // The replay steps are called by hand instead of bowling a strike: start a capture, report
        // the strike, close the capture, then ask whether a replay is due. The HUD stays hidden
        // when one is armed.
        lane.Replay.CaptureReplay();
        lane.Game.TriggerStrikeEvent(0);
        lane.Replay.EndCapture();
        lane.Game.ReplayAvailable(false);
        Assert.True(lane.Replay.isWaitingToPlayReplay);
        Assert.Equal(3, lane.Replay.GetReplayDelaySteps());
        Assert.False(lane.Hud.IsGameHudShown());
        // asking took the due flag: the next shot brings the HUD back
        lane.Replay.CancelReplayDelayed();
        lane.Game.ReplayAvailable(false);
        Assert.True(lane.Hud.IsGameHudShown());

        // with replays off nothing changes, not even the HUD
        lane.Replay.disableReplays = true;
        // The HUD is hidden again because the previous check left it showing; otherwise the last
        // assertion could not tell whether ReplayAvailable had left it alone.
        lane.Hud.ShowGameHud(false, true);
        lane.Game.TriggerStrikeEvent(0);
        lane.Game.ReplayAvailable(false);
        Assert.False(lane.Replay.isWaitingToPlayReplay);
        Assert.False(lane.Hud.IsGameHudShown());
    }
}
