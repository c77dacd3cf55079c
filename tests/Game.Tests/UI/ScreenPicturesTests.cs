using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The screens in a real 1280x720 window, checked at known pixels: a showcase of every widget presenter
/// shown and hidden (a hidden widget's rectangle shows what lies behind it), a toggle on and off, a label
/// whose translation holds a line break, a panel in the middle of its slide; the loading screen while the
/// lane loads behind it; the shutter closed over the lane; the frame-rate read-out with the debug setting.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreenPicturesTests
{
    private static readonly Color Background = Color.FromBytes(44, 50, 76);

    private static bool Gold(Color c) => c.r > 0.75f && c.g > 0.45f && c.b < 0.45f;
    private static bool Green(Color c) => c.g > 0.6f && c.r < 0.65f && c.b < 0.65f;

    /// <summary>A widget and, on the right, a hidden copy of it.</summary>
    private sealed record Pair(ViewPresenter Shown, ViewPresenter Hidden);

    private static RectTransform Place(Component c, float x, float y)
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>The widgets of one row: made twice, the second copy on the right and hidden.</summary>
    private static Pair Row(SceneObject canvas, float y, Func<SceneObject, ViewPresenter> make)
    {
        var shown = make(canvas);
        var hidden = make(canvas);
        Place(shown, -480f, y);
        Place(hidden, 480f, y);
        return new Pair(shown, hidden);
    }

    /// <summary>A widget under a rectangle of its own that carries the canvas group it shows and hides through.</summary>
    private static SceneObject Grouped(SceneObject canvas, string name, Vector2 size)
    {
        var holder = UiFactory.CreateRect(canvas, name);
        holder.SetAnchored(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        holder.gameObject.AddComponent<CanvasGroup>();
        return holder.gameObject;
    }

    private static T With<T>(Component c) where T : ViewPresenter, new()
    {
        c.gameObject.AddComponent<CanvasGroup>();
        return c.gameObject.AddComponent<T>();
    }

    [WindowFact]
    public void EveryWidgetShowsWhereItIsLaidOutAndAHiddenOneShowsWhatLiesBehindIt()
    {
        using var w = new GameWindow("Tenpin screens", startGame: false);
        var rows = new Dictionary<string, Pair>();
        LabelViewPresenter? twoLines = null;
        ViewPresenter? toggleOff = null;
        w.Runtime.Build(() =>
        {
            new SceneObject("Localization").AddComponent<Localization>();
            var canvas = ScreenCanvas.Create("Showcase", null, ScreenCanvas.SCENE_ORDER).gameObject;
            UiFactory.CreateImage(canvas, "Background", Background).raycastTarget = false;
            rows["button"] = Row(canvas, 420f, c => With<ButtonViewPresenter>(UiFactory.CreateButton(c, "Button", "Paused")));
            rows["label"] = Row(canvas, 320f, c =>
            {
                var g = Grouped(c, "Label", new Vector2(420f, 80f));
                UiFactory.CreateText(g, "Text", "Game Over", 56, bold: true);
                return g.AddComponent<LabelViewPresenter>();
            });
            rows["image"] = Row(canvas, 210f, c =>
            {
                var g = Grouped(c, "Image", new Vector2(90f, 90f));
                return UiFactory.CreateIcon(g, "Coin", IconKind.Coin, 90f).gameObject.AddComponent<ImageViewPresenter>();
            });
            rows["images"] = Row(canvas, 95f, c =>
            {
                var panel = UiFactory.CreatePanel(c, "Images", UiTheme.Window);
                panel.rectTransform.sizeDelta = new Vector2(380f, 110f);
                UiFactory.CreateText(panel.gameObject, "Caption", "Winners", 44, bold: true);
                return With<ImagesViewPresenter>(panel);
            });
            rows["toggle"] = Row(canvas, -10f, c => With<ToggleViewPresenter>(UiFactory.CreateToggle(c, "Toggle", "Bumpers", isOn: true)));
            var off = UiFactory.CreateToggle(canvas, "ToggleOff", "Particles", isOn: false);
            Place(off, -480f, -80f);
            toggleOff = With<ToggleViewPresenter>(off);
            rows["slider"] = Row(canvas, -165f, c => With<SliderViewPresenter>(UiFactory.CreateSlider(c, "Slider", 0f, 1f, 0.6f)));
            rows["input"] = Row(canvas, -260f, c =>
            {
                var f = UiFactory.CreateInputField(c, "Name", "Your name");
                f.SetTextWithoutNotify("Ann");
                f.placeholder!.gameObject.AddComponent<CanvasGroup>();
                f.textComponent!.gameObject.AddComponent<CanvasGroup>();
                return f.gameObject.AddComponent<InputFieldViewPresenter>();
            });
            rows["scroll"] = Row(canvas, -385f, c => With<ScrollViewPresenter>(UiFactory.CreateScrollView(c, "Scroll", new Vector2(400f, 110f), 400f)));
            rows["destination"] = Row(canvas, -480f, c =>
            {
                var point = UiFactory.CreateRect(c, "Destination");
                point.sizeDelta = new Vector2(160f, 60f);
                var select = UiFactory.CreateButton(point.gameObject, "Select", "Go", UiTheme.Go);
                select.GetComponent<RectTransform>()!.sizeDelta = new Vector2(160f, 60f);
                var d = point.gameObject.AddComponent<DestinationPoints>();
                d.SelectButton = With<ButtonViewPresenter>(select);
                return d;
            });
            // a translation with a line break, between the columns
            var holder = Grouped(canvas, "TwoLines", new Vector2(520f, 150f));
            Place(holder.transform.gameObject.GetComponent<RectTransform>()!, 0f, 250f);
            UiFactory.CreateText(holder, "Text", "Back to the Main Menu?", 48, bold: true);
            twoLines = holder.AddComponent<LabelViewPresenter>();
            return 0;
        });
        foreach (var pair in rows.Values) pair.Hidden.Show(false);
        w.Frames(3);
        var shot = w.Shoot("screens_widgets.png");

        Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;
        UiRect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var (kind, pair) in rows)
            shot.Expect($"what lies behind the hidden {kind}", Centre(pair.Hidden), 3f, Picture.Near(Background, 0.02f), 0.95f);

        var button = Box(rows["button"].Shown);
        shot.Expect("the blue button", new Vector2(button.x + button.width * 0.15f, button.center.Y), 3f, Picture.Blue);
        Assert.True(shot.Count(Centre(rows["label"].Shown), 30f, Picture.BrighterThan(0.8f)) > 40, "the label's letters are missing");
        shot.Expect("the gold coin's rim", Centre(rows["image"].Shown) + new Vector2(-22f, 0f), 3f, Gold);
        var images = Box(rows["images"].Shown);
        shot.Expect("the window of the group of images", new Vector2(images.x + 24f, images.center.Y), 3f, c => c.b > c.r + 0.1f);
        // the check mark of the toggle that is on, and an empty box on the one that is off
        var on = rows["toggle"].Shown.GetComponentInChildren<Image>()!.GetComponent<RectTransform>()!.GetScreenRect();
        var offBox = toggleOff!.GetComponentInChildren<Image>()!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(shot.Count(on.center, 10f, Green) > 30, "the toggle that is on shows no check mark");
        Assert.Equal(0, shot.Count(offBox.center, 10f, Green));
        var slider = Box(rows["slider"].Shown);
        shot.Expect("the slider's gold fill", new Vector2(slider.x + slider.width * 0.25f, slider.center.Y), 2f, Gold);
        Assert.True(shot.Count(new Vector2(Box(rows["input"].Shown).x + 40f, Centre(rows["input"].Shown).Y), 20f, Picture.BrighterThan(0.8f)) > 10, "the typed name is missing");
        shot.Expect("the green select button", Centre(((DestinationPoints)rows["destination"].Shown).SelectButton!) + new Vector2(-35f, 0f), 2f, Green);

        // two lines from the table's line break
        var text = twoLines!.GetComponentInChildren<Text>()!;
        Assert.Equal("Back to the\nMain Menu?", twoLines.GetText());
        Assert.Equal(2, text.lineCount);
        var r = Box(twoLines);
        Assert.True(shot.Count(new Vector2(r.center.X, r.center.Y + 22f), 40f, Picture.BrighterThan(0.8f)) > 40, "no first line");
        Assert.True(shot.Count(new Vector2(r.center.X, r.center.Y - 22f), 40f, Picture.BrighterThan(0.8f)) > 40, "no second line");

        // a menu panel half way through its slide in: its window below its home, the showcase above it
        var panel = w.Runtime.Build(() =>
        {
            var canvas = ScreenCanvas.Create("Menu", null, ScreenCanvas.SCENE_ORDER + 1).gameObject;
            var root = new SceneObject("Panels");
            GameMenuPanels.Build(root);
            return SceneObject.Find("Panels/UI/Canvas - Overlay/Panel_GamePaused")!.GetComponent<GamePausedViewPresenter>()!;
        });
        foreach (var p in SceneObject.Find("Panels/UI/Canvas - Overlay")!.GetComponentsInChildren<MenuPanelViewPresenter>()) p.Show(false);
        w.Frame();
        panel.ShowAnimated(true, 0f);
        // nine frames and the one the picture is drawn in: half of the slide
        w.Frames(9);
        float shown = 10f / 60f / 0.3f;
        float s = MathF.Sin(MathF.PI / 2f * MathF.Sin(MathF.PI / 2f * shown));
        float below = 720f * (1f - s);
        var slide = w.Shoot("screens_panel_slide.png");
        var window = SceneObject.Find("Panels/UI/Canvas - Overlay/Panel_GamePaused/Backing/Window")!.GetComponent<RectTransform>()!.GetScreenRect();
        // the pause window rests a little below the screen's middle: the slide is measured from where it
        // rests once the panel is home (the panel's home is its anchored zero; the canvas is 1080 high)
        float home = window.center.Y - panel.GetComponent<RectTransform>()!.anchoredPosition.Y * (720f / 1080f);
        Assert.InRange(home, 300f, 360f);
        Assert.Equal(home - below, window.center.Y, 0);
        slide.Expect("the sliding window", new Vector2(window.x + 30f, window.center.Y), 3f, c => c.b > c.r + 0.1f);
        // where the window rests once it is home, the showcase still shows above the sliding one (its
        // backing, title and icon button reach above the window's own rectangle)
        float top = window.yMax;
        foreach (var part in SceneObject.Find("Panels/UI/Canvas - Overlay/Panel_GamePaused")!.GetComponentsInChildren<RectTransform>())
            if (part.gameObject.activeInHierarchy) top = MathF.Max(top, part.GetScreenRect().yMax);
        slide.Expect("the showcase above the sliding window", new Vector2(window.x + 30f, top + below * 0.5f), 3f, Picture.Near(Background, 0.02f), 0.9f);
    }

    [WindowFact]
    public void TheLoadingScreenIdlesOverTheLaneWhileItLoads()
    {
        using var w = new GameWindow("Tenpin loading");
        var panel = LoadingScreenController.instance!.Panel!;
        Assert.True(LoadingScreenController.instance.IsLoadingScreenVisible());
        // the lane is there behind it, and the screen rests between the pulses of a cycle
        bool resting() => Environment.instance && !panel.isHiding && panel.Stripes.All(s => s.GetComponent<CanvasGroup>()!.alpha == 1f)
                          && panel.Dots.All(d => d.transform.localScale.X == 1f) && panel.LoadingText.All(l => l.transform.localScale.X == 1f);
        Assert.True(w.FramesUntil(resting, 300), "the loading screen never rested");
        Assert.True(LoadingScreenController.instance.IsLoadingScreenVisible());
        var shot = w.Shoot("screens_loading.png");

        // canvas units to pixels: two thirds, from the middle of the screen
        static Vector2 Px(float x, float y) => new(640f + x * 2f / 3f, 360f + y * 2f / 3f);
        shot.Expect("the backing's top", new Vector2(40f, 700f), 3f, Picture.Near(BootOverlays.BackingTop, 0.06f));
        shot.Expect("the backing's foot", new Vector2(40f, 20f), 3f, Picture.Near(BootOverlays.BackingBottom, 0.06f));
        shot.Expect("the blue band behind the word", Px(-860f, 40f), 4f, Picture.Blue);
        shot.Expect("the gold stripe above the word", Px(-860f, 183f), 2f, Gold);
        shot.Expect("the gold stripe below the word", Px(860f, -103f), 2f, Gold);
        Assert.True(shot.Count(Px(0f, 40f), 60f, Picture.BrighterThan(0.85f)) > 600, "the word's letters are missing");
        for (int i = 0; i < 3; i++) shot.Expect($"dot {i + 1}", Px((i - 1) * 72f, -170f), 4f, Gold);
    }

    [WindowFact]
    public void TheClosedShutterCoversTheLaneToTheCornersWithItsStripesAcross()
    {
        using var w = new GameWindow("Tenpin shutter");
        Assert.True(w.FramesUntilInPlay());
        var shutter = TransitionsController.instance!;
        shutter.TransitionShutterClose();
        Assert.True(w.FramesUntil(() => shutter.Panel!._shutterState == TransitionsViewPresenter.SHUTTER_STATE.CLOSED, 120));
        var shot = w.Shoot("screens_shutter_closed.png");
        var colour = Picture.Near(BootOverlays.ShutterColor, 0.03f);
        shot.Expect("the shutter in the middle", new Vector2(640f, 360f), 3f, colour);
        foreach (var corner in new[] { new Vector2(5f, 5f), new Vector2(1274f, 5f), new Vector2(5f, 714f), new Vector2(1274f, 714f) })
            shot.Expect("the shutter in a corner", corner, 3f, colour);
        // each stripe crosses the middle of the screen along the wipe's diagonal
        var stripes = shutter.Panel!.Stripes;
        for (int i = 0; i < stripes.Length; i++)
        {
            float x = stripes[i].GetComponent<RectTransform>()!.anchoredPosition.X * 2f / 3f;
            var at = new Vector2(640f + x * MathF.Cos(MathF.PI / 4f), 360f + x * MathF.Sin(MathF.PI / 4f));
            shot.Expect($"stripe {i + 1}", at, 2f, Picture.Near(BootOverlays.ShutterStripeColors[i], 0.05f));
        }
        shutter.TransitionShutterOpen();
        Assert.True(w.FramesUntil(() => !shutter.IsTransitionInProgress(), 120));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFrameRateReadOutShowsWithTheDebugSettingInTheTopLeftCornerBelowABanner(bool banner)
    {
        using var w = new GameWindow("Tenpin frame rate", debug: true, ads: banner);
        Assert.True(w.FramesUntilInPlay());
        var network = w.Runtime.GetModule<AdNetwork>()!;
        if (banner) Assert.True(w.FramesUntil(() => network.BannerStrip is not null, 600), "no banner came");
        w.Frames(40);
        var label = SceneObject.Find(DebugController.PANEL_PATH)!.GetComponent<DebugFPSViewPresenter>()!.FPSText!;
        Assert.Matches(@"^\d+ fps$", label.GetText());
        Assert.True(FPSCounter.FramesPerSec > 0);
        var shot = w.Shoot(banner ? "screens_fps_banner.png" : "screens_fps.png");
        var box = label.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(shot.Count(box.center, 22f, Gold) > 40, "the read-out's figures are missing");
        // in the top left corner, whole, and under nothing
        Assert.True(box.xMin >= 0f && box.xMin < 80f && box.yMax <= shot.Height, $"the read-out stands at ({box.xMin:0},{box.yMin:0})-({box.xMax:0},{box.yMax:0})");
        float top = network.BannerStrip is { } strip ? strip.GetScreenRect().yMin : shot.Height;
        Assert.True(box.yMax <= top && box.yMax > top - 80f, $"the read-out's top is at {box.yMax:0}, the free window's at {top:0}");
    }
}
