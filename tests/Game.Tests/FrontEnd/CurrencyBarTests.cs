/*
 * Checks the gold bar through its view, its controller and the saved progress, on a ShellRun that
 * each test starts for itself. The slide test samples the tab's position frame by frame and counts
 * arrivals, while the gold tests change the saved amount and compare the text on the bar. The last
 * test presses the tab from several screens and follows the menu or the loader to see where it
 * leads.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The gold bar on the real first scene: its slides, its count, its tab and the free gold.</summary>
public class CurrencyBarTests
{
    private static CurrencyBarViewPresenter Bar => CurrencyBarController.instance!.GetView()!;
    private static string Count => Bar.NumCoins!.GetText();

    /// <summary>
    /// The last number counts arrivals, not requests. Show, hide, show from hidden gives 1: the
    /// first slide runs on to shown, and by then the latest target is shown as well. Hide, then
    /// show gives 2, because the bar reaches hidden before it turns back.
    /// </summary>
    public static TheoryData<string, bool, (double at, bool show)[], CurrencyBarViewPresenter.CURRENCY_BAR_STATE, int> Slides => new()
    {
        // what, hidden first, requests (seconds from the first, show?), where it ends, slides run to their end
        { "hide", false, new[] { (0.0, false) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.HIDDEN, 1 },
        { "hide, then show within the slide", false, new[] { (0.0, false), (0.1, true) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN, 2 },
        { "show, hide, show within one slide", true, new[] { (0.0, true), (0.05, false), (0.1, true) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN, 1 },
        { "hide, show, hide within one slide", false, new[] { (0.0, false), (0.05, true), (0.1, false) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.HIDDEN, 1 },
        { "show while shown", false, new[] { (0.0, true) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN, 0 },
        { "hide while hidden", true, new[] { (0.0, false) }, CurrencyBarViewPresenter.CURRENCY_BAR_STATE.HIDDEN, 0 },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void RequestsDuringASlideAreKeptAsOneTargetPlayedWhenTheSlideEnds(string what, bool hiddenFirst, (double at, bool show)[] requests,
                                                                             CurrencyBarViewPresenter.CURRENCY_BAR_STATE end, int slides)
    {
        using var run = new ShellRun();
        var bar = Bar;
        var tab = bar.Tab!.GetComponent<RectTransform>()!;
        var shown = bar.GetShownPosition();
        // The hidden place is the shown one moved along Y only, by the bar's own offset.
        var hidden = shown + new Vector2(0f, bar.ShowCurrencyBarY);
        if (hiddenFirst)
        {
            // Hidden before the counting starts, so this slide is not among the arrivals.
            bar.ShowCurrencyBar(false);
            run.Run(0.5);
            Assert.Equal(CurrencyBarViewPresenter.CURRENCY_BAR_STATE.HIDDEN, bar.GetState());
        }
        // a slide has run to its end each time the tab comes to rest at either end from somewhere between
        int arrivals = 0;
        // Starts false because the tab is at rest; otherwise the first look would count an arrival
        // without any slide.
        bool between = false;
        void Look()
        {
            var y = tab.anchoredPosition.Y;
            bool atEnd = MathF.Abs(y - shown.Y) < 0.01f || MathF.Abs(y - hidden.Y) < 0.01f;
            // An arrival needs an earlier look that found the tab between the ends, so Look has to
            // run on every frame of a slide.
            if (atEnd && between) arrivals++;
            between = !atEnd;
        }
        double t0 = Time.time;
        foreach (var (at, show) in requests)
        {
            // The condition also does the sampling while it waits. The small allowance keeps
            // rounding in the summed frame times from delaying a request by a frame.
            run.RunUntil(() => { Look(); return Time.time - t0 >= at - 1e-6; }, 2);
            bar.ShowCurrencyBar(show);
        }
        // Sixty further frames leave room for the running slide and for one kept behind it.
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            Look();
        }
        Assert.True(slides == arrivals, $"{what}: {arrivals} slides ran, not {slides}");
        Assert.Equal(end, bar.GetState());
        // State and target agree only when no request is still waiting to be played.
        Assert.Equal(end, bar.GetTargetState());
        bool isShown = end == CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN;
        // Compared exactly, unlike the 0.01 allowed while sampling: a finished slide must land on
        // its end position.
        Assert.Equal(isShown ? shown : hidden, tab.anchoredPosition);
        // a hidden bar's tab and count are hidden, so the tab cannot be pressed
        Assert.Equal(isShown, bar.Tab.IsVisible());
        Assert.Equal(isShown, bar.NumCoins!.IsVisible());
    }

    [Fact]
    public void TheCountShowsTheSavedGoldInSixtyFourBitsAndTheGameOverCountUpStartsFromTheGoldTheGameEndedWith()
    {
        using var run = new ShellRun(_ =>
        {
            // More than 32 bits can hold, so a cut to int anywhere on the way to the text would
            // show.
            SaveLoadManager.instance.currency = 5_000_000_123L;
            SaveLoadManager.instance.SaveData();
        });
        Assert.Equal("5000000123", Count);
        var bar = CurrencyBarController.instance!;
        // The order matters: 5000000123 is stored before 40 is added. The count-up by 25 then
        // shows 5000000148, counted from the stored gold, and the plain refresh shows the full
        // 5000000163.
        bar.StoreCurrentGold();
        SaveLoadManager.instance.AddCurrency(40);
        bar.GameOverRefreshCurrencyBar(25);
        Assert.Equal("5000000148", Count);
        bar.RefreshCurrencyBar(false);
        Assert.Equal("5000000163", Count);
    }

    [Fact]
    public void FreeGoldTwiceWithinACoinFlipAddsBothAndFlipsTheCoinOnce()
    {
        using var run = new ShellRun();
        var bar = CurrencyBarController.instance!;
        long before = SaveLoadManager.instance.currency;
        bar.GiveCreditsForAd();
        // Kept to compare after the second gift: the same id a second later means that the first
        // flip was left to run and no new one replaced it.
        int flip = Bar.coinTweenID;
        Assert.True(Tween.IsTweening(flip));
        Assert.Equal((before + 50).ToString(), Count);
        run.Run(1.0);
        bar.GiveCreditsForAd();
        Assert.Equal(flip, Bar.coinTweenID);
        // The second 50 counts at once, although the coin is not flipped again for it.
        Assert.Equal((before + 100).ToString(), Count);
        // and it was saved each time
        Assert.Equal(before + 100, run.Save.Restart().currency);
    }

    [Fact]
    public void ACloudCopyAppliedShowsItsGoldOnTheBar()
    {
        using var run = new ShellRun();
        var progress = SaveLoadManager.instance;
        progress.currency = 777;
        progress.SaveData();
        // A leading byte order mark is dropped, so the copy begins with the saved text itself.
        var copy = File.ReadAllText(run.Save.SavePath).TrimStart('\uFEFF');
        // The gold is changed and shown as 3 first, so 777 on the bar can come only from the copy
        // being applied.
        progress.currency = 3;
        CurrencyBarController.instance!.RefreshCurrencyBar(false);
        Assert.Equal("3", Count);
        GameEngine.instance!.LoadCloudData(copy);
        Assert.Equal("777", Count);
    }

    public enum Where { FrontEnd, Tutorial, Playing, PauseMenu, Confirmation, GameOver }

    [Theory]
    // where the tab is pressed → the menu's view after it, whether the front end loads for the shop
    [InlineData(Where.FrontEnd, null, false)]
    [InlineData(Where.Tutorial, null, false)]
    [InlineData(Where.Playing, "Panel_Confirmation", false)]
    [InlineData(Where.PauseMenu, "Panel_Confirmation", false)]
    [InlineData(Where.Confirmation, "Panel_Confirmation", false)]
    [InlineData(Where.GameOver, null, true)]
    public void TheTabAlwaysAnimatesAndThenLeadsToTheShopAsTheScreenAllows(Where where, string? viewAfter, bool toShop)
    {
        using var run = new ShellRun();
        if (where == Where.Tutorial)
        {
            run.Loader.LoadTutorial();
            run.ToGame();
        }
        else if (where != Where.FrontEnd)
        {
            run.Loader.LoadGame10Pin(1, 3);
            run.ToGame();
        }
        // Null on the front end, where no game menu exists; the checks below allow for that.
        var menu = GameMenuController.instance;
        switch (where)
        {
            case Where.PauseMenu: menu!.ShowPauseMenu(); break;
            case Where.Confirmation: menu!.GetNextView(menu.GetConfirmationView()!); break;
            case Where.GameOver: menu!.GetNextView(menu.GetGameOverView()!); break;
        }
        run.Run(1);
        // the tab stays still while the coin spins (the game over's count-up flips it): pressed after that
        Assert.True(run.RunUntil(() => Bar.CoinRect is not { } coin || !Tween.IsTweening(coin.gameObject), 10), "the coin never came to rest");
        // Remembered so that a press over the confirmation can be shown to leave that same view on
        // top.
        var stackBefore = menu?.CurrentView();
        Bar.Tab!.OnButtonClicked();
        // Checked straight after the press, before any frame runs: the dip starts at once, and
        // where the tab leads is checked half a second later.
        Assert.True(Bar.GetRectTransform() is not null && Tween.IsTweening(Bar.Tab.gameObject), "the tab did not dip");
        run.Run(0.5);
        if (toShop)
        {
            // The loader must already be on its way to the shop; the run then follows it until the
            // front end is up.
            Assert.Equal(nameof(LoadManager.LoadFEShop), run.Loader.TransitionUnderWay);
            run.ToFrontEnd();
            return;
        }
        Assert.Null(run.Loader.TransitionUnderWay);
        if (menu is null) return;
        // In the tutorial the expected name is null: the press must leave the game menu with no
        // view open.
        Assert.Equal(viewAfter, menu.CurrentView()?.GetName());
        if (where == Where.Confirmation) Assert.Same(stackBefore, menu.CurrentView());
    }
}
