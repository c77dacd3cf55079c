/*
 * Drives the pause menu and the dialogs behind it on a running lane and checks what each way out
 * leaves behind. Each test builds its own lane with MenuLane.Lane, opens a view through the HUD,
 * the back key or the menu controller, and answers it with clicks, Escape or direct calls. It then
 * compares the current view, the stored PlayerPrefs, the alley and the events raised. Settle has
 * to run between steps wherever a panel is still sliding, because the current view changes at once
 * while visibility follows later. Launches and the Closed record are the shared measures: throws
 * counted during an action, and the whole state after the menu closes.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The pause menu over the running game, on the real scenes by pointer and key events: what it keeps
/// from the lane, its dialogs' ways out, its sliders, its switches and the leaderboard warning.
/// </summary>
public class PauseMenuTests
{
    /// <summary>
    /// The one path handed to SwipeFromBall, x fixed at 0 and y rising from 60 to 240, so swipes
    /// expected to launch nothing and swipes expected to launch differ only in the state of the
    /// menu.
    /// </summary>
    private static readonly Vector2[] Throw = { new(0, 60), new(0, 240) };

    /// <summary>
    /// Counts how often the game raises LaunchBallEvent while the action runs. The handler is taken
    /// off whatever lane.Game returns afterwards, so the action must not replace the game.
    /// </summary>
    private static int Launches(LaneFixture lane, Action act)
    {
        int n = 0;
        EventHandler count = (_, _) => n++;
        lane.Game.LaunchBallEvent += count;
        act();
        lane.Game.LaunchBallEvent -= count;
        return n;
    }

    /// <summary>
    /// Runs a drag across the opening of the menu, then a full swipe behind it, then the same swipe
    /// after Resume, which must count 0, 0 and 1 launches.
    /// </summary>
    [Theory]
    [InlineData("the HUD's pause button")]
    [InlineData("the back key")]
    public void WhileThePauseMenuIsUpTheLaneTakesNoThrowAndTheGameRunsOnAndResumeGivesTheThrowBack(string how)
    {
        using var lane = MenuLane.Lane(1, 10);
        var menu = lane.Menu;
        var pause = menu.GetPauseView()!;

        // a drag in progress when the menu opens ends without a throw
        var from = lane.BallOnScreen();
        // The drag climbs 15, 30, 45 and 60 above the ball, the menu opens, and the same pointer
        // goes on from 90 to 240 and lets go at 300. Without the menu in between this would be one
        // continuous upward throw, so a count of 0 shows that opening the menu cancels a drag
        // already begun.
        int launched = Launches(lane, () =>
        {
            lane.Pointer(PointerPhase.Down, from);
            for (int i = 1; i <= 4; i++) lane.Pointer(PointerPhase.Drag, from + new Vector2(0f, 15f * i));
            if (how == "the back key") lane.BackKey();
            else lane.Hud.PauseGame(null, EventArgs.Empty);
            for (int i = 1; i <= 6; i++) lane.Pointer(PointerPhase.Drag, from + new Vector2(0f, 60f + 30f * i));
            lane.Pointer(PointerPhase.Up, from + new Vector2(0f, 300f));
        });
        Assert.Equal(0, launched);
        Assert.Same(pause, menu.CurrentView());
        Assert.False(lane.Throw.IsBallControlInput());

        // a swipe behind the menu launches nothing, and the clock runs on
        float before = Time.time;
        // Settle runs 0.8 seconds by default, which is why the clock check below asks for just
        // over 0.7; the time scale of 1 confirms that the menu does not stop time.
        lane.Settle();
        Assert.Equal(0, Launches(lane, () => lane.SwipeFromBall(Throw)));
        Assert.True(Time.time - before > 0.7f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(pause.IsVisible());

        lane.Click(pause.ResumeButton!);
        // The click's own frame clears the current view, but the panel counts as hidden only once
        // its slide has ended, hence the Settle before the visibility check.
        Assert.Null(menu.CurrentView());
        lane.Settle();
        Assert.False(pause.IsVisible());
        // Waits until the ball may be thrown and no ball input is active; a swipe made earlier
        // could be ignored and give 0 for the wrong reason.
        Assert.True(lane.Host.RunUntil(() => lane.Game.CanBallBeThrown() && !lane.Throw.IsBallControlInput(), 5));
        Assert.Equal(1, Launches(lane, () => lane.SwipeFromBall(Throw)));
    }

    public static TheoryData<string, string, string> DialogWays => new()
    {
        // the pause button, then on its dialog: how it is left; where that ends
        { "RestartButton", "Back", "pause" },
        { "RestartButton", "Escape", "pause" },
        { "RestartButton", "Confirm", "new game" },
        { "MainMenuButton", "Back", "pause" },
        { "MainMenuButton", "Escape", "pause" },
        { "MainMenuButton", "Confirm", "front end" },
    };

    /// <summary>
    /// Each row opens one of the two dialogs from the pause menu, answers it and follows where that
    /// leads. Any answer other than Back or Escape is taken as Confirm, and any end other than
    /// pause or new game as the front end.
    /// </summary>
    [Theory]
    [MemberData(nameof(DialogWays))]
    public void RestartAndMainMenuAskFirstAndTheirDialogsLeadBackOrOn(string button, string answer, string endsOn)
    {
        using var lane = MenuLane.Lane(1, 3);
        var menu = lane.Menu;
        var pause = menu.GetPauseView()!;
        // Rolls of 4 and 3 leave an open first frame, so the game stands in frame 2. A later
        // reading of frame 1 can then only come from a game started afresh.
        lane.Bowl(4);
        lane.Bowl(3);
        Assert.Equal(2, lane.Mode.GetFrame());
        // a slowed clock (a replay's slow motion) is put right by the way out
        TimeScaling.SetTimeScale(0.25f);
        lane.Hud.PauseGame(null, EventArgs.Empty);
        lane.Settle();
        var dialog = button == "RestartButton" ? menu.GetConfirmationRestartView()! : menu.GetConfirmationMainMenuView()!;
        lane.Click(button == "RestartButton" ? pause.RestartButton! : pause.MainMenuButton!);
        Assert.Same(dialog, menu.CurrentView());
        lane.Settle();

        // Kept so that the wait for a new game can tell the replacement from this one, as
        // Game.instance may still be the old object for some frames after Confirm.
        var game = lane.Game;
        switch (answer)
        {
            // The second click lands one frame later, while the dialog is on its way out, and must
            // neither repeat the answer nor press something on the pause menu behind it.
            case "Back": lane.DoubleClick(dialog.BackButton!); break;
            case "Escape": lane.BackKey(); break;
            default: lane.DoubleClick(dialog.ConfirmButton!); break;
        }

        switch (endsOn)
        {
            case "pause":
                Assert.Same(pause, menu.CurrentView());
                lane.Settle();
                Assert.True(pause.IsVisible());
                Assert.False(dialog.IsVisible());
                // its switches answer again
                using (var events = new MenuLane.Events())
                {
                    // One click must turn the particles off and store 0. The read falls back to 1,
                    // so a click that wrote nothing fails the check.
                    lane.Click(pause.ToggleParticleFX!);
                    Assert.Equal(0, PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON, 1));
                }
                break;
            case "new game":
                Assert.True(lane.Host.RunUntil(() => Game.instance is { } g && g != game && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 15));
                Assert.Equal(1, GameMode.instance!.GetFrame());
                // Asks the controller through its instance, because the menu variable above
                // belongs to the game that was replaced.
                Assert.Null(GameMenuController.instance!.CurrentView());
                Assert.Equal(1f, Time.timeScale);
                break;
            default:
                Assert.True(lane.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE, 15));
                Assert.Null(Game.instance);
                Assert.Null(GameMenuController.instance);
                Assert.Equal(1f, Time.timeScale);
                break;
        }
    }

    [Theory]
    [InlineData("Back")]
    [InlineData("Escape")]
    [InlineData("Confirm")]
    public void TheShopDialogOverTheGameReturnsToItOrLeavesForTheFrontEnd(string answer)
    {
        using var lane = MenuLane.Lane(1, 3);
        var menu = lane.Menu;
        var shop = menu.GetConfirmationView()!;
        // Holds the leaderboard controller itself, not a view, to compare with the one in place
        // after leaving for the front end.
        var warning = menu.GetLeaderboardController();
        // as the currency bar's tab opens it over the game
        menu.RemoveToggles();
        menu.GetNextView(shop);
        lane.Settle();
        Assert.True(shop.IsVisible());
        if (answer == "Escape") lane.BackKey();
        else lane.DoubleClick(answer == "Back" ? shop.BackButton! : shop.ConfirmButton!);
        if (answer != "Confirm")
        {
            Assert.Null(menu.CurrentView());
            // No swipe is made here: the double click on Back, or the Escape, must not itself turn
            // into a throw while the dialog slides away. The next swipe must launch exactly once.
            Assert.Equal(0, Launches(lane, () => { lane.Settle(); }));
            Assert.Equal(1, Launches(lane, () => lane.SwipeFromBall(Throw)));
            return;
        }
        Assert.True(lane.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && FE.instance is not null, 15));
        // the game's menu went with its own leaderboard controller
        Assert.Null(GameMenuController.instance);
        Assert.NotSame(warning, LeaderboardController.instance);
    }

    /// <summary>
    /// A blip depends on crossing a tenth, not on the distance moved. From 0.55 to 0.58 both ends
    /// lie between 0.5 and 0.6, so it is silent; 0.58 to 0.61 passes 0.6 upwards and 0.61 to 0.59
    /// passes it downwards, each with its own clip. From 0.30 to 0.10 more than one tenth is
    /// covered, yet only one clip starts.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0.58f, "")]
    [InlineData(0.58f, 0.61f, "menu_selectSmall")]
    [InlineData(0.61f, 0.59f, "menu_returnSmall")]
    [InlineData(0.30f, 0.10f, "menu_returnSmall")]
    public void TheSoundSliderBlipsAtEachTenthItCrossesAndStoresTheVolume(float from, float to, string blip)
    {
        using var lane = MenuLane.Lane(1, 3);
        var menu = lane.Menu;
        SFXManager.instance!.SetMasterVolume(from);
        var heard = MenuLane.SoundsOf(() => menu.AdjustSFXVolume(to));
        Assert.Equal(blip.Length == 0 ? Array.Empty<string>() : new[] { blip }, heard);
        Assert.Equal(to, SFXManager.instance.GetMasterVolume(), 5);
        Assert.Equal(to, PlayerPrefs.GetFloat(Constants.SFX_VOLUME), 5);
    }

    [Fact]
    public void EveryChangeOfTheShotSensitivityBlipsAndStoresTheSliderShareOfItsMaximum()
    {
        using var lane = MenuLane.Lane(1, 3);
        var slider = lane.Menu.GetPauseView()!.ShotSensitivity!;
        // Starting from a stored 0.5, the move to 0.8 is a rise and the move to 0.2 a fall, which
        // picks the two different clips.
        PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f);
        Assert.Equal(new[] { "menu_selectSmall" }, MenuLane.SoundsOf(() => slider.SetSliderValue(slider.GetMaxValue() * 0.8f)));
        Assert.Equal(new[] { "menu_returnSmall" }, MenuLane.SoundsOf(() => slider.SetSliderValue(slider.GetMaxValue() * 0.2f)));
        Assert.Equal(0.2f, PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL), 4);
        // The stored share scales the throw linearly from 0.7 at 0 to 1.3 at 1, so 0.2 must give
        // 0.82.
        Assert.Equal(0.7f + 0.6f * 0.2f, lane.Throw.GetShotSensitivityMultiplier(), 4);
    }

    public static TheoryData<int, int, bool, bool, string> BumperSwitches => new()
    {
        // players, frames, bumpers on at the start, answer of the warning (none when none opens) → end
        { 1, 10, false, true, "Continue" },
        { 1, 10, false, true, "Back" },
        { 1, 10, false, true, "Escape" },
        { 2, 10, false, false, "" },   // several bowlers: taken at once, and the leaderboards are lost
        { 1, 5, false, false, "" },    // a game that does not count: taken at once
    };

    /// <summary>
    /// Follows one click on the bumpers switch through three stages: the switch itself, the stored
    /// setting once any warning is answered, and the alley after Resume. The warning is expected
    /// only for a single bowler in a game that still counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BumperSwitches))]
    public void SwitchingBumpersOnInAGameThatCountsAsksFirstAndOnlyResumeMovesTheAlleysBumpers(int players, int frames, bool startOn, bool warns, string answer)
    {
        using var lane = MenuLane.Lane(players, frames, l => PlayerPrefs.SetInt(Constants.BUMPERS_ON, startOn ? 1 : 0));
        var menu = lane.Menu;
        var pause = menu.GetPauseView()!;
        var warning = menu.GetLeaderboardController().GetLeaderboardView()!;
        bool eligibleBefore = menu.IsEligibleForLeaderboards();
        // Frames alone decide this here, because every row starts with the bumpers off and a
        // two-bowler game of ten frames counts as well.
        Assert.Equal(frames == 10, eligibleBefore);
        using var events = new MenuLane.Events();

        lane.Hud.PauseGame(null, EventArgs.Empty);
        lane.Settle();
        lane.Click(pause.Bumpers!);
        Assert.True(pause.Bumpers!.IsOn());
        if (warns)
        {
            Assert.Same(warning, menu.CurrentView());
            // While the warning is open the switch already shows on, but neither the setting nor
            // the analytics may have followed; both wait for Continue.
            Assert.Equal(0, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
            Assert.Empty(events.All);
            lane.Settle();
            if (answer == "Continue") lane.DoubleClick(warning.ContinueButton!);
            else if (answer == "Back") lane.DoubleClick(warning.BackButton!);
            else lane.BackKey();
            Assert.Same(pause, menu.CurrentView());
        }
        // The bumpers end up on when no warning came or it was accepted: the two-bowler row gives
        // true, Continue gives true, Back and Escape give false.
        bool on = !warns || answer == "Continue";
        Assert.Equal(on ? 1 : 0, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
        Assert.Equal(on, pause.Bumpers.IsOn());
        Assert.Equal(on ? Constants.ON : Constants.OFF, pause.Bumpers.GetComponent<Animator>()!.GetCurrentStateName());
        // Eligibility survives only if it was there and the bumpers stayed off. Ten frames with
        // Back keeps it, ten frames with Continue loses it, and the five-frame game never had it.
        Assert.Equal(!on && eligibleBefore, menu.IsEligibleForLeaderboards());
        // Turning the switch back off after Back or Escape must raise no event of its own, so the
        // list is compared whole.
        Assert.Equal(on ? new[] { "pause_bumpers_enable" } : Array.Empty<string>(), events.All.Where(e => e.Contains("bumpers")).ToArray());
        // the alley's bumpers wait for Resume
        Assert.False(lane.Alley.AreBumpersEnabled());
        lane.Settle();
        lane.Click(pause.ResumeButton!);
        Assert.Equal(on, lane.Alley.AreBumpersEnabled());
    }

    /// <summary>What closing the pause menu left: the lane's bumpers and the setting, the leaderboards, the menu, its sounds and screens.</summary>
    private sealed record Closed(bool LaneBumpers, int Setting, bool Eligible, bool MenuOpen, bool CurrencyBar, bool SwitchesAnswer, string Sounds, string Screens);

    public static TheoryData<string, int, int, bool, string> Closings => new()
    {
        // what was done in the menu: players, frames, bumpers on at the start, the leaderboard warning's answer (none when none opens)
        { "bumpers switched on in a two-bowler game", 2, 10, false, "" },
        { "bumpers switched off", 1, 5, true, "" },
        { "bumpers switched on past the leaderboard warning", 1, 10, false, "Continue" },
        { "bumpers kept off at the leaderboard warning", 1, 10, false, "Back" },
    };

    /// <summary>
    /// Plays each case twice on separate lanes, closing once with Resume and once with Escape, and
    /// requires equal records. It then checks the Escape record against expected values, so that
    /// two equally wrong results cannot pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void EscapeOnThePauseMenuResumesTheGameAsResumeDoes(string name, int players, int frames, bool startOn, string answer)
    {
        // The name only labels the row in the test results.
        _ = name;
        Closed Close(string how)
        {
            using var lane = MenuLane.Lane(players, frames, l => PlayerPrefs.SetInt(Constants.BUMPERS_ON, startOn ? 1 : 0));
            var menu = lane.Menu;
            var pause = menu.GetPauseView()!;
            Assert.Equal(startOn, lane.Alley.AreBumpersEnabled());
            lane.Hud.PauseGame(null, EventArgs.Empty);
            lane.Settle();
            lane.Click(pause.Bumpers!);
            if (answer != "")
            {
                // The warning has to finish sliding in first, since a click is aimed at the
                // button's rectangle at that moment.
                lane.Settle();
                var warning = menu.GetLeaderboardController().GetLeaderboardView()!;
                lane.DoubleClick(answer == "Continue" ? warning.ContinueButton! : warning.BackButton!);
                Assert.Same(pause, menu.CurrentView());
            }
            lane.Settle();
            var screens = new List<string>();
            var before = Analytics.listener;
            // Analytics.listener is static and shared, so this recorder of screen names is put
            // back in the finally block even if closing the menu throws.
            Analytics.listener = (kind, screen) => { if (kind == nameof(Analytics.TrackScreen)) screens.Add(screen); };
            string[] sounds;
            try
            {
                // one frame each, so the same short sounds are still heard
                sounds = MenuLane.SoundsOf(() =>
                {
                    if (how == "Escape")
                    {
                        // Only the press is sent here, with one step, to match the single frame of
                        // Click; BackKey would step twice. The release follows after the sounds
                        // are collected.
                        lane.Input.InjectKey(KeyCode.Escape, true);
                        lane.Host.Step();
                    }
                    else lane.Click(pause.ResumeButton!);
                });
            }
            finally { Analytics.listener = before; }
            lane.Input.InjectKey(KeyCode.Escape, false);
            lane.Settle(1.5);
            // Read before the switch is flipped below, so that a difference afterwards can only
            // mean the closed menu still handles its switches.
            int setting = PlayerPrefs.GetInt(Constants.BUMPERS_ON);
            // a switch of the closed menu changes nothing
            pause.Bumpers!.SetIsOn(!pause.Bumpers.IsOn());
            bool answers = PlayerPrefs.GetInt(Constants.BUMPERS_ON) != setting;
            // Records compare member by member, so sounds and screens are joined into strings;
            // arrays would compare by reference and never match. The sounds are sorted because the
            // voice a clip lands in does not matter, while the screens keep their order.
            return new Closed(lane.Alley.AreBumpersEnabled(), setting, menu.IsEligibleForLeaderboards(), menu.CurrentView() is not null,
                CurrencyBarController.instance!.isShown, answers, string.Join(",", sounds.Order()), string.Join(",", screens));
        }

        var byResume = Close("Resume");
        var byEscape = Close("Escape");
        Assert.Equal(byResume, byEscape);
        // Gives on for the two-bowler and Continue rows, and off for the row that started on and
        // for Back.
        bool on = !startOn && answer != "Back";
        // Only the Back row keeps its eligibility. Sounds are copied from the Resume run, so this
        // line does not test them; the check below at least requires the pause sound. Exactly one
        // screen, the game's, may be reported.
        Assert.Equal(new Closed(on, on ? 1 : 0, frames == 10 && players == 1 && !on, false, false, false, byResume.Sounds, Constants.GAME), byEscape);
        Assert.Contains("menu_pause", byEscape.Sounds);
    }

    /// <summary>
    /// Five frames keep the leaderboard warning away, so both clicks act at once. With the flag
    /// set, each click reports the usual event first and the tip's event right after it.
    /// </summary>
    [Fact]
    public void APauseOpenedOverTheBumpersTipReportsTheTipsEventToo()
    {
        using var lane = MenuLane.Lane(1, 5);
        var menu = lane.Menu;
        using var events = new MenuLane.Events();
        lane.Hud.PauseGame(null, EventArgs.Empty);
        menu.pauseFromProTip = true;
        lane.Settle();
        lane.Click(menu.GetPauseView()!.Bumpers!);
        lane.Click(menu.GetPauseView()!.Bumpers!);
        Assert.Equal(new[] { "pause_bumpers_enable", "protip_pause_bumpers_enable", "pause_bumpers_disable", "protip_pause_bumpers_disable" },
            events.All.Where(e => e.Contains("bumpers")).ToArray());
    }

    [Fact]
    public void ThePauseMenuSetsItsSwitchesFromTheSettingsWithoutRunningTheirHandlersAndParticlesObeyAtOnce()
    {
        // The settings are written before the scene loads, with values opposite to the lane's
        // default for bumpers, so the switches can only show them by reading the settings.
        using var lane = MenuLane.Lane(1, 3, l =>
        {
            PlayerPrefs.SetInt(Constants.BUMPERS_ON, 1);
            PlayerPrefs.SetInt(Constants.PARTICLE_FX_ON, 0);
        });
        var pause = lane.Menu.GetPauseView()!;
        Assert.True(pause.Bumpers!.IsOn());
        Assert.False(pause.ToggleParticleFX!.IsOn());
        Assert.Equal(Constants.ON, pause.Bumpers.GetComponent<Animator>()!.GetCurrentStateName());
        using var events = new MenuLane.Events();
        lane.Hud.PauseGame(null, EventArgs.Empty);
        lane.Settle();
        // Bringing the switches into line with the settings must not look like a player's change,
        // which would report a bumpers event.
        Assert.DoesNotContain(events.All, e => e.Contains("bumpers"));
        lane.Click(pause.ToggleParticleFX);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON));
        Assert.True(ParticleEffectsManager.instance!.enableParticleFX);
        Assert.Equal(Constants.ON, pause.ToggleParticleFX.GetComponent<Animator>()!.GetCurrentStateName());
        // Escape closes the menu and its switches no longer answer
        lane.BackKey();
        Assert.Null(lane.Menu.CurrentView());
        // Sets the switch directly, as a click could miss a hidden panel; the setting staying at 1
        // shows that its change no longer reaches the stored value.
        pause.ToggleParticleFX.SetIsOn(false);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON));
    }

    [Fact]
    public void ResumeInTheTutorialLeavesItsBumpersUp()
    {
        using var lane = MenuLane.Lane(1, 1, mode: Game.GAME_MODE.TUTORIAL);
        Assert.True(lane.Alley.AreBumpersEnabled());
        // The setting is 0 while the bumpers are up, so the tutorial raised them regardless of it.
        // Resume normally brings the alley into line with the setting, which here would lower
        // them.
        Assert.Equal(0, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
        lane.Hud.PauseGame(null, EventArgs.Empty);
        lane.Settle();
        lane.Click(lane.Menu.GetPauseView()!.ResumeButton!);
        Assert.True(lane.Alley.AreBumpersEnabled());
    }
}
