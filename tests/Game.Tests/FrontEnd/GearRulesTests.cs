/*
 * Checks the state machine of the gear detail screens, LOCKED to PURCHASE to USE to EQUIPPED with
 * NOT_ENOUGH_GOLD as a side branch, through GearFixture's clicks and drags. One test forces the
 * states directly and compares visible widgets with the Columns table; the others reach a state by
 * clicking and then read the state, gold, save count, sounds and spend reports. Each test builds
 * its own fixture, but the game's managers are static instances, so the fixture must be disposed
 * before the next one. A screen has to be left and settled before another is opened, or the hub is
 * pushed over it.
 */
namespace Tenpin.Tests;

/// <summary>
/// The gear rules on the real front end, by clicks on the screens' buttons: which widgets each state
/// shows, what unlocking, buying, free gold, equipping and Back do to the state, the gold, the save and
/// the sounds, and what a restart reads back.
/// </summary>
public class GearRulesTests
{
    // which states show each widget of the detail screens (Back, the counter and the art are left alone)
    private static readonly (string widget, GEAR_ITEM_STATE[] shown)[] Columns =
    {
        ("name", new[] { GEAR_ITEM_STATE.LOCKED, GEAR_ITEM_STATE.PURCHASE, GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.EQUIPPED }),
        ("notEnoughGold", new[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD }),
        ("unlock", new[] { GEAR_ITEM_STATE.LOCKED }),
        ("lock", new[] { GEAR_ITEM_STATE.LOCKED }),
        ("buy", new[] { GEAR_ITEM_STATE.PURCHASE }),
        ("freeGold", new[] { GEAR_ITEM_STATE.PURCHASE, GEAR_ITEM_STATE.NOT_ENOUGH_GOLD }),
        ("icon", new[] { GEAR_ITEM_STATE.PURCHASE }),
        ("buyGold", new[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD }),
        ("coin", new[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD }),
        ("use", new[] { GEAR_ITEM_STATE.USE }),
        ("select", new[] { GEAR_ITEM_STATE.USE }),
        ("equipped", new[] { GEAR_ITEM_STATE.EQUIPPED }),
        ("check", new[] { GEAR_ITEM_STATE.EQUIPPED }),
        ("details", new[] { GEAR_ITEM_STATE.LOCKED, GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.EQUIPPED }),
    };

    /// <summary>
    /// The order here must match Columns, because the two are paired by index. The description is
    /// passed separately since each screen keeps it in a different place and it is not part of
    /// GearStateWidgets.
    /// </summary>
    private static ViewPresenter?[] Widgets(GearStateWidgets w, ViewPresenter? details) =>
        new ViewPresenter?[] { w.name, w.notEnoughGold, w.unlock, w.lockButton, w.buy, w.freeGold, w.icon, w.buyGold, w.coin, w.use, w.select, w.equipped, w.check, details };

    /// <summary>
    /// States are forced through Show instead of being earned, so gold and ownership play no part.
    /// Mismatches are gathered in a list and asserted at the end, so one run names each wrong
    /// widget on all three screens.
    /// </summary>
    [Fact]
    public void EachStateShowsItsColumnOfWidgetsOnEveryDetailScreen()
    {
        using var fx = new GearFixture(GearFixture.BallList(3), GearFixture.PinList(3, collection: _ => "Classic"));
        var faults = new List<string>();
        void Check(string screen, GearStateWidgets w, ViewPresenter details, Action<GEAR_ITEM_STATE> show, ViewPresenter back, ViewPresenter number)
        {
            // Goes through the enum itself, so a newly added state is checked too: Show would send
            // it to the equipped screen, and the missing Columns entries would then be reported as
            // faults.
            foreach (var state in Enum.GetValues<GEAR_ITEM_STATE>())
            {
                show(state);
                var widgets = Widgets(w, details);
                // A widget fails both when it is hidden in a state that lists it and when it is
                // visible in one that does not. For example, "freeGold" must be visible in
                // PURCHASE and NOT_ENOUGH_GOLD and hidden in the rest.
                for (int i = 0; i < Columns.Length; i++)
                    if (widgets[i]!.IsVisible() != Columns[i].shown.Contains(state)) faults.Add($"{screen} {state}: {Columns[i].widget}");
                if (!back.IsVisible() || !number.IsVisible()) faults.Add($"{screen} {state}: Back or counter hidden");
            }
        }
        fx.OpenBallScreen();
        var b = fx.BallScreen;
        Check("ball", b.GetStateWidgets(), b.Text[1], s => Show(b, s), b.BackButton!, b.Number!);
        fx.Click(b.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        var p = fx.PinScreen;
        Check("pin", p.GetStateWidgets(), p.Text[1], s => Show(p, s), p.BackButton!, p.Number!);
        fx.Click(p.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.AlleyButton!);
        fx.Settle();
        var a = fx.AlleyScreen;
        Check("alley", a.GetStateWidgets(), a.DescriptionText!, s => Show(a, s), a.BackButton!, a.Number!);
        Assert.Empty(faults);
    }

    /// <summary>
    /// The parameter is dynamic so that one switch serves three presenter types. The method names
    /// are therefore bound at run time: renaming one on a presenter still compiles and fails only
    /// when the test runs.
    /// </summary>
    private static void Show(dynamic screen, GEAR_ITEM_STATE s)
    {
        switch (s)
        {
            case GEAR_ITEM_STATE.LOCKED: screen.ShowLockedScreen(); break;
            case GEAR_ITEM_STATE.PURCHASE: screen.ShowPurchaseScreen(); break;
            case GEAR_ITEM_STATE.NOT_ENOUGH_GOLD: screen.ShowNotEnoughGoldScreen(); break;
            case GEAR_ITEM_STATE.USE: screen.ShowUseScreen(); break;
            default: screen.ShowEquippedScreen(); break;
        }
    }

    /// <summary>
    /// The cases act on ball 1, whose id is b1. Free gold adds 50, so 250 reaches a price of 300
    /// exactly and 249 stops at 299; the buy rows test the same edge with 300 and 299. A null in
    /// the sounds column relaxes that check to the first sound, while a null spend means that no
    /// report may be made.
    /// </summary>
    public static IEnumerable<object?[]> Events() => new[]
    {
        // start, button, gold, price → state, gold, saves, sounds, spend report
        new object?[] { GEAR_ITEM_STATE.LOCKED, "unlock", 1000, 300, GEAR_ITEM_STATE.PURCHASE, 1000, 0, "menu_selectSmall locked", null },
        new object?[] { GEAR_ITEM_STATE.LOCKED, "lock", 1000, 300, GEAR_ITEM_STATE.PURCHASE, 1000, 0, "menu_selectSmall locked", null },
        new object?[] { GEAR_ITEM_STATE.PURCHASE, "buy", 300, 300, GEAR_ITEM_STATE.USE, 0, 1, "menu_selectSmall coinSpend unlock", "Ball_b1 Gold 300" },
        new object?[] { GEAR_ITEM_STATE.PURCHASE, "buy", 299, 300, GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, 299, 0, "menu_selectSmall locked", null },
        new object?[] { GEAR_ITEM_STATE.PURCHASE, "buy", 5000, 1, GEAR_ITEM_STATE.USE, 4999, 1, "menu_selectSmall coinSpend unlock", "Ball_b1 Gold 1" },
        new object?[] { GEAR_ITEM_STATE.PURCHASE, "freeGold", 100, 300, GEAR_ITEM_STATE.PURCHASE, 150, 1, null, null },
        new object?[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, "freeGold", 10, 300, GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, 60, 1, null, null },
        // the free gold reaches the price: the price shows again
        new object?[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, "freeGold", 250, 300, GEAR_ITEM_STATE.PURCHASE, 300, 1, null, null },
        new object?[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, "freeGold", 249, 300, GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, 299, 1, null, null },
        new object?[] { GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, "back", 10, 300, GEAR_ITEM_STATE.PURCHASE, 10, 0, "menu_returnStandard", null },
        new object?[] { GEAR_ITEM_STATE.PURCHASE, "back", 10, 300, GEAR_ITEM_STATE.LOCKED, 10, 0, "menu_returnStandard", null },
        new object?[] { GEAR_ITEM_STATE.USE, "use", 10, 300, GEAR_ITEM_STATE.EQUIPPED, 10, 1, "menu_selectStandard", null },
        new object?[] { GEAR_ITEM_STATE.USE, "select", 10, 300, GEAR_ITEM_STATE.EQUIPPED, 10, 1, "menu_selectStandard", null },
    };

    /// <summary>
    /// The start state is reached by real clicks, then the gold is set and one button is pressed.
    /// In the first buy row the ball is unlocked, gold becomes 300 and the click on buy leaves USE,
    /// 0 gold, one save and one spend report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void AButtonMovesTheBallScreenAndTheGoldAsTheRulesSay(GEAR_ITEM_STATE start, string button, int gold, int price,
        GEAR_ITEM_STATE end, int goldAfter, int saves, string? sounds, string? spend)
    {
        // USE needs a ball that is owned but not equipped, so b1 is unlocked in the progress
        // before the front end loads. In the other cases it stays locked.
        using var fx = new GearFixture(GearFixture.BallList(3, price), GearFixture.PinList(3),
            p => { if (start == GEAR_ITEM_STATE.USE) p.UnlockBall("b1"); });
        fx.OpenBallScreen();
        fx.Turn(1);
        var screen = fx.BallScreen;
        var w = screen.GetStateWidgets();
        if (start != GEAR_ITEM_STATE.USE) Assert.Equal(GEAR_ITEM_STATE.LOCKED, screen.GetState());
        if (start is GEAR_ITEM_STATE.PURCHASE or GEAR_ITEM_STATE.NOT_ENOUGH_GOLD) fx.Click(w.unlock!);
        if (start == GEAR_ITEM_STATE.NOT_ENOUGH_GOLD)
        {
            // With no gold the purchase is refused, which leads to NOT_ENOUGH_GOLD without a spend
            // report that would upset the check on Spends below.
            fx.Progress.currency = 0;
            fx.Click(w.buy!);
        }
        Assert.Equal(start, screen.GetState());
        // Set only after the start state is reached, so the steps leading there cannot change the
        // amount under test.
        fx.Progress.currency = gold;
        // Saves counts from the fixture's start, so the writes made by the setup are subtracted.
        int savesBefore = fx.Saves;
        ButtonViewPresenter target = button switch
        {
            "unlock" => w.unlock!, "lock" => w.lockButton!, "buy" => w.buy!, "freeGold" => w.freeGold!, "back" => screen.BackButton!,
            "use" => w.use!, _ => w.select!,
        };
        // Sounds silences the voices before it clicks, so sounds left over from the setup are not
        // heard as the button's own.
        var heard = fx.Sounds(() => fx.Click(target));
        Assert.Equal(end, screen.GetState());
        Assert.Equal(goldAfter, fx.Progress.currency);
        Assert.Equal(saves, fx.Saves - savesBefore);
        if (sounds is not null) Assert.Equal(sounds, string.Join(" ", heard));
        else Assert.Equal("menu_selectSmall", heard.FirstOrDefault());
        Assert.Equal(spend is null ? Array.Empty<string>() : new[] { spend }, fx.Spends);
        // Reaching USE must mean real ownership in the manager, not just a changed screen.
        if (end == GEAR_ITEM_STATE.USE) Assert.False(BallsAssetsManager.instance!.IsIndexLocked(1));
        if (end == GEAR_ITEM_STATE.EQUIPPED) Assert.Equal(("b1", 1), (fx.Progress.currentBall, BallsAssetsManager.instance!.selectedBallIndex));
        // a state change on the screen never leaves it
        Assert.Same(screen, FEController.instance!.CurrentView());
    }

    /// <summary>
    /// Walks the gold across the price and then short of it. With a price of 120, 70 + 50 gives
    /// exactly 120 and the purchase leaves 0; for the next ball 0 + 50 is still too little, so the
    /// screen stays in NOT_ENOUGH_GOLD.
    /// </summary>
    [Fact]
    public void FreeGoldThatReachesThePriceShowsThePriceAgainAndFromTooLittleGoldBackTakesThreePressesToLeave()
    {
        using var fx = new GearFixture(GearFixture.BallList(3, 120), GearFixture.PinList(3));
        fx.OpenBallScreen();
        fx.Turn(1);
        var w = fx.BallScreen.GetStateWidgets();
        fx.Progress.currency = 70;
        fx.Click(w.unlock!);
        fx.Click(w.buy!);
        Assert.Equal(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, fx.BallScreen.GetState());
        // 120 gold: enough, so the name and the price are back
        fx.Click(w.freeGold!);
        Assert.Equal((GEAR_ITEM_STATE.PURCHASE, 120L), (fx.BallScreen.GetState(), fx.Progress.currency));
        Assert.True(w.name!.IsVisible() && w.buy!.IsVisible());
        Assert.Equal("120", w.buy!.GetText(0));
        fx.Click(w.buy!);
        Assert.Equal((GEAR_ITEM_STATE.USE, 0L), (fx.BallScreen.GetState(), fx.Progress.currency));

        // another locked ball: free gold that still falls short leaves too little gold, and three presses leave the screen
        fx.Turn(1);
        // The widgets belong to the screen and not to a ball, so the set fetched for ball 1 also
        // works for ball 2 after the turn.
        fx.Click(w.unlock!);
        fx.Click(w.buy!);
        fx.Click(w.freeGold!);
        Assert.Equal((GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, 50L), (fx.BallScreen.GetState(), fx.Progress.currency));
        // Each Back undoes one state, NOT_ENOUGH_GOLD to PURCHASE to LOCKED, and only the third
        // press leaves for the hub. No settle is needed between the first two because the screen
        // does not slide.
        fx.Click(fx.BallScreen.BackButton!);
        Assert.Equal(GEAR_ITEM_STATE.PURCHASE, fx.BallScreen.GetState());
        fx.Click(fx.BallScreen.BackButton!);
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, fx.BallScreen.GetState());
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        Assert.Same(fx.Hub, FEController.instance!.CurrentView());
        Assert.False(fx.Gear.IsGearBallsVisible());
    }

    /// <summary>
    /// The price goes into the pin catalogue only. For the alley, 2000 has to equal the price of
    /// the alley one step to the right, because the fixture does not set alley prices.
    /// </summary>
    [Theory]
    [InlineData(Screen.Pin, 300)]
    [InlineData(Screen.Alley, 2000)]
    public void OnThePinAndAlleyScreensTooFreeGoldThatReachesThePriceShowsItAgain(Screen screen, int price)
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(3, price));
        GearStateWidgets w;
        // Held as a delegate so that each assertion below reads the state at that moment, not a
        // value taken before the clicks.
        Func<GEAR_ITEM_STATE?> state;
        if (screen == Screen.Pin)
        {
            fx.OpenPinScreen();
            fx.Turn(1);
            (w, state) = (fx.PinScreen.GetStateWidgets(), fx.PinScreen.GetState);
        }
        else
        {
            fx.OpenAlleyScreen();
            fx.EdgeTap(right: true);
            (w, state) = (fx.AlleyScreen.GetStateWidgets(), fx.AlleyScreen.GetState);
        }
        // Starting 60 short makes the first 50 fall short by 10 and the second pass the price by
        // 40: for the pin, 240, 290, 340 against 300.
        fx.Progress.currency = price - 60;
        fx.Click(w.unlock!);
        fx.Click(w.buy!);
        fx.Click(w.freeGold!);
        Assert.Equal(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, state());
        fx.Click(w.freeGold!);
        Assert.Equal(GEAR_ITEM_STATE.PURCHASE, state());
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), w.buy!.GetText(0));
    }

    /// <summary>
    /// Buying must work once per ball however often it is triggered. Of the 1000 gold, 300 may go,
    /// with one save and one report; a second purchase would leave 400.
    /// </summary>
    [Fact]
    public void ADoubleClickOnBuyAndARepeatedCallbackSpendOnce()
    {
        using var fx = new GearFixture(GearFixture.BallList(4, 300), GearFixture.PinList(3));
        fx.OpenBallScreen();
        fx.Turn(1);
        var w = fx.BallScreen.GetStateWidgets();
        fx.Progress.currency = 1000;
        fx.Click(w.unlock!);
        int saves = fx.Saves;
        // two clicks in one frame, then the button's own callback raised again
        var at = w.buy!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Both clicks are queued before the single Step, so they are dispatched in the same frame,
        // before the screen has had time to move on.
        for (int i = 0; i < 2; i++)
        {
            fx.Input.InjectPointer(PointerPhase.Down, at);
            fx.Input.InjectPointer(PointerPhase.Up, at);
        }
        fx.Step();
        // Calls the button directly, past any pointer hit test, so hiding the button after the
        // purchase is not enough to pass.
        w.buy.OnButtonClicked();
        Assert.Equal(700L, fx.Progress.currency);
        Assert.Equal(1, fx.Saves - saves);
        Assert.Single(fx.Spends);
        Assert.Equal(GEAR_ITEM_STATE.USE, fx.BallScreen.GetState());
    }

    /// <summary>
    /// The collection decides here, not the price: rows costing 500 open in USE without a purchase
    /// when they are Premium or V.I.P. The pins also cover the spelling "VIP". The last row of each
    /// list is Classic and must still be LOCKED, which shows that the price itself does lock gear.
    /// </summary>
    [Fact]
    public void PremiumAndVipGearIsNeverLocked()
    {
        string[] ballCollections = { "Classic", "Premium", "V.I.P.", "Classic" };
        string[] pinCollections = { "Classic", "Premium", "VIP", "V.I.P.", "Classic" };
        using var fx = new GearFixture(GearFixture.BallList(4, 500, i => ballCollections[i]), GearFixture.PinList(5, 500, i => pinCollections[i]));
        fx.OpenBallScreen();
        var seen = new List<GEAR_ITEM_STATE?>();
        // Starts at 1 because row 0 is the default and already faced; each turn then brings the
        // next row to the front.
        for (int i = 1; i < 4; i++)
        {
            fx.Turn(1);
            seen.Add(fx.BallScreen.GetState());
        }
        Assert.Equal(new GEAR_ITEM_STATE?[] { GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.LOCKED }, seen);
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        seen.Clear();
        for (int i = 1; i < 5; i++)
        {
            fx.Turn(1);
            seen.Add(fx.PinScreen.GetState());
        }
        Assert.Equal(new GEAR_ITEM_STATE?[] { GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.USE, GEAR_ITEM_STATE.LOCKED }, seen);
    }

    /// <summary>
    /// Spends 200 on ball 2 and 100 on pin 3, so 1000 gold becomes 700. The ball is equipped with
    /// "use" and the pin with "select", which covers both buttons.
    /// </summary>
    [Fact]
    public void GoldUnlocksAndTheGearInUseAreReadBackAfterARestart()
    {
        var balls = GearFixture.BallList(4, 200);
        var pins = GearFixture.PinList(4, 100);
        using var fx = new GearFixture(balls, pins, p => p.currency = 1000);
        fx.OpenBallScreen();
        fx.Turn(2);
        fx.Click(fx.BallScreen.GetStateWidgets().unlock!);
        fx.Click(fx.BallScreen.GetStateWidgets().buy!);
        fx.Click(fx.BallScreen.GetStateWidgets().use!);
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        // Counters show the index plus one, so ball index 2 of 4 reads as the third.
        Assert.Equal(GearTexts.Counter(3, 4), fx.Hub.GearNumbers[1].GetText());
        Assert.Equal("Ball 2", fx.Hub.GearInfo[3].GetText());
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        fx.Turn(3);
        fx.Click(fx.PinScreen.GetStateWidgets().unlock!);
        fx.Click(fx.PinScreen.GetStateWidgets().buy!);
        fx.Click(fx.PinScreen.GetStateWidgets().select!);
        Assert.Equal(700L, fx.Progress.currency);

        // Restart runs no progress action, so the starting 1000 gold is not given again and the
        // 700 has to come from the save.
        fx.Restart(balls, pins);
        Assert.Equal(700L, fx.Progress.currency);
        Assert.Equal((2, 3), (BallsAssetsManager.instance!.selectedBallIndex, PinsAssetsManager.instance!.selectedPinIndex));
        Assert.False(BallsAssetsManager.instance.IsIndexLocked(2));
        // Ball 1 was turned past but not bought; it must stay locked, or the restart would have
        // unlocked more than was paid for.
        Assert.True(BallsAssetsManager.instance.IsIndexLocked(1));
        Assert.False(PinsAssetsManager.instance.IsIndexLocked(3));
        fx.OpenBallScreen();
        // No Turn is made after the restart, so the ring has to face the equipped ball by itself.
        Assert.Equal((2, GEAR_ITEM_STATE.EQUIPPED), (fx.Balls.GetItemIndex(), fx.BallScreen.GetState()));
    }

    public enum Screen { Ball, Pin, Alley }

    /// <summary>
    /// Equips something other than the default on one screen, leaves by the button or by Escape,
    /// and expects the hub's name, counter and picture to have followed.
    /// </summary>
    [Theory]
    [InlineData(Screen.Ball, false)]
    [InlineData(Screen.Ball, true)]
    [InlineData(Screen.Pin, true)]
    [InlineData(Screen.Alley, false)]
    [InlineData(Screen.Alley, true)]
    public void LeftByItsBackOrByTheBackKeyADetailScreenLeavesTheHubShowingTheGearNowInUse(Screen screen, bool byKey)
    {
        // Zero prices make the balls and pins owned from the start. The alley is not in these
        // catalogues, so it is unlocked through the progress instead.
        using var fx = new GearFixture(GearFixture.BallList(3, 0), GearFixture.PinList(3, 0), p => p.UnlockAlley("STANDARD_COSMIC"));
        ButtonViewPresenter back;
        switch (screen)
        {
            case Screen.Ball:
                fx.OpenBallScreen();
                fx.Turn(1);
                fx.Click(fx.BallScreen.GetStateWidgets().use!);
                back = fx.BallScreen.BackButton!;
                break;
            case Screen.Pin:
                fx.OpenPinScreen();
                fx.Turn(2);
                fx.Click(fx.PinScreen.GetStateWidgets().use!);
                back = fx.PinScreen.BackButton!;
                break;
            default:
                fx.OpenAlleyScreen();
                fx.EdgeTap(right: true);
                // No "use" click is made here: stepping to an alley that is already unlocked is
                // enough to put it in use.
                Assert.Equal(Environment.THEME.STANDARD_COSMIC, GameEngine.environment);
                back = fx.AlleyScreen.BackButton!;
                break;
        }
        if (byKey) fx.Save.Press(KeyCode.Escape);
        else fx.Click(back);
        fx.Settle();
        Assert.Same(fx.Hub, FEController.instance!.CurrentView());
        // The last two numbers are positions in the hub's text arrays: name and counter sit at 1
        // and 0 for the alley, 3 and 1 for the ball, 5 and 2 for the pins.
        var (name, counter, info, number) = screen switch
        {
            Screen.Ball => ("Ball 1", GearTexts.Counter(2, 3), 3, 1),
            Screen.Pin => ("Pin 2", GearTexts.Counter(3, 3), 5, 2),
            _ => (Constants.COSMIC_ALLEY, GearTexts.Counter(2, 5), 1, 0),
        };
        Assert.Equal(name, fx.Hub.GearInfo[info].GetText());
        Assert.Equal(counter, fx.Hub.GearNumbers[number].GetText());
        // Checked for the ball and pin cases too, so the hub's alley picture must agree with the
        // current theme whichever screen was left. The images are indexed by the theme's enum
        // value.
        Assert.Same(fx.Hub.AlleyImages[(int)GameEngine.environment], fx.Hub.CurrentAlleyImage!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void ASecondBackClickWhileTheScreenSlidesAwayGoesBackOnce()
    {
        using var fx = new GearFixture(GearFixture.BallList(3), GearFixture.PinList(3));
        // An extra panel is placed under the hub so that going back twice shows up: a double step
        // from the ball screen would land here instead of on the hub, and one from the hub would
        // go past it.
        var below = fx.Host.Runtime.Build(() => ScreenCanvas.Panel(SceneObject.Find(FrontEndSceneBuilder.CANVAS_PATH)!, "Panel_Below").gameObject.AddComponent<TestPanel>());
        FEController.instance!.GetNextView(below);
        fx.Settle();
        fx.OpenBallScreen();
        fx.Click(fx.BallScreen.BackButton!);
        // Guards the test itself: if the screen had already gone, the second click would not be
        // hitting a panel that is sliding away.
        Assert.True(fx.BallScreen.IsVisible());   // still sliding away
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        Assert.Same(fx.Hub, FEController.instance.CurrentView());
        // The same double click on the hub, with no settle in between, must stop at the panel
        // below.
        fx.Click(fx.Hub.BackButton!);
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        Assert.Same(below, FEController.instance.CurrentView());
    }
}
