using System.Numerics;
using S = Tenpin.InGame.TutorialAnimationController.TUTORIAL_STATE;

namespace Tenpin.Tests;

/// <summary>
/// The tutorial in the window, page by page with its hand, checked at known pixels: the backings at 0.7
/// over the lane, the hand's skin at its fingertip, Play's green, the showcase ball and pin, the
/// completion panel with its confetti and the trophy's stars.
/// </summary>
[Collection(WindowCollection.Name)]
public class TutorialPicturesTests
{
    private static TutorialAnimationController Tut => TutorialAnimationController.instance!;
    private static TutorialViewPresenter Page => Tut.tvp!;

    private static Vector2 HandTip()
    {
        var rect = Page.Hand!.GetRectTransform()!;
        var r = rect.GetScreenRect();
        return new Vector2(r.x + r.width * rect.pivot.X, r.y + r.height * rect.pivot.Y);
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    private static Vector2 BallOnScreen(GameWindow w)
    {
        var s = w.Camera.WorldToScreenPoint(BallsManager.instance!.GetBallPosition());
        return new Vector2(s.X, s.Y);
    }

    private static void Swipe(GameWindow w, params Vector2[] legs)
    {
        var at = BallOnScreen(w);
        w.Pointer(PointerPhase.Down, at);
        foreach (var leg in legs)
        {
            var from = at;
            for (int i = 1; i <= 6; i++) w.Pointer(PointerPhase.Drag, from + leg * (i / 6f));
            at = from + leg;
        }
        w.Pointer(PointerPhase.Up, at);
    }

    /// <summary>The hand's skin a little below its fingertip, where the finger is.</summary>
    private static void ExpectHand(Picture p) =>
        p.Expect("the hand's finger", HandTip() + new Vector2(0f, -22f), 2f, Picture.Near(TutorialArt.HandSkin, 0.12f));

    /// <summary>The top backing's plate where it is drawn (the gear page brings it down below the currency bar).</summary>
    private static UiRect TopPlate() => Page.BackingTop!.GetImage(0)!.rectTransform.GetScreenRect();

    /// <summary>The top backing at 0.7 over the lane, at its right end clear of the title: dark and blue, with something of the hall showing through.</summary>
    private static void ExpectTopBacking(Picture p, string what = "the top backing")
    {
        var plate = TopPlate();
        // (blue by its share: the navy over the dark hall is too dim for a margin of the channels)
        p.Expect(what, new Vector2(plate.x + plate.width * 0.94f, plate.center.Y), 3f, c => c.b > 0.08f && c.b > 1.6f * MathF.Max(c.r, c.g) && Picture.Grey(c) < 0.35f);
        // its rim is the plate's own: left and right of it the hall shows, no gold line across the screen
        foreach (float x in new[] { plate.x - 30f, plate.xMax + 30f })
            if (x > 0f && x < p.Width) p.Expect(what + ": no rim beside it", new Vector2(x, plate.yMin + 2f), 2f, c => !(c.r > 0.8f && c.g > 0.6f && c.b < 0.45f));
    }

    /// <summary>A window at the start-up's front end, then in the tutorial as its buttons ask for it.</summary>
    private static GameWindow TutorialWindow(string title, bool ads)
    {
        var w = new GameWindow(title, ads: ads, start: rt =>
        {
            GameScenes.RegisterAll(rt);
            rt.Scenes.Load(Constants.SCENE_BOOT);
        });
        try
        {
            Assert.True(w.FramesUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE
                                            && LoadingScreenController.instance?.IsLoadingScreenVisible() == false, 900), "the front end never came");
            LoadManager.instance!.LoadTutorial();
            Assert.True(w.FramesUntilInPlay());
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    [WindowFact]
    public void EachPageShowsItsHintAndTheEndShowsTheCompletionPanel()
    {
        using var w = TutorialWindow("Tenpin tutorial", ads: false);
        Assert.True(w.FramesUntil(() => Tut.waitForInputSwipeUp, 600), "page 1 never started");
        w.Frames(45);
        var p1 = w.Shoot("tutorial_1_swipe_up.png");
        ExpectHand(p1);
        ExpectTopBacking(p1);

        Swipe(w, new Vector2(0, 60), new Vector2(0, 220));
        Assert.True(w.FramesUntil(() => Tut.waitForInputSwipeBack, 2400), "page 2 never started");
        w.Frames(60);
        ExpectHand(w.Shoot("tutorial_2_pull_back.png"));

        Swipe(w, new Vector2(0, -80), new Vector2(0, 140), new Vector2(0, 220));
        Assert.True(w.FramesUntil(() => Tut.GetState() == S.SWIPE_SIDEWAYS && Tut.waitForStartInputSwipeSideways, 2400), "page 3 never started");
        w.Frames(90);
        ExpectHand(w.Shoot("tutorial_3_spin.png"));

        Swipe(w, new Vector2(0, -80), new Vector2(0, 140), new Vector2(0, 220));
        Assert.True(w.FramesUntil(() => Tut.GetState() == S.POCKET_SHOT && Page.PlayButton!.IsVisible(), 2400), "page 4 never started");
        w.Frames(60);
        var p4 = w.Shoot("tutorial_4_play.png");
        var play = Page.PlayButton!.GetComponent<RectTransform>()!.GetScreenRect();
        p4.Expect("Play's green", new Vector2(play.x + play.width * 0.12f, play.y + play.height * 0.5f), 3f, c => c.g > c.r + 0.2f && c.g > c.b + 0.2f);
        Assert.True(play.Contains(HandTip()), "the hand does not point at Play");

        w.Pointer(PointerPhase.Down, Centre(Page.PlayButton!));
        w.Pointer(PointerPhase.Up, Centre(Page.PlayButton!));
        float startZ = Game.instance!.ballStartZ;
        Assert.True(w.FramesUntil(() => BallsManager.instance!.GetBallPosition().Z < startZ - 0.6f, 900), "the scripted pull-back never came");
        var pull = w.Shoot("tutorial_4_scripted_pull_back.png");
        ExpectHand(pull);
        pull.ExpectBall(w.Camera, BallsManager.instance!.GetBallPosition());

        Assert.True(w.FramesUntil(() => Tut.isGearShowcaseShown, 2400), "page 5 never came");
        w.Frames(60);
        var p5 = w.Shoot("tutorial_5_gear.png");
        Assert.True(CurrencyBarController.instance!.isShown);
        // the showcase ball's own cover, not the maple behind it, and the white pin beside it
        var showcase = p5.Project(w.Camera, TutorialAnimationController.TutorialBallPosition);
        p5.Expect("the showcase ball", showcase, 6f, c => !Picture.Warm(c));
        p5.Expect("the showcase pin", p5.Project(w.Camera, TutorialAnimationController.TutorialPinPosition + new Vector3(0f, 0.25f, 0f)), 3f, Picture.BrighterThan(0.7f));
        Assert.True(showcase.Y > p5.Height * 0.2f && showcase.Y < p5.Height * 0.7f, $"the showcase stands at {showcase}, under a backing");
        // the pin's head stands clear of the top backing, with room to spare for a banner ad over the page
        var head = p5.Project(w.Camera, TutorialAnimationController.TutorialPinPosition + new Vector3(0f, 0.37f, 0f));
        // the banner strip is 90 units of the 1080 the canvas is laid out in
        float banner = 90f * p5.Height / 1080f;
        Assert.True(head.Y < TopPlate().yMin - banner, $"the showcase pin's head at {head.Y:0} would be under the top backing (its lower edge {TopPlate().yMin:0}) below a banner");
        ExpectTopBacking(p5);

        w.Pointer(PointerPhase.Down, new Vector2(640, 360));
        w.Pointer(PointerPhase.Up, new Vector2(640, 360));
        w.Frames(40);
        var done = w.Shoot("tutorial_complete.png");
        Assert.Equal(S.COMPLETED, Tut.GetState());
        Assert.True(SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!.LoopingParticle!.particleCount > 0);
        // the trophy's stars twinkle round it, and its gleam goes round its rim
        foreach (var star in SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!.Icon!.GetComponentsInChildren<StarEffects>().Take(2))
            done.Expect("a star by the trophy", Centre(star), 2f, Picture.BrighterThan(0.6f));
        done.Expect("the Main Menu button", Centre(SceneObject.Find(TutorialController.PANEL_COMPLETE + "/ButtonMainMenu")!.GetComponent<ButtonViewPresenter>()!) + new Vector2(-160f, 0f), 3f, Picture.Blue);
    }

    [WindowFact]
    public void UnderABannerAdThePageKeepsItsTopInSight()
    {
        using var w = TutorialWindow("Tenpin tutorial with a banner", ads: true);
        var network = AdNetwork.For(w.Runtime);
        Assert.True(w.FramesUntil(() => Tut.waitForInputSwipeUp && network.BannerStrip is not null, 600), "page 1 or the banner never came");
        w.Frames(45);
        var p = w.Shoot("tutorial_banner.png");
        var strip = network.BannerStrip!.GetScreenRect();
        var title = Page.Title.First(t => t.gameObject.activeInHierarchy).GetComponent<RectTransform>()!.GetScreenRect();
        var counter = Page.PageText!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(title.yMax <= strip.yMin + 1f, $"the title's top {title.yMax:0} is under the banner (its lower edge {strip.yMin:0})");
        Assert.True(counter.yMax <= strip.yMin + 1f, $"the page counter's top {counter.yMax:0} is under the banner (its lower edge {strip.yMin:0})");
        ExpectTopBacking(p, "the top backing below the banner");
        Assert.True(TopPlate().yMax <= strip.yMin + 1f, "the top backing is under the banner");
    }

    /// <summary>
    /// The menu's panel is drawn over the page: where the page's hand and its hint's text lie under the panel (well
    /// inside its rectangle, which has room for its shadow), only the panel's dark blue shows.
    /// </summary>
    private static void ExpectPanelOverThePage(Picture p, MenuPanelViewPresenter panel)
    {
        var rect = panel.Backing!.GetComponent<RectTransform>()!.GetScreenRect();
        float inset = rect.width * 0.1f;
        bool Inside(Vector2 at) => at.X > rect.x + inset && at.X < rect.xMax - inset && at.Y > rect.y + inset && at.Y < rect.yMax - inset;
        static bool PanelBlue(Color c) => c.b >= c.r && Picture.Grey(c) < 0.3f;
        int checks = 0;
        var finger = HandTip() + new Vector2(0f, -22f);
        if (Inside(finger))
        {
            p.Expect("the panel over the hand", finger, 2f, PanelBlue);
            checks++;
        }
        var info = Page.Info[0].GetComponent<RectTransform>()!.GetScreenRect();
        float row = info.y + info.height * 0.5f;
        for (float x = MathF.Max(rect.x, info.x) + inset; x < MathF.Min(rect.xMax, info.xMax) - 10f; x += 6f)
        {
            if (!Inside(new Vector2(x, row))) continue;
            p.Expect("the panel over the hint's text", new Vector2(x, row), 3f, PanelBlue, share: 1f);
            checks++;
        }
        Assert.True(checks > 0, "nothing of the page lies under the panel");
    }

    [WindowFact]
    public void ThePauseMenuAndItsDialogsDrawOverThePage()
    {
        using var w = TutorialWindow("Tenpin tutorial paused", ads: false);
        Assert.True(w.FramesUntil(() => Tut.waitForInputSwipeUp, 600), "page 1 never started");
        w.Frames(45);
        var menu = GameMenuController.instance!;
        GameHudController.instance!.PauseGame(null, EventArgs.Empty);
        w.Frames(60);
        ExpectPanelOverThePage(w.Shoot("tutorial_pause.png"), menu.GetPauseView()!);

        menu.ConfirmRestart(null, EventArgs.Empty);
        w.Frames(60);
        ExpectPanelOverThePage(w.Shoot("tutorial_confirm_restart.png"), menu.GetConfirmationRestartView()!);
    }
}
