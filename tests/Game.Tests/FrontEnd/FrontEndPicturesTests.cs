/*
 * Opens the game in a window of a given size, walks from the main menu into each screen and back
 * by injected clicks, and checks pixels of a picture shot at each stop. Open brings the game to an
 * idle main menu with an alley loaded; EveryScreen then makes one long tour in that single window,
 * so each leg relies on the one before having returned to the menu. Sample points are worked out
 * from the widgets' own screen rectangles, and colours are judged by loose predicates instead of
 * exact values. Waits are counted in frames, and a picture shot too early would catch a screen
 * still on its way.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The front end in a real window at 1280x720 and 1024x768, every screen checked at known pixels: its
/// buttons in their styles' colours with light text on them, the alley (not the window) beside the
/// windows, and every widget shown inside the window; the quit dialog and the no-video alert too.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrontEndPicturesTests
{
    /// <summary>
    /// The colour tests compare channels with each other, so a shaded or blended face still matches
    /// while a grey, with its equal channels, does not. They are not exclusive: (0.4, 0.3, 0.6)
    /// passes both Blue and Purple.
    /// </summary>
    private static bool Green(Color c) => c.g > c.r + 0.12f && c.g > c.b + 0.1f;
    private static bool Gold(Color c) => c.r > 0.75f && c.g > 0.45f && c.b < 0.45f;
    private static bool Red(Color c) => c.r > c.g + 0.3f && c.r > c.b + 0.3f;
    private static bool Blue(Color c) => c.b > c.r + 0.15f && c.b > c.g + 0.05f;
    private static bool Purple(Color c) => c.r > 0.35f && c.b > 0.55f && c.g < c.r;
    /// <summary>
    /// The caps on blue and on brightness keep the bright button blues out; pure black fails too,
    /// since blue must exceed red.
    /// </summary>
    private static bool Navy(Color c) => c.b > c.r && c.b < 0.55f && Picture.Grey(c) < 0.35f;
    private static bool LightText(Color c) => Picture.Grey(c) > 0.85f;

    /// <summary>
    /// Press and release are injected before the same frame, so the target gets the whole click in
    /// it. Only that one frame is run; the caller waits for whatever the click sets off.
    /// </summary>
    private static void Click(GameWindow w, Component target)
    {
        var at = FrontEndFixture.Centre(target);
        w.Input.InjectPointer(PointerPhase.Down, at);
        w.Input.InjectPointer(PointerPhase.Up, at);
        w.Frame();
    }

    private static void Escape(GameWindow w)
    {
        // Unlike a click, the key is held over one full frame and let go in the next.
        w.Input.InjectKey(KeyCode.Escape, true);
        w.Frame();
        w.Input.InjectKey(KeyCode.Escape, false);
        w.Frame();
    }

    /// <summary>
    /// Screen pixels with y growing upwards, so yMin is the bottom edge. A component without a
    /// RectTransform throws here.
    /// </summary>
    private static UiRect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>A button's face below its label in its style's colour, and its label's light pixels over it.</summary>
    private static void ExpectButton(Picture p, string what, ButtonViewPresenter button, Func<Color, bool> style)
    {
        // On a button 100 pixels high the face is sampled 14 above its bottom edge, clear of the
        // label around the middle at 50.
        var r = Box(button);
        p.Expect(what + ": its face", new Vector2(r.center.X, r.yMin + r.height * 0.14f), 2f, style);
        // A button with a null or empty label is checked for its face only.
        if (button.GetText(0) is { Length: > 0 })
            Assert.True(p.Count(r.center, r.height * 0.3f, LightText) > 8, $"{p.Name}: {what}'s label does not stand out");
    }

    /// <summary>Every widget the screen shows lies inside the window.</summary>
    private static void ExpectInside(Picture p, AnimatedViewPresenter screen)
    {
        foreach (var view in screen.GetComponentsInChildren<ViewPresenter>())
        {
            // Hidden widgets may lie anywhere, and the screens themselves are skipped because only
            // their contents are judged.
            if (!view.IsVisible() || view is AnimatedViewPresenter || view.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.GetScreenRect();
            // One pixel of slack on each side absorbs rounding: in a 1280-pixel picture a right
            // edge at 1281 still passes.
            Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= p.Width + 1 && r.yMax <= p.Height + 1,
                        $"{p.Name}: {view.GetName()} of {screen.GetName()} reaches out of the window ({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})");
        }
    }

    /// <summary>The alley, not the window's navy, beside a screen's window.</summary>
    private static void ExpectAlleyBeside(Picture p, ImagesViewPresenter? backing)
    {
        var r = Box(backing!);
        // Halfway between the picture's left edge and the window's, but at least 4 pixels in: a
        // window starting at 200 is sampled at 100, one starting at 2 at 4.
        var beside = new Vector2(MathF.Max(4f, r.xMin * 0.5f), r.center.Y);
        // Fails only if all four conditions hold: both points are navy, the margin is wider than 8
        // pixels, and the two averaged colours are exactly equal. A dark blue part of the alley
        // therefore passes as long as its average differs from the window's.
        Assert.False(Navy(p.Mean(beside, 3f)) && Navy(p.At(new Vector2(r.xMin + 20f, r.center.Y))) && r.xMin > 8f
                     && p.Mean(beside, 3f) == p.Mean(new Vector2(r.xMin + 20f, r.center.Y), 3f), $"{p.Name}: the window fills the screen");
        // A nearly black margin means that no alley was drawn there.
        Assert.True(Picture.Grey(p.Mean(beside, 3f)) > 0.03f, $"{p.Name}: nothing beside the window");
        p.Expect("the window", new Vector2(r.xMin + 24f, r.center.Y), 2f, Navy);
    }

    /// <summary>
    /// Returns a running window that the caller must dispose. The order matters: the games played
    /// are set before the front end loads, and the first-run dialogs are answered before the tour,
    /// since they would otherwise be the current view in place of the menu.
    /// </summary>
    private static GameWindow Open(int width, int height, bool threeFrames)
    {
        // no video to be had, so the free-gold button shows its alert
        var w = new GameWindow("Tenpin front end", width: width, height: height, start: rt =>
        {
            AdNetwork.For(rt).SetFill(Admob.REWARDED_ADUNIT, AdFill.NoFill);
            GameScenes.RegisterAll(rt);
            rt.Scenes.Load(Constants.SCENE_BOOT);
        });
        // Three games played is the point from which the three-frame length is offered.
        if (threeFrames) SaveLoadManager.instance.lifetimeTotals!.gamesPlayed = 3;
        LoadManager.instance!.LoadFE();
        // Waits for both the front end and the end of the loading screen; with no loading
        // controller at all the comparison with true also counts as gone.
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 900), "no front end");
        // the first run's welcome and training offer, answered
        if (ConfirmationController.instance is { } dialogs)
        {
            if (dialogs.GetWelcomeView() is { } welcome && FEController.instance!.CurrentView() == welcome)
            {
                w.Frames(30);
                Click(w, welcome.AgreeButton!);
                w.Frames(60);
            }
            // Asked only after the welcome has been answered and given 60 frames, because the
            // training offer can become the current view in the meantime.
            if (dialogs.GetTrainingView() is { } training && FEController.instance!.CurrentView() == training)
            {
                Click(w, training.SkipButton!);
                w.Frames(60);
            }
        }
        // ExpectAlleyBeside needs an alley behind the screens, so one is loaded when the front end
        // came up without it.
        if (Environment.instance is null)
        {
            w.Runtime.Scenes.Load(Environment.GetSceneName(Environment.THEME.STANDARD));
            Assert.True(w.FramesUntil(() => Environment.instance is not null, 200), "no alley");
        }
        w.Frames(60);
        return w;
    }

    [WindowFact]
    public void EveryScreenAt1280x720() => EveryScreen(1280, 720, threeFrames: false);

    [WindowFact]
    public void EveryScreenAt1024x768() => EveryScreen(1024, 768, threeFrames: true);

    private static void EveryScreen(int width, int height, bool threeFrames)
    {
        using var w = Open(width, height, threeFrames);
        string size = $"{width}x{height}";
        var main = MainMenuController.instance!;
        var menu = main.GetMainMenuView()!;

        var p = w.Shoot($"fe-menu-{size}.png");
        ExpectButton(p, "Play", menu.PlayButton!, Green);
        ExpectButton(p, "Shop", menu.ShopButton!, Gold);
        ExpectButton(p, "Gear", menu.GearButton!, Blue);
        ExpectButton(p, "Pass and Play", menu.PassAndPlayButton!, Purple);
        ExpectButton(p, "Settings", menu.SettingsButton!, Blue);
        ExpectButton(p, "Rate", menu.RateButton!, Gold);
        // All three must be hidden; one visible button is enough to fail.
        Assert.False(menu.FacebookButton!.IsVisible() || menu.GameCentre!.IsVisible() || menu.InfoButton!.IsVisible());
        ExpectInside(p, menu);

        var frames = (GameModeFramesViewPresenter)GameModeFramesController.instance!.GetGameModeFramesView()!;
        Click(w, menu.PlayButton!);
        w.Frames(90);
        p = w.Shoot($"fe-frames-{(threeFrames ? "with3" : "without3")}-{size}.png");
        ExpectAlleyBeside(p, frames.Backing);
        ExpectButton(p, "the setup's Play", frames.PlayButton!, Green);
        ExpectButton(p, "the setup's Back", frames.BackButton!, Red);
        // Nothing has been chosen yet, so the lit option is the default of 5. The fill is sampled
        // 14 pixels above the option's bottom edge, away from its text.
        p.Expect("the chosen 5 frames", new Vector2(Box(frames.FramesFive!).center.X, Box(frames.FramesFive!).yMin + 14f), 2f, Green);
        p.Expect("the 10 frames not chosen", new Vector2(Box(frames.FramesTen!).center.X, Box(frames.FramesTen!).yMin + 14f), 2f, Navy);
        Assert.Equal(threeFrames, frames.FramesThree!.IsVisible());
        ExpectInside(p, frames);
        Click(w, frames.BackButton!);
        w.Frames(90);

        var pp = PassAndPlayController.instance!._passAndPlayViewPresenter!;
        Click(w, menu.PassAndPlayButton!);
        w.Frames(90);
        p = w.Shoot($"fe-passandplay2-{size}.png");
        ExpectAlleyBeside(p, pp.Backing);
        ExpectButton(p, "add player 3", pp.AddPlayer3!, Green);
        ExpectButton(p, "pass and play's Play", pp.PlayButton!, Green);
        ExpectInside(p, pp);
        // Player 4 is added without clicking player 3's button first, and the checks below expect
        // rows for both.
        Click(w, pp.AddPlayer4!);
        w.Frames(5);
        p = w.Shoot($"fe-passandplay4-{size}.png");
        ExpectButton(p, "remove player 4", pp.RemovePlayer4!, Red);
        // every bowler's row carries the bowler's icon, the added ones as the first two
        var bowlerIcons = new[] { pp.Player1Icon!.gameObject, pp.Player2Icon!.gameObject, pp.PlayerNames[2]!.gameObject.FindChild("Icon")!, pp.PlayerNames[3]!.gameObject.FindChild("Icon")! };
        for (int i = 0; i < bowlerIcons.Length; i++)
        {
            var icon = Box(bowlerIcons[i].GetComponent<RectTransform>()!);
            // Counting gold pixels around the icon's centre, instead of testing one point, leaves
            // the icon's drawing free to change.
            Assert.True(p.Count(icon.center, icon.height * 0.45f, Gold) > 20, $"{p.Name}: bowler {i + 1}'s row shows no icon");
        }
        ExpectInside(p, pp);
        Click(w, pp.BackButton!);
        w.Frames(90);

        var shop = ShopController.instance!;
        Click(w, menu.ShopButton!);
        w.Frames(90);
        p = w.Shoot($"fe-shop-{size}.png");
        ExpectButton(p, "free gold", shop.GetShopView()!.WatchAdsButton!, Green);
        ExpectButton(p, "the gold packs", shop.GetShopView()!.GoldPacksButton!, Gold);
        ExpectButton(p, "the hub's Back", shop.GetShopView()!.BackButton!, Red);
        ExpectInside(p, shop.GetShopView()!);
        Click(w, shop.GetShopView()!.GoldPacksButton!);
        w.Frames(90);
        p = w.Shoot($"fe-goldpacks-{size}.png");
        ExpectAlleyBeside(p, shop.GetShopGPView()!.Backing);
        ExpectButton(p, "the video button", shop.GetShopGPView()!.AdButton!, Green);
        ExpectInside(p, shop.GetShopGPView()!);
        Click(w, shop.GetShopGPView()!.AdButton!);
        w.Frames(20);
        // The alert is the topmost dialog of the host canvas; if none came up, reading its title
        // below throws.
        var noVideo = HostCanvas.instance!.Top!;
        Assert.Equal(AdMediation.NO_VIDEO_TITLE, noVideo.title);
        p = w.Shoot($"fe-novideo-{size}.png");
        Assert.Contains(AdMediation.NO_VIDEO_TEXT, noVideo.Texts);
        // The alert is answered first, then two Backs are needed: from the gold packs to the
        // shop's hub, and from the hub to the menu.
        Click(w, noVideo.buttons[0]);
        w.Frames(10);
        Click(w, shop.GetShopGPView()!.BackButton!);
        w.Frames(60);
        Click(w, shop.GetShopView()!.BackButton!);
        w.Frames(90);

        var settings = SettingsController.instance!.GetSettingsView()!;
        Click(w, menu.SettingsButton!);
        w.Frames(90);
        p = w.Shoot($"fe-settings-{size}.png");
        ExpectAlleyBeside(p, settings.Backing);
        ExpectButton(p, "the settings' Back", settings.BackButton!, Red);
        ExpectButton(p, "the tutorial", settings.TutorialButton!, Blue);
        // the bumpers' switch on (green, its knob to the right), the x2 switch off (its knob to the left)
        var bumpers = Box(settings.Bumpers!.gameObject.FindChild("Track")!.GetComponent<RectTransform>()!);
        // With the knob at the right, the left quarter shows bare track. For a track 80 by 40
        // starting at x 100, the lit point is 120 and the knob's centre 180 - 20 = 160; a switch
        // that is off has its knob at 120.
        p.Expect("the bumpers' lit track", new Vector2(bumpers.xMin + bumpers.width * 0.25f, bumpers.center.Y), 2f, Green);
        p.Expect("the bumpers' knob on the right", new Vector2(bumpers.xMax - bumpers.height * 0.5f, bumpers.center.Y), 2f, LightText);
        var x2 = Box(settings.x2GoldMultiplier!.gameObject.FindChild("Track")!.GetComponent<RectTransform>()!);
        p.Expect("the x2 knob on the left", new Vector2(x2.xMin + x2.height * 0.5f, x2.center.Y), 2f, LightText);
        ExpectInside(p, settings);
        Click(w, settings.BackButton!);
        w.Frames(90);

        var rating = main.GetRatingView()!;
        Click(w, menu.RateButton!);
        w.Frames(90);
        p = w.Shoot($"fe-rating-{size}.png");
        ExpectAlleyBeside(p, rating.Backing);
        // the five stars of a rating side by side in one row, each in gold
        var stars = Enumerable.Range(1, RatingViewPresenter.STAR_COUNT)
            .Select(i => Box(rating.Stars!.gameObject.FindChild("Image" + i)!.GetComponent<RectTransform>()!)).ToList();
        for (int i = 0; i < stars.Count; i++)
        {
            p.Expect($"star {i + 1} of the row", stars[i].center, 2f, Gold);
            // Neighbours may touch but not overlap. Heights are compared with the first star, not
            // the previous one, so small offsets cannot add up along the row.
            if (i > 0) Assert.True(stars[i].xMin >= stars[i - 1].xMax && MathF.Abs(stars[i].center.Y - stars[0].center.Y) < 1f, $"{p.Name}: star {i + 1} stands out of the row");
        }
        ExpectButton(p, "the rating's Rate", rating.RateButton!, Green);
        ExpectButton(p, "the rating's Close", rating.CloseButton!, Red);
        ExpectInside(p, rating);
        // The tour leaves by Rate, not by Close; the next click goes to the info button, which was
        // hidden when the tour began.
        Click(w, rating.RateButton!);
        w.Frames(90);

        var info = main.GetInfoView()!;
        Click(w, menu.InfoButton!);
        w.Frames(90);
        p = w.Shoot($"fe-info-{size}.png");
        ExpectAlleyBeside(p, info.Backing);
        ExpectButton(p, "a promoted game", info.QuenbyButton!, Blue);
        ExpectButton(p, "the info's Back", info.BackButton!, Red);
        ExpectInside(p, info);
        Click(w, info.BackButton!);
        w.Frames(90);

        // The tour is back on the menu here, where the back key asks about quitting instead of
        // leaving a screen.
        Escape(w);
        w.Frames(10);
        var quit = HostCanvas.instance!.Top!;
        Assert.Equal(FE.QUIT_TITLE, quit.title);
        p = w.Shoot($"fe-quit-{size}.png");
        var ok = Box(quit.ButtonShowing("OK")!);
        // No pixel of slack here, unlike ExpectInside.
        Assert.True(ok.xMin >= 0 && ok.xMax <= width && ok.yMin >= 0 && ok.yMax <= height, "the quit dialog's OK is off the window");
        // Cancel keeps the game running, so the window is closed by its disposal.
        Click(w, quit.ButtonShowing("Cancel")!);
        w.Frames(5);
    }
}
