using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// A new player's front end in a real window of each shape from 4:3 to 21:9, the banner ad up: the first
/// run's welcome, the settings, the gear hub, the ball, pin and alley screens in each state of their item,
/// and the rewarded video, each reached by clicks and taps as a player reaches it. Every picture is checked
/// at known places: the Back button, the gold bar, every panel and widget shown and every gear model shown
/// lie inside the window and under nothing (not the banner, not the bar, no panel over a model); every box
/// carries something; the faced gear shows its own colours; the video's close button leaves its count clear.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowShapesPicturesTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    private static bool Red(Color c) => c.r > c.g + 0.3f && c.r > c.b + 0.3f;
    private static bool Gold(Color c) => c.r > 0.7f && c.g > 0.45f && c.b < 0.45f;
    private static bool Reddish(Color c) => c.r > 0.15f && c.r > 1.6f * c.g && c.r > 1.6f * c.b;
    private static bool Yellowish(Color c) => c.r > 0.25f && c.g > 0.2f && c.b < 0.6f * c.g;
    private static bool Lit(Color c) => Picture.Grey(c) > 0.3f;

    /// <summary>One stop of the walk: how it is reached from the stop before, the screen then on top and the gear it shows.</summary>
    private sealed record Stop(string Name, Action<GameWindow> Reach, Func<ViewPresenter> Screen, Func<IEnumerable<Component>>? Models = null,
                               Func<Component?>? Faced = null, Func<Color, bool>? FacedColour = null, GEAR_ITEM_STATE? State = null);

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void EveryGearScreenAndDialogStaysInsideTheWindowUnderNothing(int width, int height)
    {
        using var w = new GameWindow("Tenpin window shapes", startGame: false, firstRun: true, ads: true, width: width, height: height);
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 900), "no front end");
        // an alley owned but not in use, for the alley screen's Use state
        SaveLoadManager.instance.UnlockAlley(Environment.THEME.STANDARD_CHAMPIONS.ToString());
        var fe = FEController.instance!;
        var menu = MainMenuController.instance!.GetMainMenuView()!;
        var dialogs = ConfirmationController.instance!;
        var settings = SettingsController.instance!.GetSettingsView()!;
        var gear = GearController.instance!;
        var hub = gear.GetGearPresenter()!;
        var balls = gear.GetBallPresenter()!;
        var pins = gear.GetPinPresenter()!;
        var alleys = gear.GetAlleyPresenter()!;
        var shop = ShopController.instance!.GetShopView()!;
        var ballRing = BallsCarousel.instance!;
        var pinRing = PinsCarousel.instance!;
        var network = AdNetwork.For(w.Runtime);
        IEnumerable<Component> Shown(Carousel ring) => ring is BallsCarousel b ? b.GetBalls().Where(x => x.IsRendererEnabled()) : ((PinsCarousel)ring).GetPins().Where(x => x.IsRendererEnabled());
        Component Faced(Carousel ring) => ring is BallsCarousel b ? b.GetBalls()[b.GetItemIndex()] : ((PinsCarousel)ring).GetPins()[ring.GetItemIndex()];
        // the shipped catalogues: ball and pin 1 in use, 2 free to use, 3 locked; the alley row starts on the standard hall
        var stops = new List<Stop>
        {
            new("welcome", _ => { }, () => dialogs.GetWelcomeView()!),
            new("settings", g =>
            {
                Click(g, dialogs.GetWelcomeView()!.AgreeButton!);
                Click(g, dialogs.GetTrainingView()!.SkipButton!, 60);
                Click(g, menu.SettingsButton!, 120);
            }, () => settings),
            new("gear-hub", g =>
            {
                Click(g, settings.BackButton!, 90);
                Click(g, menu.GearButton!, 60);
                Settle(g, CameraBase.CAMERA_STATE.GEAR, ballRing, pinRing);
            }, () => hub, () => Shown(ballRing).Concat(Shown(pinRing)), () => Faced(ballRing), Picture.Blue),
        };
        // the only way into the ball screen is a tap on the ball in use, into the pin screen one on the pin
        stops.AddRange(ItemStops("ball", balls, ballRing, CameraBase.CAMERA_STATE.BALL_SELECT, g => Tap(g, Faced(ballRing)),
                                 Shown, Faced, Picture.Blue, Reddish, Yellowish));
        stops.AddRange(ItemStops("pin", pins, pinRing, CameraBase.CAMERA_STATE.PIN_SELECT, g =>
        {
            for (int i = 0; i < 3; i++) Click(g, balls.BackButton!, 20);
            Settle(g, CameraBase.CAMERA_STATE.GEAR, ballRing, pinRing);
            Tap(g, Faced(pinRing));
        }, Shown, Faced, Lit, Lit, Lit));
        stops.AddRange(new Stop[]
        {
            new("gear-alley-equipped", g =>
            {
                for (int i = 0; i < 3; i++) Click(g, pins.BackButton!, 20);
                Settle(g, CameraBase.CAMERA_STATE.GEAR, ballRing, pinRing);
                Click(g, hub.AlleyButton!, 120);
            }, () => alleys, State: GEAR_ITEM_STATE.EQUIPPED),
            new("gear-alley-locked", g => DragRow(g, alleys), () => alleys, State: GEAR_ITEM_STATE.LOCKED),
            new("gear-alley-purchase", g => Click(g, alleys.UnlockButton!), () => alleys, State: GEAR_ITEM_STATE.PURCHASE),
            new("gear-alley-poor", g => Click(g, alleys.BuyButton!), () => alleys, State: GEAR_ITEM_STATE.NOT_ENOUGH_GOLD),
            new("gear-alley-use", g =>
            {
                for (int i = 0; i < 2; i++) Click(g, alleys.BackButton!, 20);
                DragRow(g, alleys);
            }, () => alleys, State: GEAR_ITEM_STATE.USE),
            new("rewarded-ad", g =>
            {
                Click(g, alleys.BackButton!, 60);
                Click(g, hub.BackButton!, 90);
                Click(g, menu.ShopButton!, 120);
                Assert.True(g.FramesUntil(() => Admob.instance!.RewardedVideoIsLoaded(), 600), "no video to show");
                Click(g, shop.WatchAdsButton!);
                Assert.True(g.FramesUntil(() => network.CloseButton is not null, 900), "the video never let go");
                g.Frames(3);
            }, () => shop),
        });

        foreach (var stop in stops)
        {
            stop.Reach(w);
            var screen = stop.Screen();
            string file = $"shapes-{stop.Name}-{width}x{height}.png";
            var p = w.Shoot(file);
            if (stop.State is { } state)
                Assert.Equal(state, screen is GearAlleysViewPresenter a ? a.GetState() : ((GearItemViewPresenter)screen).GetState());
            if (stop.Name == "rewarded-ad")
            {
                ExpectCountClearOfClose(p, network);
                continue;
            }
            Assert.Same(screen, fe.CurrentView());
            var top = TopStrips(w);
            var shown = Widgets(screen).ToList();
            foreach (var (what, r) in shown)
            {
                ExpectInside(p, what, r);
                foreach (var (strip, s) in top) Assert.False(r.Overlaps(s), $"{file}: {what} at {Show(r)} runs under the {strip} at {Show(s)}");
            }
            ExpectBoxesCarrySomething(file, screen, shown);
            if (BackOf(screen) is { } back)
                p.Expect("the Back button's red face", Box(back).NormalizedToPoint(new Vector2(0.5f, 0.22f)), 3f, Red);
            ExpectBar(p, stop.Name == "welcome");
            if (stop.Models is null) continue;
            var camera = CameraFE.instance!.GetCamera(0)!;
            foreach (var model in stop.Models())
            {
                var m = ScreenBox(camera, model);
                ExpectInside(p, "the model " + model.gameObject.name, m);
                foreach (var (strip, s) in top) Assert.False(m.Overlaps(s), $"{file}: the model {model.gameObject.name} at {Show(m)} stands under the {strip}");
                foreach (var (what, r) in shown)
                    Assert.False(m.Overlaps(r), $"{file}: {what} at {Show(r)} covers the model {model.gameObject.name} at {Show(m)}");
            }
            if (stop.Faced?.Invoke() is { } faced)
                p.Expect("the faced gear's own colours", ScreenBox(camera, faced).NormalizedToPoint(new Vector2(0.5f, 0.3f)), 3f, stop.FacedColour!);
        }
    }

    /// <summary>
    /// A ball or pin screen in each state: opened on the item in use, turned to item 2 (free to use) and 3
    /// (locked), then asked to unlock it and to buy it without the gold; the faced item's colours in each.
    /// </summary>
    private static IEnumerable<Stop> ItemStops(string kind, GearItemViewPresenter screen, Carousel ring, CameraBase.CAMERA_STATE view, Action<GameWindow> open,
                                               Func<Carousel, IEnumerable<Component>> shown, Func<Carousel, Component> faced,
                                               Func<Color, bool> inUse, Func<Color, bool> free, Func<Color, bool> locked)
    {
        Stop At(string state, Action<GameWindow> reach, Func<Color, bool> colour, GEAR_ITEM_STATE s) =>
            new($"gear-{kind}-{state}", reach, () => screen, () => shown(ring), () => faced(ring), colour, s);
        yield return At("equipped", g => { open(g); Settle(g, view, ring); }, inUse, GEAR_ITEM_STATE.EQUIPPED);
        yield return At("use", g => { ring.Select(1); Settle(g, view, ring); }, free, GEAR_ITEM_STATE.USE);
        yield return At("locked", g => { ring.Select(2); Settle(g, view, ring); }, locked, GEAR_ITEM_STATE.LOCKED);
        yield return At("purchase", g => Click(g, screen.UnlockButton!), locked, GEAR_ITEM_STATE.PURCHASE);
        yield return At("poor", g => Click(g, screen.BuyButton!), locked, GEAR_ITEM_STATE.NOT_ENOUGH_GOLD);
    }

    // ---------------------------------------------------------------- reaching the stops

    private static void Click(GameWindow w, Component target, int frames = 40)
    {
        var at = Box(target).center;
        w.Input.InjectPointer(PointerPhase.Down, at);
        w.Frame();
        w.Input.InjectPointer(PointerPhase.Up, at);
        w.Frames(frames);
    }

    /// <summary>A tap on a gear model where the front-end camera shows it.</summary>
    private static void Tap(GameWindow w, Component model)
    {
        var at = ScreenBox(CameraFE.instance!.GetCamera(0)!, model).center;
        w.Input.InjectPointer(PointerPhase.Down, at);
        w.Frame();
        w.Input.InjectPointer(PointerPhase.Up, at);
        w.Frames(10);
    }

    /// <summary>The alley row dragged one alley to the left, on to the next alley (a drag, not a tap: a tap on an alley to use equips it).</summary>
    private static void DragRow(GameWindow w, GearAlleysViewPresenter alleys)
    {
        var row = Box(alleys.ScrollView!);
        var from = new Vector2(Screen.width * 0.5f, row.center.Y);
        float step = GearPanels.ALLEY_STEP * Screen.height / ScreenCanvas.ReferenceResolution.Y;
        w.Input.InjectPointer(PointerPhase.Down, from);
        w.Frame();
        for (int i = 1; i <= 8; i++)
        {
            w.Input.InjectPointer(PointerPhase.Drag, from - new Vector2(step * i / 8f, 0f));
            w.Frame();
        }
        w.Input.InjectPointer(PointerPhase.Up, from - new Vector2(step, 0f));
        w.Frames(120);
    }

    /// <summary>Frames until the camera has reached the view, the rings have turned and grown, and the faced models have loaded.</summary>
    private static void Settle(GameWindow w, CameraBase.CAMERA_STATE view, params Carousel[] rings)
    {
        var camera = CameraFE.instance!;
        var info = camera.GetCameraStateInfo(view)!;
        bool Settled() =>
            camera.GetCameraState() == view && Vector3.Distance(camera.transform.position, info.worldPosition) < 0.005f
            && rings.All(r => MathF.Abs(r.carouselTargetRotation - RingYaw(r)) < 0.05f && RingGrown(r)
                              && (r is BallsCarousel b ? b.GetBalls()[b.GetItemIndex()].IsFullyLoaded() : ((PinsCarousel)r).GetPins()[r.GetItemIndex()].IsFullyLoaded()));
        Assert.True(w.FramesUntil(Settled, 1500), $"the {view} view never settled");
        w.Frames(20);
    }

    private static float RingYaw(Carousel ring)
    {
        float yaw = ring.GetPivot()!.localEulerAngles.Y % 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private static bool RingGrown(Carousel ring) => ring.GetCarouselState() switch
    {
        Carousel.CAROUSEL_STATE.ALL => ring.carouselRadiusGrowth > 0.999f,
        Carousel.CAROUSEL_STATE.EQUIPPED => ring.carouselRadiusGrowth < 0.001f,
        _ => true,
    };

    // ---------------------------------------------------------------- what a picture shows

    private static UiRect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    private static string Show(UiRect r) => FormattableString.Invariant($"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})");

    /// <summary>What stands across the top of the window: the banner strip, and the gold bar's tab while it is up.</summary>
    private static List<(string, UiRect)> TopStrips(GameWindow w)
    {
        var strips = new List<(string, UiRect)>();
        if (AdNetwork.For(w.Runtime).BannerStrip is { } banner) strips.Add(("banner", banner.GetScreenRect()));
        if (CurrencyBarController.instance?.GetView() is { Tab: { } tab } bar && bar.GetState() == CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN)
            strips.Add(("gold bar", Box(tab)));
        Assert.Contains(strips, s => s.Item1 == "banner");
        return strips;
    }

    /// <summary>
    /// The widgets the screen shows, each by the rectangle it draws in: a box by its window (a dialog's backing
    /// spans the screen with its veil), the alley row by the picture of the alley it stands on.
    /// </summary>
    private static IEnumerable<(string, UiRect)> Widgets(ViewPresenter screen)
    {
        foreach (var v in screen.GetComponentsInChildren<ViewPresenter>())
        {
            if (v == screen || !v.IsVisible() || v is ScrollViewPresenter || v.GetComponent<RectTransform>() is not { } rect) continue;
            if (screen is GearAlleysViewPresenter a && v is ImagesViewPresenter pic && Array.IndexOf(a.Alleys, pic) is >= 0 and var k && k != a.destinationIndex) continue;
            if (v.gameObject.FindChild("Window")?.GetComponent<RectTransform>() is { } window) rect = window;
            yield return (v.gameObject.name, rect.GetScreenRect());
        }
    }

    private static void ExpectInside(Picture p, string what, UiRect r) =>
        Assert.True(r.xMin >= -1f && r.yMin >= -1f && r.xMax <= p.Width + 1f && r.yMax <= p.Height + 1f, $"{p.Name}: {what} at {Show(r)} reaches out of the window");

    /// <summary>Every box the screen shows (its backing's window, the stats' or the description's) has a widget shown inside it.</summary>
    private static void ExpectBoxesCarrySomething(string file, ViewPresenter screen, List<(string name, UiRect rect)> shown)
    {
        foreach (var box in shown.Where(s => s.name is "Backing" or "StatsBox" or "DescriptionBox"))
            Assert.True(shown.Any(s => s.name != box.name && s.rect.width < box.rect.width && box.rect.Contains(s.rect.center)),
                        $"{file}: the {box.name} of {screen.gameObject.name} at {Show(box.rect)} is empty");
    }

    private static ButtonViewPresenter? BackOf(ViewPresenter screen) => screen switch
    {
        GearViewPresenter g => g.BackButton,
        GearItemViewPresenter i => i.BackButton,
        GearAlleysViewPresenter a => a.BackButton,
        SettingsViewPresenter s => s.BackButton,
        _ => null,
    };

    /// <summary>The gold bar's coin in its gold, or under a dialog's veil darker and not to be pressed.</summary>
    private static void ExpectBar(Picture p, bool veiled)
    {
        var bar = CurrencyBarController.instance!.GetView()!;
        var coin = bar.CoinRect!.GetScreenRect();
        var at = coin.NormalizedToPoint(new Vector2(0.3f, 0.5f));
        if (!veiled)
        {
            p.Expect("the gold bar's coin", at, 2f, Gold);
            return;
        }
        Assert.True(bar.GetCover() > 0.9f, $"{p.Name}: the dialog's veil leaves the gold bar bright");
        Assert.False(Gold(p.Mean(at, 2f)), $"{p.Name}: the gold bar's coin shows through the veil at full brightness");
    }

    /// <summary>Where a model shows on the screen: the box round the projections of its meshes' corners.</summary>
    private static UiRect ScreenBox(Camera camera, Component model)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.sharedMesh is not { } mesh || r.gameObject.layer == Layers.OUTLINE) continue;
            var world = r.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var s = camera.WorldToScreenPoint(Vector3.Transform(v, world));
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        Assert.True(x1 >= x0, $"{model.gameObject.name} draws nothing");
        return UiRect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The rewarded video's count reads clear of its close button, its light figures on its dark pill.</summary>
    private static void ExpectCountClearOfClose(Picture p, AdNetwork network)
    {
        var count = network.CountdownText!;
        Assert.Equal("Reward earned", count.text);
        var label = Box(count);
        var pill = count.gameObject.parent!.GetComponent<RectTransform>()!.GetScreenRect();
        var close = Box(network.CloseButton!);
        Assert.False(pill.Overlaps(close), $"{p.Name}: the close button at {Show(close)} covers the count at {Show(pill)}");
        ExpectInside(p, "the close button", close);
        ExpectInside(p, "the count", pill);
        Assert.True(p.Count(label.center, label.height * 0.4f, Picture.BrighterThan(0.8f)) > 20, $"{p.Name}: the count's words are missing");
    }
}
