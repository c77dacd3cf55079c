namespace Tenpin.Tests;

/// <summary>
/// The commercial-break offer on the real game: its 2X and 3X forms, the video it asks for, and play
/// going on after a decline, a video without fill or a video watched; one answer per showing.
/// </summary>
public class CommercialBreakTests
{
    /// <summary>
    /// The last setting counts only in a five-frame game: the first row has 4 there, yet ten frames
    /// offer at 8 alone. With 2 and 4 set, a five-frame game offers at both, while 8 lies beyond
    /// its end and is passed over.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, bool, string> Offers => new()
    {
        // name, frames, players, UseCommercialBreak, CommercialBreak, CommercialBreakFrame5, tutorial → frames offered
        { "ten frames, the defaults", 10, 1, 1, 8, 4, false, "8" },
        { "five frames, the defaults", 5, 1, 1, 8, 4, false, "4" },
        { "five frames, both frames inside", 5, 1, 1, 2, 4, false, "2 4" },
        { "three frames, frame 2", 3, 1, 1, 2, 4, false, "2" },
        { "three frames, frame 1: at the load", 3, 1, 1, 1, 4, false, "1" },
        { "ten frames, frame 5: the mid-game ad wins", 10, 1, 1, 5, 4, false, "" },
        { "switched off", 10, 1, 0, 8, 4, false, "" },
        { "two bowlers", 10, 2, 1, 8, 4, false, "" },
        { "the tutorial", 1, 1, 1, 2, 4, true, "" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void TheOfferComesAtTheConfiguredFrameOfAOneBowlerGameAndNeverElse(string name, int frames, int players, int use, int at, int at5, bool tutorial, string offered)
    {
        // The name only labels the case in the test report.
        _ = name;
        // The preferences go in through the fixture's callback, since the frame 1 row expects its
        // offer before any ball is bowled.
        using var lane = MenuLane.Lane(players, frames, l =>
        {
            PlayerPrefs.SetInt(Constants.USE_COMMERCIAL_BREAK, use);
            PlayerPrefs.SetInt(Constants.COMMERCIAL_BREAK, at);
            PlayerPrefs.SetInt(Constants.COMMERCIAL_BREAK_FRAMES5, at5);
        }, mode: tutorial ? Game.GAME_MODE.TUTORIAL : Game.GAME_MODE.TEN_PIN);
        var menu = lane.Menu;
        var offer = menu.GetCommercialBreakView()!;
        var seen = new List<int>();
        // Notes the frame of an open offer and dismisses it, so that play can go on and the same
        // showing is not noted twice.
        void Look()
        {
            if (!offer.IsVisible() || !offer.isAnswerable) return;
            seen.Add(lane.Mode.GetFrame());
            menu.ContinueCommercialGold(null, EventArgs.Empty);
            lane.Settle();
        }
        // Looks once before the first ball, which is the only chance to see an offer made at the
        // load.
        Look();
        // The tutorial is cut off after three balls instead of being played until it is over; the
        // other games ignore this count.
        int shots = tutorial ? 3 : 0;
        while (!lane.IsOver && (!tutorial || shots-- > 0))
        {
            lane.Bowl(tutorial ? 10 : 3);
            Look();
        }
        // An empty string means no offer at all, and a second offer on the same frame would show
        // as "8 8" and fail.
        Assert.Equal(offered, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(10, false)]
    [InlineData(3, false)]
    public void AFiveFrameGameOffersTwiceTheGoldAndAnyOtherThrice(int frames, bool twice)
    {
        using var lane = MenuLane.Lane(1, frames);
        var menu = lane.Menu;
        var offer = menu.GetCommercialBreakView()!;
        // Checked before the offer opens, so that the blocked input found later can be put down to
        // the offer.
        Assert.False(menu.IsBlockingInput());
        menu.ShowCommercialBreak(true);
        lane.Settle();
        Assert.True(offer.IsVisible());
        Assert.Equal(twice, offer.is2X);
        Assert.Equal(twice, offer.Info2X!.IsVisible());
        Assert.Equal(twice, offer.ConfirmButton!.IsVisible());
        Assert.Equal(!twice, offer.Info!.IsVisible());
        Assert.Equal(!twice, offer.Confirm3XButton!.IsVisible());
        Assert.True(offer.ContinueButton!.IsVisible());
        Assert.True(offer.Pointer!.IsVisible());
        ViewPresenter?[] goldPictures = { offer.Gold1xIcon, offer.Gold1xBacking, offer.Gold2xIcon, offer.Gold2xBacking, offer.Gold3xIcon, offer.Gold3xBacking };
        Assert.All(goldPictures, p => Assert.False(p!.IsVisible()));
        Assert.True(offer.PointerAnimator!.enabled);
        Assert.Equal(!twice, offer.Commercial3XAnimator!.runtimeAnimatorController is not null);
        // the offer is not on the menu's stack, but it keeps the finger off the lane, and the camera on its view
        Assert.Null(menu.CurrentView());
        Assert.True(menu.IsBlockingInput());
        Assert.Equal(CameraBase.CAMERA_STATE.COMMERCIAL_BREAK, CameraMain.instance!.GetCameraState());
        // the two accept buttons share one place
        Assert.Equal(offer.ConfirmButton.GetComponent<RectTransform>()!.anchoredPosition, offer.Confirm3XButton.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Theory]
    [InlineData(5, "fill")]
    [InlineData(10, "fill")]
    [InlineData(10, "no fill")]
    [InlineData(10, "decline")]
    public void AfterTheOfferPlayGoesOnAndOnlyAWatchedVideoOfThisGameGivesTheBonus(int frames, string answer)
    {
        string unit = frames == 5 ? Admob.COMMERCIALBREAKFRAMES5_ADUNIT : Admob.COMMERCIALBREAK_ADUNIT;
        // Only the unit this game length asks for is left without fill, so the case also depends
        // on the right unit being requested.
        using var lane = MenuLane.Lane(1, frames, ads: n => { if (answer == "no fill") n.SetFill(unit, AdFill.NoFill); });
        var network = lane.Network();
        lane.AdSteps(10);
        var menu = lane.Menu;
        var offer = menu.GetCommercialBreakView()!;
        using var events = new MenuLane.Events();
        lane.Hud.ShowGameHud(false, false);
        lane.Hud.HideFrameCallouts();
        menu.ShowCommercialBreak(true);
        lane.Settle();

        var button = answer == "decline" ? offer.ContinueButton! : offer.is2X ? offer.ConfirmButton! : offer.Confirm3XButton!;
        // Clicked twice on purpose: the check below expects exactly one event, so a second click
        // that counted as another answer would fail.
        lane.DoubleClick(button);
        lane.AdSteps(2);
        Assert.False(offer.isAnswerable);
        string verb = answer == "decline" ? "decline" : "accept";
        Assert.Equal(new[] { "commercial_break_" + verb + " frame 1" }, events.All.Where(e => e.StartsWith("commercial_break", StringComparison.Ordinal)).ToArray());
        if (answer == "fill")
        {
            Assert.Equal(unit, network.Showing!.AdUnitId);
            // The bonus waits on the video being closed, so the showing is ended here and the
            // network given a few steps to report it.
            Assert.True(network.CloseShowing());
            lane.AdSteps(3);
        }
        else Assert.Null(network.Showing);
        if (answer == "no fill") Assert.Equal(AdMediation.NO_VIDEO_TITLE, HostCanvas.instance?.Top?.title);
        lane.Settle();
        Assert.False(offer.IsVisible());
        Assert.False(menu.IsBlockingInput());
        Assert.True(lane.Hud.IsGameHudShown());
        Assert.NotEqual(CameraBase.CAMERA_STATE.COMMERCIAL_BREAK, CameraMain.instance!.GetCameraState());
        Assert.Equal(answer == "fill", menu.isActive_AdMultiplier);
    }

    [Fact]
    public void ARewardNoOfferAskedForIsNotTakenAndTheNextGameStartsWithoutTheBonus()
    {
        using var lane = MenuLane.Lane(1, 3);
        var menu = lane.Menu;
        menu.isActive_AdMultiplier = true;                 // a reward arriving with no request of this game
        // The assignment above must leave the flag false, as nothing in this game has asked for a
        // video yet.
        Assert.False(menu.isActive_AdMultiplier);
        lane.WatchCommercialBreak();
        Assert.True(menu.isActive_AdMultiplier);
        // Five strikes fill a three-frame game: one in each of the first two frames and three in
        // the last.
        lane.BowlGame(new[] { Enumerable.Repeat(10, 5).ToArray() });
        lane.Settle();
        lane.Click(menu.GetGameOverView()!.Blocker!);      // the blocker takes the click and does nothing
        Assert.True(lane.Host.RunUntil(() => menu.GetGameOverView()!.isStagingDone, 60));
        lane.CloseAds();
        lane.Click(menu.GetGameOverView()!.PlayAgain!);
        var game = lane.Game;
        // Waits for a different Game object in the playing state; checking the state alone could
        // be met by the game just finished.
        Assert.True(lane.Host.RunUntil(() => Game.instance is { } g && g != game && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 15));
        Assert.False(menu.isActive_AdMultiplier);
        // Repeats the unasked reward in the new game, to show that the request made in the last
        // one does not carry over.
        menu.isActive_AdMultiplier = true;
        Assert.False(menu.isActive_AdMultiplier);
    }
}
