using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The game's own start in a 1280x720 window, checked at known pixels: the loading screen it opens on,
/// the front end with the gold bar showing the saved gold in gold digits on its dark tab, and the bar
/// slid out of sight once a game is being played.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShellPicturesTests
{
    private static Vector2 At(Component c, float fx, float fy) =>
        c.GetComponent<RectTransform>()!.GetScreenRect().NormalizedToPoint(new Vector2(fx, fy));

    private static bool Gold(Engine.Color c) => c.r > 0.75f && c.g > 0.5f && c.b < 0.45f && c.r > c.b + 0.4f;
    private static bool DarkBrown(Engine.Color c) => Picture.Grey(c) < 0.25f && c.r >= c.b && c.r > 0.06f;
    private static bool Navy(Engine.Color c) => c.b > c.r + 0.08f && Picture.Grey(c) < 0.4f;

    /// <summary>Runs of neighbouring pixel columns holding gold, along the count's row of digits.</summary>
    private static int GoldRuns(Picture p, Component text)
    {
        var box = text.GetComponent<RectTransform>()!.GetScreenRect();
        int runs = 0;
        bool inRun = false;
        for (float x = box.xMin; x < box.xMax; x++)
        {
            bool gold = false;
            for (float y = box.yMin + 2; y < box.yMax - 2 && !gold; y++) gold = Gold(p.At(new Vector2(x, y)));
            if (gold && !inRun) runs++;
            inRun = gold;
        }
        return runs;
    }

    [WindowFact]
    public void TheStartShowsTheLoadingScreenThenTheFrontEndWithTheSavedGoldAndAGameWithoutTheBar()
    {
        using var w = new GameWindow("Tenpin start", start: Program.Boot);
        // the start: the loading screen over everything, its navy backing and its gold stripe
        w.Frames(20);
        Assert.True(LoadingScreenController.instance!.IsLoadingScreenVisible());
        var p = w.Shoot("shell_loading_screen.png");
        var panel = SceneObject.Find(LoadingScreenController.PANEL_PATH)!;
        p.Expect("the loading screen's backing", new Vector2(30, 30), 4, Navy);
        p.Expect("the loading screen's gold stripe", At(panel.FindChild("Stripe_2")!.GetComponent<RectTransform>()!, 0.2f, 0.5f), 2, Gold);

        // the front end, the saved gold on the bar
        Assert.True(w.FramesUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && !LoadingScreenController.instance.IsLoadingScreenVisible(), 900),
                    "the front end never came");
        // past the first run's dialogs: their veil darkens the bar as it does the rest of the screen
        var dialogs = ConfirmationController.instance!;
        foreach (var button in new Component[] { dialogs.GetWelcomeView()!.AgreeButton!, dialogs.GetTrainingView()!.SkipButton! })
        {
            var at = FrontEndFixture.Centre(button);
            w.Input.InjectPointer(PointerPhase.Down, at);
            w.Input.InjectPointer(PointerPhase.Up, at);
            w.Frames(60);
        }
        var progress = SaveLoadManager.instance;
        progress.currency = 12345;
        progress.SaveData();
        CurrencyBarController.instance!.RefreshCurrencyBar(false);
        w.Frames(5);
        var bar = CurrencyBarController.instance.GetView()!;
        p = w.Shoot("shell_front_end_gold.png");
        p.Expect("the tab's dark backing", At(bar.Tab!, 0.34f, 0.5f), 2, DarkBrown);
        p.Expect("the tab's gold rim", At(bar.Tab!, 0.5f, 0.985f), 1, Gold, share: 0.5f);
        p.Expect("the coin", At(bar.CoinRect!, 0.5f, 0.5f), 3, c => c.r > 0.8f && c.g > 0.55f && c.r > c.b + 0.25f);
        Assert.Equal(5, GoldRuns(p, bar.NumCoins!));

        // a game: the bar slides out, the hall shows where it was
        var rest = At(bar.Tab!, 0.34f, 0.5f);
        CurrencyBarController.instance.ShowCurrencyBar(false);
        LoadManager.instance!.LoadGame10Pin(1, 10);
        Assert.True(w.FramesUntilInPlay(), "the game never started");
        w.Frames(10);
        p = w.Shoot("shell_game_no_bar.png");
        Assert.Equal(CurrencyBarViewPresenter.CURRENCY_BAR_STATE.HIDDEN, bar.GetState());
        Assert.False(bar.Tab!.IsVisible());
        Assert.Equal(0, GoldRuns(p, bar.NumCoins!));
        Assert.DoesNotContain(Enumerable.Range(0, 5), i => Gold(p.At(rest + new Vector2(40 * i, 0))));
        Assert.True(bar.Tab.GetComponent<RectTransform>()!.GetScreenRect().yMin >= 720, "the tab is not above the screen");
    }
}
