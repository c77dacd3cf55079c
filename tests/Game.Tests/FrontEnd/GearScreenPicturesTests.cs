using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The gear screens drawn in a real window over the standard alley: the hub, the ball screen in each
/// state, the pin screen with and without a coating and the alley screen, checked where the camera
/// projects the faced item, at the equipped item's rim, inside the price row's item icon, at the alley
/// in use's border, and for every widget shown staying inside the window, at 1280x720 and at 1024x768.
/// </summary>
[Collection(WindowCollection.Name)]
public class GearScreenPicturesTests
{
    // the cherry ball (a solid red cover) in use, the lemon one beside it; every other row the catalogue's own
    private static string Balls() => GearLists.WithColumn(GearLists.WithColumn(GearFixture.BallList(12), 10, Asset), 11, i => Asset(i) + "_FE");
    private static string Asset(int i) => i switch { 0 => "ball_cherry", 1 => "ball_lemon_drop", _ => GearLooks.Balls.Keys.ElementAt(i % GearLooks.Balls.Count) };

    private static GameWindow Open(string title, int width = 1280, int height = 720)
    {
        // the game's own start, with the gear managers there (and the picture catalogues read) before the
        // application root's front-end load finds them and builds the carousels from those catalogues; a
        // second set of managers loaded after that start would own no carousel balls at all
        var w = new GameWindow(title, width: width, height: height, start: rt =>
        {
            Program.Boot(rt);
            rt.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
            BallsAssetsManager.instance!.ReadBallList(Balls(), "picture balls");
            PinsAssetsManager.instance!.ReadPinList(GearLists.WithColumn(GearFixture.PinList(12), 6, i => i == 1 ? "" : "Surlyn"), "picture pins");
        });
        // the root brings the standard alley of a first run; the start-up's loading screen clears once the front end has loaded
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && BallsCarousel.instance!.GetBalls().Count > 0
                                        && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 1200));
        w.Frames(5);
        return w;
    }

    private static Camera FECamera => CameraFE.instance!.GetCamera(0)!;

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = FECamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Centre(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Every widget the panel shows lies inside the 1280x720 window.</summary>
    private static void AllInside(Picture pic, ViewPresenter panel)
    {
        foreach (var w in panel.GetComponentsInChildren<ViewPresenter>(true))
        {
            // the alley row runs on past both edges by design: only its picture in the middle must fit
            if (w == panel || !w.IsVisible() || w is ImagesViewPresenter { gameObject.name: "Backing" } || w is ScrollViewPresenter) continue;
            if (panel is GearAlleysViewPresenter a && w is ImagesViewPresenter pic0 && Array.IndexOf(a.Alleys, pic0) is >= 0 and var k && k != a.destinationIndex) continue;
            if (w.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.GetScreenRect();
            Assert.True(r.xMin >= -1f && r.yMin >= -1f && r.xMax <= pic.Width + 1f && r.yMax <= pic.Height + 1f, $"{pic.Name}: {w.gameObject.name} at {r}");
        }
    }

    private static bool Reddish(Color c) => c.r > 0.12f && c.r > 2f * c.g && c.r > 2f * c.b;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void TheGearScreensShowTheirItemsOutlinesIconsAndBorders(int width, int height)
    {
        using var w = Open("gear screens", width, height);
        string Name(string file) => width == 1280 ? file : file.Replace(".png", $"-{width}x{height}.png");
        var gear = GearController.instance!;
        var fe = FEController.instance!;
        GearFixture.PutMainMenuAway();
        fe.GetNextView(gear.GetGearPresenter()!);
        gear.SetGearNames();
        gear.SetGearNumbers();
        w.Frames(120);
        var hub = w.Shoot(Name("gear-hub.png"));
        AllInside(hub, gear.GetGearPresenter()!);
        var ball = BallsCarousel.instance!.GetBalls()[0];
        hub.ExpectSeen(FECamera, "the ball in use on the hub", ball.transform.position, Reddish, radius: 3f);

        w.Pointer(PointerPhase.Down, ScreenOf(ball.transform.position));
        w.Pointer(PointerPhase.Up, ScreenOf(ball.transform.position));
        w.Frames(150);
        Assert.True(w.FramesUntil(() => ball.IsFullyLoaded(), 600), "the faced ball's full model never arrived on the ball screen");
        var carousel = BallsCarousel.instance;
        var screen = gear.GetBallPresenter()!;
        // the outline at its widest: the glow along the rim takes the selected colour
        w.FramesUntil(() => ball.GetMaterialFloat(Shader.PropertyToID(Carousel.OUTLINE_PROPERTY)) > 0.95f, 240);
        var equipped = w.Shoot(Name("gear-ball-equipped.png"));
        AllInside(equipped, screen);
        var centre = equipped.Project(FECamera, ball.transform.position);
        equipped.Expect("the faced ball's cover", centre, 4f, Reddish);
        float rim = Picture.ScreenRadius(FECamera, ball.transform.position, ball.GetRadius());
        var outline = Picture.Near(carousel.selectedColour, 0.3f);
        int onRim = new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) }
            .Count(d => equipped.Share(centre + d * rim * 0.985f, 1.5f, outline) > 0.3f);
        Assert.True(onRim >= 3, $"the outline shows at {onRim} of 4 points of the rim");
        // a thin glow: a little way in from the rim the cover shows its own colour
        int inside = new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) }
            .Count(d => equipped.Share(centre + d * rim * 0.75f, 1.5f, Reddish) > 0.6f);
        Assert.True(inside >= 3, $"the cover shows at {inside} of 4 points inside the outline");

        // another ball faced: its price, the icon showing that ball
        var middle = new Vector2(width * 0.5f, height * 0.5f);
        w.Pointer(PointerPhase.Down, middle);
        // pixels of finger travel per degree of the ring's turn
        float x0 = FEInputControl.NearPlaneX(FECamera, middle), x1 = FEInputControl.NearPlaneX(FECamera, middle + new Vector2(100f, 0f));
        float perDegree = 100f / ((x1 - x0) * 50f);
        w.Pointer(PointerPhase.Drag, middle - new Vector2(30f * perDegree, 0f));
        w.Pointer(PointerPhase.Up, middle - new Vector2(30f * perDegree, 0f));
        w.Frames(90);
        Assert.Equal(1, carousel.GetItemIndex());
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, screen.GetState());
        var locked = w.Shoot(Name("gear-ball-locked.png"));
        AllInside(locked, screen);
        w.Pointer(PointerPhase.Down, Centre(screen.UnlockButton!));
        w.Pointer(PointerPhase.Up, Centre(screen.UnlockButton!));
        w.Frames(3);
        var purchase = w.Shoot(Name("gear-ball-purchase.png"));
        AllInside(purchase, screen);
        purchase.Expect("the lemon ball inside the price row's icon", Centre(screen.BallButton!), 6f,
            c => c.r > 0.2f && c.g > 0.17f && c.b < 0.6f * c.g);
        w.Pointer(PointerPhase.Down, Centre(screen.BuyButton!));
        w.Pointer(PointerPhase.Up, Centre(screen.BuyButton!));
        w.Frames(3);
        Assert.Equal(GEAR_ITEM_STATE.NOT_ENOUGH_GOLD, screen.GetState());
        AllInside(w.Shoot(Name("gear-ball-poor.png")), screen);

        // the pin screen: a coated pin, then one without a coating
        fe.GetPreviousView();
        w.Frames(60);
        fe.GetNextView(gear.GetPinPresenter()!);
        w.Frames(180);
        var pins = gear.GetPinPresenter()!;
        var coated = w.Shoot(Name("gear-pin-coated.png"));
        AllInside(coated, pins);
        Assert.True(pins.Text[7].IsVisible());
        var faced = PinsCarousel.instance!.GetPins()[0];
        coated.ExpectSeen(FECamera, "the faced pin's white body", faced.transform.position + new Vector3(0f, 0.12f, 0f), c => Picture.Grey(c) > 0.2f, radius: 2f);
        PinsCarousel.instance.Select(1);
        w.Frames(90);
        var plain = w.Shoot(Name("gear-pin-uncoated.png"));
        Assert.False(pins.Text[6].IsVisible() || pins.Text[7].IsVisible());
        AllInside(plain, pins);

        // the alley screen: the alley in use framed in the selected border
        fe.GetPreviousView();
        w.Frames(60);
        fe.GetNextView(gear.GetAlleyPresenter()!);
        w.Frames(150);
        var alleys = gear.GetAlleyPresenter()!;
        var row = w.Shoot(Name("gear-alley.png"));
        AllInside(row, alleys);
        var fill = alleys.Alleys[0].transform.Find(GearAlleysViewPresenter.FILL)!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        row.Expect("the border of the alley in use", new Vector2(fill.center.X, fill.yMax - 2f), 1.5f, Picture.Near(alleys.selectedAlleyBorder, 0.2f));
    }
}
