/*
 * Checks what the gear screens write and show by running them in a GearFixture fed with prepared
 * ball and pin lists. GearLists.WithColumn replaces one column of such a list, so a test sets only
 * the values it is about, and the fixture's clicks and turns then move through the hub, ball, pin
 * and alley screens. Settle lets a change of view finish before the next screen is used. The title
 * cases need no fixture, as GearTexts builds those strings directly.
 */
using System.Globalization;

namespace Tenpin.Tests;

/// <summary>The gear screens' texts: titles, the hook read-out, the stats rows, and the hub's name, badges and counters.</summary>
public class GearTextsTests
{
    /// <summary>
    /// Short names keep the expected titles readable. They must stay constants, because attribute
    /// arguments such as those of InlineData accept nothing computed at run time.
    /// </summary>
    private const string B = GearTexts.BIG, E = GearTexts.END_SIZE, C = GearTexts.NAME_COLOUR, EC = GearTexts.END_COLOUR;

    /// <summary>
    /// A word's first letter goes between BIG and END_SIZE and the rest follows in capitals; V.I.P.
    /// in either case is large as a whole, while VIP without dots is an ordinary word. Ball names
    /// split at spaces only, so Jet-Set gives J + ET-SET, whereas pin names split at hyphens too.
    /// Alley names get a space after each word, the last included, so Candy Lane ends in "ANE " and
    /// an empty name leaves a single space.
    /// </summary>
    [Theory]
    [InlineData("ball", "V.I.P.", "Gold Star", B + "V.I.P." + E + " | " + C + B + "G" + E + "OLD " + B + "S" + E + "TAR" + EC)]
    [InlineData("ball", "v.i.p.", "x", B + "V.I.P." + E + " | " + C + B + "X" + E + EC)]
    [InlineData("ball", "Classic", "Red Hot Comet", B + "C" + E + "LASSIC | " + C + B + "R" + E + "ED " + B + "H" + E + "OT " + B + "C" + E + "OMET" + EC)]
    [InlineData("ball", "Classic", "Jet-Set Blue", B + "C" + E + "LASSIC | " + C + B + "J" + E + "ET-SET " + B + "B" + E + "LUE" + EC)]
    [InlineData("pin", "Classic", "Maple Jet-set", B + "C" + E + "LASSIC | " + C + B + "M" + E + "APLE " + B + "J" + E + "ET-" + B + "S" + E + "ET" + EC)]
    [InlineData("pin", "VIP", "A-b-c", B + "V" + E + "IP | " + C + B + "A" + E + "-" + B + "B" + E + "-" + B + "C" + E + EC)]
    // empty words and pieces are written as they are, whatever separators surround them
    [InlineData("ball", "", "Two  Spaces ", " | " + C + B + "T" + E + "WO  " + B + "S" + E + "PACES " + EC)]
    [InlineData("pin", "Classic", "Jet--Set-", B + "C" + E + "LASSIC | " + C + B + "J" + E + "ET--" + B + "S" + E + "ET-" + EC)]
    [InlineData("pin", "Classic", "-", B + "C" + E + "LASSIC | " + C + B + "-" + E + EC)]
    [InlineData("alley", "Alley", "Candy Lane", B + "A" + E + "LLEY | " + C + B + "C" + E + "ANDY " + B + "L" + E + "ANE " + EC)]
    [InlineData("alley", "Alley", "", B + "A" + E + "LLEY | " + C + " " + EC)]
    public void TitlesDrawTheFirstLettersLarge(string kind, string collection, string name, string title)
    {
        string made = kind switch
        {
            "ball" => GearTexts.BallTitle(collection, name),
            "pin" => GearTexts.PinTitle(collection, name),
            _ => GearTexts.AlleyTitle(collection, name),
        };
        Assert.Equal(title, made);
    }

    /// <summary>
    /// Three of the values sit exactly halfway at one decimal: 1.25 goes down to 1.2, 3.75 up to
    /// 3.8 and 6.25 down to 6.2, the even digit each time. French normally writes a decimal comma,
    /// so running both languages also shows that the read-out keeps its dot.
    /// </summary>
    [Fact]
    public void TheHookReadsOutOfTenRoundedHalfToEvenInEveryLanguageAndItsIconSpinsAgainstIt()
    {
        // hook values 1, 3, 5, 6 and 8 scale to 0.125, 0.375, 0.625, 0.75 and 1 of the hookiest
        string[] hooks = { "1", "3", "5", "6", "8" };
        // One hook value for each of the five rows; the largest, 8, is the full scale the others
        // are divided by.
        var balls = GearLists.WithColumn(GearFixture.BallList(5, 0), 5, i => hooks[i]);
        using var fx = new GearFixture(balls, GearFixture.PinList(2));
        var language = fx.Host.Runtime.Build(() => new SceneObject("Localization").AddComponent<Localization>());
        {
            foreach (var lang in new[] { Localization.Languages.English, Localization.Languages.French })
            {
                language.UpdateLanguage((int)lang);
                fx.OpenBallScreen();
                var seen = new List<string>();
                var speeds = new List<float>();
                for (int i = 0; i < 5; i++)
                {
                    seen.Add(fx.BallScreen.Text[7].GetText());
                    speeds.Add(fx.BallScreen.GetHookSpeed());
                    fx.Turn(1);
                }
                Assert.Equal(new[] { "1.2", "3.8", "6.2", "7.5", "10.0" }, seen);
                // The speed is -450 times the hook's fraction, so hook 1 of 8 gives -450 x 0.125 =
                // -56.25.
                Assert.Equal(new[] { -56.25f, -168.75f, -281.25f, -337.5f, -450f }, speeds);
                fx.Click(fx.BallScreen.BackButton!);
                fx.Settle();
                fx.Click(fx.Hub.BackButton!);
                fx.Settle();
            }
        }
    }

    [Fact]
    public void TheWeightIsAPlainNumberInPoundsAndTheCoatingRowsShowOnlyForACoatedPinInItsStatsStates()
    {
        var balls = GearLists.WithColumn(GearFixture.BallList(2, 0), 4, i => i == 0 ? "6.577" : "6.8039");
        var pins = GearLists.WithColumn(GearFixture.PinList(3, 100), 6, i => i == 1 ? "" : "Surlyn");
        // With no gold in hand, buying pin 2 further down has to end in NOT_ENOUGH_GOLD.
        using var fx = new GearFixture(balls, pins, p => p.currency = 0);
        fx.OpenBallScreen();
        var lbs = BallsAssetsManager.instance!.GetBallInfo_Weight(0).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(lbs + GearBallsViewPresenter.LBS, fx.BallScreen.Text[3].GetText());
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();

        fx.OpenPinScreen();
        var p = fx.PinScreen;
        // True only when both coating texts show. Its negation says no more than that one of them
        // is hidden, so the checks on pin 1 test the two texts with "or" instead.
        bool Coating() => p.Text[6].IsVisible() && p.Text[7].IsVisible();
        Assert.True(Coating());                 // pin 0, coated, in use
        fx.Turn(1);                             // pin 1: no coating, locked
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, p.GetState());
        Assert.False(p.Text[6].IsVisible() || p.Text[7].IsVisible());
        // Another stat still shows, so it is the empty coating that hides the two rows and not the
        // locked state.
        Assert.True(p.Text[1].IsVisible());
        fx.Click(p.UnlockButton!);
        Assert.False(p.Text[6].IsVisible() || p.Text[7].IsVisible() || p.Text[1].IsVisible());
        // Back closes the price here and stays on the pin screen, which is why the next turn can
        // bring pin 2 round.
        fx.Click(p.BackButton!);
        fx.Turn(1);                             // pin 2: coated and locked
        Assert.True(Coating());
        Assert.Equal("Surlyn", p.Text[7].GetText());
        fx.Click(p.UnlockButton!);              // the price hides every stat
        Assert.False(p.Text[6].IsVisible() || p.Text[7].IsVisible());
        fx.Click(p.BuyButton!);                 // too little gold
        Assert.Equal(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, p.GetState());
        Assert.False(Coating());
    }

    [Fact]
    public void TheHubsBadgesFollowTheGearInUseAndAnApprovalSetWhileHiddenShowsNextTime()
    {
        var balls = GearLists.WithColumn(GearFixture.BallList(3, 0), 14, i => i == 1 ? "false" : "true");
        var pins = GearLists.WithColumn(GearFixture.PinList(3, 0), 13, i => i == 2 ? "false" : "true");
        using var fx = new GearFixture(balls, pins);
        fx.OpenHub();
        Assert.True(fx.Hub.BallTKQAApproved!.IsVisible() && fx.Hub.PinTKQAApproved!.IsVisible());
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenBallScreen();
        Assert.True(fx.BallScreen.LeaderboardTKQA!.IsVisible());
        fx.Turn(1);                             // ball 1 is not approved: faced, not equipped
        Assert.False(fx.BallScreen.LeaderboardTKQA.IsVisible());
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        // the hub shows the ball in use (approved), not the one last faced
        Assert.True(fx.Hub.BallTKQAApproved!.IsVisible());
        // an approval that arrives while the screen is hidden is kept for its next show
        fx.Gear.SetBallApprovedTKQA(true);
        // The badge belongs to a screen that is not shown, so setting the approval must not make
        // it appear by itself.
        Assert.False(fx.BallScreen.LeaderboardTKQA.IsVisible());
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenBallScreen();
        fx.Turn(1);
        fx.Click(fx.BallScreen.UseButton!);     // equip the unapproved ball
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        Assert.False(fx.Hub.BallTKQAApproved.IsVisible());
        Assert.True(fx.Hub.PinTKQAApproved!.IsVisible());
    }

    [Theory]
    [InlineData("", GearPanels.DEFAULT_OWNER_NAME)]
    [InlineData("Ann", "Ann")]
    public void TheNameFieldStoresWhatIsTypedOrItsPlaceholderWhenLeftEmpty(string typed, string stored)
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2));
        // Starting without a stored name proves that the value read later was written by this
        // edit.
        Assert.False(PlayerPrefs.HasKey(Constants.NAME_OWNER));
        fx.OpenHub();
        var field = fx.Hub.PlayerName!.GetComponent<InputField>()!;
        fx.Click(fx.Hub.PlayerName);
        Assert.True(field.isFocused, "the field did not take the click");
        foreach (var c in typed) fx.Input.InjectChar(c);
        fx.Step();
        Assert.Equal(typed, field.text);
        fx.Input.InjectKey(KeyCode.Return, true);
        fx.Step();
        Assert.False(field.isFocused);
        fx.Input.InjectKey(KeyCode.Return, false);
        fx.Step();
        Assert.Equal(stored, PlayerPrefs.GetString(Constants.NAME_OWNER));
        // The placeholder goes into the preference alone: an empty edit leaves the field empty
        // until the next front end loads the stored name into it.
        Assert.Equal(typed, field.text);
        // the next front end loads the stored name into the field
        fx.Restart(GearFixture.BallList(2), GearFixture.PinList(2));
        Assert.Equal(stored, fx.Hub.GetPlayerName());
    }

    [Fact]
    public void NoHandlerRunsAfterTheTeardown()
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2));
        fx.OpenHub();
        var hub = fx.Hub;
        var gear = fx.Gear;
        gear.Teardown();
        Assert.Null(GearController.instance);
        // Silence and an unchanged current view together show that the Back button's handler did
        // not run.
        var heard = fx.Sounds(() => fx.Click(hub.BackButton!));
        fx.Settle();
        Assert.Empty(heard);
        Assert.Same(hub, FEController.instance!.CurrentView());
        fx.Click(hub.AlleyButton!);
        fx.Settle();
        Assert.Same(hub, FEController.instance.CurrentView());
    }

    [Theory]
    [InlineData(Environment.THEME.NONE)]
    [InlineData(Environment.THEME.TOTAL)]
    [InlineData((Environment.THEME)42)]
    public void AnAlleyInUseOutsideTheTableStillBuildsTheFrontEndShowingTheStandardAlley(Environment.THEME saved)
    {
        // The setup callback puts the value in place before the front end is built, so building
        // the screens already has to cope with it.
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2), _ => GameEngine.environment = saved);
        Assert.NotNull(fx.Gear.GetGearPresenter());
        fx.Gear.SetGearNames();
        fx.Gear.SetGearNumbers();
        fx.OpenHub();
        Assert.Equal(("Modern", "1/5"), (fx.Hub.GearInfo[1].GetText(), fx.Hub.GearNumbers[0].GetText()));
        // The same sprite object is expected, so the picture falls back to the first alley along
        // with the name.
        Assert.Same(fx.Hub.AlleyImages[0], fx.Hub.CurrentAlleyImage!.GetComponent<Image>()!.sprite);
        Assert.All(fx.Hub.GearNumbers, n => Assert.Equal(Color.white, n.GetComponent<Text>()!.color));
        // the alley screen opens on the standard alley
        fx.Click(fx.Hub.AlleyButton!);
        fx.Settle();
        Assert.Equal(0, fx.AlleyScreen.destinationIndex);
    }
}
