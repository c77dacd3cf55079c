/*
 * Drives the settings screen through a running front end and checks each change in three places:
 * the widget, the stored PlayerPrefs value and the live object it governs. Each test builds its
 * own FrontEndFixture, seeding preferences through its callback where a case needs them, and most
 * then go through Open before touching a widget. Controls are reached through the static
 * Controller and View, which read the current singleton at each use, so they still work after a
 * restart. Steps within a test build on each other: a switch's expected state depends on how many
 * clicks came before it.
 */
namespace Tenpin.Tests;

/// <summary>
/// The settings screen by drags and clicks on the real front end: the first run's defaults, every
/// setting written and applied at once (the music and the effects on the mixer's output, the particle
/// flag, the bumpers on Back), read back by a new run on the same data folder; the linked gold
/// multipliers, the effects slider's blips, the switches detached while the screen is away, and the
/// cloud-backup row that is never shown.
/// </summary>
public class SettingsTests
{
    /// <summary>
    /// Looked up on each access and not cached, because a restart in the middle of a test must lead
    /// to the new run's controller and view.
    /// </summary>
    private static SettingsController Controller => SettingsController.instance!;
    private static SettingsViewPresenter View => Controller.GetSettingsView()!;

    /// <summary>
    /// Needs the main menu on top, since it clicks the menu's own button. The view is already
    /// current right after the click; Settle then lets the transition finish before a test clicks
    /// on the screen.
    /// </summary>
    private static void Open(FrontEndFixture fx)
    {
        fx.Click(fx.Menu.SettingsButton!);
        Assert.Same(View, fx.Current);
        fx.Settle();
    }

    private static float Value(SliderViewPresenter s) => s.GetComponent<Slider>()!.value;

    private static string? Knob(ToggleViewPresenter t) => t.GetComponent<Animator>()!.GetCurrentStateName();

    /// <summary>
    /// Here -1 stands for "nothing stored". Row two leaves the first boot undone but stores bumpers
    /// 0: that 0 survives while the other switches still get their defaults. In row three the
    /// first-boot flag is set, so no switch is written and each read falls back to -1.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 1)]
    [InlineData(false, 0, 0)]
    [InlineData(true, -1, -1)]
    public void TheFirstRunWritesTheSwitchesDefaultsOnlyWhereNothingIsStored(bool firstBootDone, int storedBumpers, int bumpersAfter)
    {
        using var fx = new FrontEndFixture(prefs: () =>
        {
            if (firstBootDone) PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
            if (storedBumpers >= 0) PlayerPrefs.SetInt(Constants.BUMPERS_ON, storedBumpers);
        });
        Assert.Equal(bumpersAfter, PlayerPrefs.GetInt(Constants.BUMPERS_ON, -1));
        var expected = firstBootDone ? new[] { -1, -1, -1 } : new[] { 1, 0, 0 };
        Assert.Equal(expected, new[] { PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON, -1), PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO, -1),
                                      PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_FOUR, -1) });
        // The volumes get no stored value on a first run, unlike the switches, so HasKey is asked
        // instead of comparing with a default.
        Assert.False(PlayerPrefs.HasKey(Constants.MUSIC_VOLUME));
        Assert.False(PlayerPrefs.HasKey(Constants.SFX_VOLUME));
        // the menu's own first-run values
        Assert.Equal(0, PlayerPrefs.GetInt(Constants.RATED_GAME, -1));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, -1f));
    }

    /// <summary>
    /// The sound count shows how many switches moved. From both off, clicking x4 also pulls x2 on:
    /// two toggle sounds. From both on, clicking x2 off takes x4 with it: two again. Where the
    /// other switch already fits, only the clicked one moves: one sound.
    /// </summary>
    [Theory]
    [InlineData(false, false, "x4", true, true, 2)]
    [InlineData(true, true, "x2", false, false, 2)]
    [InlineData(true, false, "x4", true, true, 1)]
    [InlineData(true, true, "x4", true, false, 1)]
    [InlineData(false, false, "x2", true, false, 1)]
    public void TheGoldMultipliersAreLinkedFourNeedsTwo(bool x2, bool x4, string clicked, bool x2After, bool x4After, int sounds)
    {
        using var fx = new FrontEndFixture(prefs: () =>
        {
            PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, x2 ? 1 : 0);
            PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_FOUR, x4 ? 1 : 0);
        });
        Open(fx);
        var played = fx.Sounds(() => fx.Click(clicked == "x2" ? View.x2GoldMultiplier! : View.x4GoldMultiplier!));
        Assert.Equal((x2After, x4After), (View.x2GoldMultiplier!.IsOn(), View.x4GoldMultiplier!.IsOn()));
        Assert.Equal((x2After ? 1 : 0, x4After ? 1 : 0), (PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO), PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_FOUR)));
        Assert.Equal(sounds, played.Count(c => c.StartsWith("toggle", StringComparison.Ordinal)));
        // The knob is animated, so its state name is read only after half a second, while the
        // switch and its stored value are checked straight after the click.
        fx.Seconds(0.5f);
        Assert.Equal(x2After ? Constants.ON : Constants.OFF, Knob(View.x2GoldMultiplier));
        Assert.Equal(x4After ? Constants.ON : Constants.OFF, Knob(View.x4GoldMultiplier));
        Assert.Equal(x2After, Controller.IsOn_CoinMultiplier2x());
    }

    /// <summary>
    /// 0.35 to 0.42 passes 0.4 going up and gives the select blip; 0.52 to 0.48 passes 0.5 going
    /// down and gives the return blip. 0.42 to 0.41 stays within one tenth and is silent. Landing
    /// exactly on 0.7 from 0.65 counts as crossing.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.42f, "menu_selectSmall")]
    [InlineData(0.42f, 0.41f, null)]
    [InlineData(0.52f, 0.48f, "menu_returnSmall")]
    [InlineData(0.65f, 0.7f, "menu_selectSmall")]
    public void TheEffectsSliderBlipsAtEachTenthItCrosses(float from, float to, string? blip)
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        var slider = View.SFXVolume!.GetComponent<Slider>()!;
        slider.value = from;
        // The move to the starting value gets its own step before recording begins, so a blip it
        // causes is not counted with the move under test.
        fx.Step();
        var played = fx.Sounds(() => { slider.value = to; fx.Step(); });
        Assert.Equal(blip is null ? Array.Empty<string>() : new[] { blip }, played.Where(c => c.StartsWith("menu_", StringComparison.Ordinal)).ToArray());
        Assert.Equal(to, SFXManager.instance!.GetMasterVolume());
        Assert.Equal(to, PlayerPrefs.GetFloat(Constants.SFX_VOLUME));
    }

    /// <summary>
    /// One long run whose order matters: the last value given to each control is what the restart
    /// check expects, so an added click or drag here changes the assertions further down.
    /// </summary>
    [Fact]
    public void EverySettingIsWrittenAppliedAtOnceAndReadBackByTheNextRun()
    {
        var sink = new CaptureSink();
        using var fx = new FrontEndFixture(sink: sink);
        Open(fx);
        var music = MusicManager.instance!;
        bool playing = music.GetMusicSource().isPlaying;
        // The source's volume is taken as the music setting times a fixed factor. Measuring that
        // factor before the drag lets the later check predict the source's volume at the new
        // level.
        float factor = music.GetMusicSource().volume / music.GetMusicVolume();
        // the effects (the alley's props among them) silent, so the mix is the music alone
        fx.DragSlider(View.SFXVolume!, 0f);
        fx.Seconds(2f);
        // over one whole turn of the looped track, so both measures hear the same music
        float loop = playing ? MathF.Min(music.GetMusicSource().clip!.length, 60f) : 1f;
        sink.Clear();
        fx.Seconds(loop);
        float full = Rms(sink);
        fx.DragSlider(View.MusicVolume!, 0.25f);
        float musicLevel = Value(View.MusicVolume!);
        Assert.InRange(musicLevel, 0.2f, 0.3f);
        Assert.Equal(musicLevel, music.GetMusicVolume());
        Assert.Equal(musicLevel, PlayerPrefs.GetFloat(Constants.MUSIC_VOLUME));
        Assert.Equal(factor * musicLevel, music.GetMusicSource().volume, 3);
        // the mix is as much quieter (with the alley's music playing)
        fx.Seconds(0.5f);
        sink.Clear();
        fx.Seconds(loop);
        // RMS grows in proportion to gain, so the ratio matches the new level provided the first
        // measure was taken at full music volume. At 0.25 the accepted band is 0.2 to 0.3.
        if (playing) Assert.InRange(Rms(sink) / full, 0.8f * musicLevel, 1.2f * musicLevel);

        fx.DragSlider(View.SFXVolume!, 0.6f);
        float sfxLevel = Value(View.SFXVolume!);
        Assert.InRange(sfxLevel, 0.55f, 0.65f);
        Assert.Equal(sfxLevel, SFXManager.instance!.GetMasterVolume());
        // an effect now plays at that level on the mixer's output
        sink.Clear();
        fx.Click(View.x2GoldMultiplier!);
        fx.Step(2);
        float loud = Peak(sink);
        fx.DragSlider(View.SFXVolume!, 0.3f);
        // Cleared after the drag, so blips from the tenths the slider crossed are not taken for
        // the switch's sound. Going from 0.6 to 0.3 should halve the peak, give or take 30
        // percent.
        sink.Clear();
        fx.Click(View.x2GoldMultiplier!);
        fx.Step(2);
        Assert.InRange(Peak(sink) / loud, 0.7f * Value(View.SFXVolume!) / sfxLevel, 1.3f * Value(View.SFXVolume!) / sfxLevel);
        // Read again because the restart check must compare with the last level set, not the
        // earlier 0.6.
        sfxLevel = Value(View.SFXVolume!);

        fx.DragSlider(View.ShotSensitivity!, 0.8f);
        float sensitivity = PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL);
        Assert.InRange(sensitivity, 0.75f, 0.85f);
        // What is stored is the slider's share of its maximum, not its raw value.
        Assert.Equal(Value(View.ShotSensitivity!) / View.ShotSensitivity!.GetMaxValue(), sensitivity);

        fx.Click(View.ToggleParticleFX!);
        Assert.Equal(0, PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON));
        Assert.False(ParticleEffectsManager.instance!.enableParticleFX);
        fx.Click(View.ToggleParticleFX!);
        Assert.True(ParticleEffectsManager.instance.enableParticleFX);
        // The third click leaves the particles off, the opposite of their default, so the restart
        // check can tell a stored value from a default.
        fx.Click(View.ToggleParticleFX!);
        fx.Click(View.Bumpers!);
        // The two x2 clicks above cancelled out, so x2 is off here and this click turns both
        // multipliers on, as expected after the restart.
        fx.Click(View.x4GoldMultiplier!);
        fx.Click(View.BackButton!);
        fx.Settle();

        fx.Restart();
        Open(fx);
        Assert.Equal(musicLevel, Value(View.MusicVolume!), 3);
        Assert.Equal(sfxLevel, Value(View.SFXVolume!), 3);
        Assert.Equal(sensitivity, Value(View.ShotSensitivity!) / View.ShotSensitivity!.GetMaxValue(), 3);
        Assert.Equal((true, true, false, false), (View.x2GoldMultiplier!.IsOn(), View.x4GoldMultiplier!.IsOn(), View.Bumpers!.IsOn(), View.ToggleParticleFX!.IsOn()));
        Assert.False(ParticleEffectsManager.instance!.enableParticleFX);

        // the game reads the sensitivity when it loads
        fx.Click(View.BackButton!);
        fx.Settle();
        fx.Click(fx.Menu.PlayButton!);
        fx.Settle();
        fx.Click(((GameModeFramesViewPresenter)GameModeFramesController.instance!.GetGameModeFramesView()!).PlayButton!);
        Assert.True(fx.StepUntil(() => InputControl.instance is not null && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 800), "no game");
        var input = InputControl.instance!;
        // A linear scale: a sensitivity of 1 gives 1 plus the offset, and 0 gives that less the
        // whole factor. The Y components alone enter the expected value.
        Assert.Equal(input.playerPrefSensitivityFactorOffset.Y + 1f - input.playerPrefSensitivityFactor.Y + input.playerPrefSensitivityFactor.Y * sensitivity,
                     input.GetShotSensitivityMultiplier(), 4);
        Assert.False(Environment.instance!.AreBumpersEnabled());
    }

    /// <summary>
    /// Root mean square of the captured samples, used for steady music; an empty capture gives 0
    /// instead of dividing by zero.
    /// </summary>
    private static float Rms(CaptureSink sink)
    {
        var mix = sink.ToArray();
        return mix.Length == 0 ? 0f : MathF.Sqrt(mix.Sum(v => v * v) / mix.Length);
    }

    /// <summary>
    /// The largest absolute sample, suited to a short effect because surrounding silence does not
    /// lower it. DefaultIfEmpty keeps Max from throwing on an empty capture.
    /// </summary>
    private static float Peak(CaptureSink sink) => sink.ToArray().Select(MathF.Abs).DefaultIfEmpty(0f).Max();

    [Fact]
    public void TheBumpersMoveOnBackButNotOnTheKeyAndBackWithoutAnAlleyMovesNothing()
    {
        using var fx = new FrontEndFixture();
        // no alley: Back only leaves
        if (Environment.instance is null)
        {
            Open(fx);
            fx.Click(View.Bumpers!);
            fx.Click(View.BackButton!);
            Assert.Same(fx.Menu, fx.Current);
            fx.Settle();
            Assert.True(fx.Menu.IsVisible());
            // The second visit flips the bumpers back on, because the part with the alley expects
            // a stored 1.
            fx.Click(fx.Menu.SettingsButton!);
            fx.Settle();
            fx.Click(View.Bumpers!);
            fx.Click(View.BackButton!);
            fx.Settle();
        }
        fx.WithAlley();
        var alley = Environment.instance!;
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
        // Brings the alley in line with the stored value, so a later change can only come from
        // leaving the screen.
        alley.EnableBumpers(true);
        Open(fx);
        fx.Click(View.Bumpers!);
        Assert.True(alley.AreBumpersEnabled());
        fx.Click(View.BackButton!);
        // Checked before Settle: the bumpers move with the Back click itself, not at the end of
        // the transition.
        Assert.False(alley.AreBumpersEnabled());
        fx.Settle();

        Open(fx);
        fx.Click(View.Bumpers!);
        // The click has already turned the stored value from 0 back to 1. Leaving by Escape keeps
        // that value but does not pass it to the alley, so the two differ at the end.
        fx.Press(KeyCode.Escape);
        Assert.Same(fx.Menu, fx.Current);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
        Assert.False(alley.AreBumpersEnabled());
    }

    [Fact]
    public void TheSwitchesWriteNothingWhileTheScreenIsAwayAndNoCloudBackupRowIsEverShown()
    {
        using var fx = new FrontEndFixture();
        Assert.Null(SceneObject.Find(SettingsController.PANEL + "/CloudBackupRow"));
        Assert.Null(View.CloudBackup);
        var tutorialRow = SceneObject.Find(SettingsController.PANEL + "/TutorialRow")!.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(0f, -225f), tutorialRow.anchoredPosition);

        // before the screen is opened and after it is left, a switch that changes writes nothing
        var before = (PlayerPrefs.GetInt(Constants.BUMPERS_ON), PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO));
        // Both switches are set against their first-run defaults, bumpers 1 and x2 0, so a write
        // from either would show in the comparison.
        View.Bumpers!.SetIsOn(false);
        View.x2GoldMultiplier!.SetIsOn(true);
        fx.Step();
        Assert.Equal(before, (PlayerPrefs.GetInt(Constants.BUMPERS_ON), PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO)));
        Open(fx);
        // opening sets them from what is stored
        Assert.Equal((true, false), (View.Bumpers.IsOn(), View.x2GoldMultiplier.IsOn()));
        fx.Click(View.BackButton!);
        fx.Settle();
        View.Bumpers.SetIsOn(false);
        fx.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
    }
}
