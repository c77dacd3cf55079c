using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// Builds the scene "Tutorial", loaded over the game for the tutorial: the tutorial canvas (under the
/// game's overlay canvas, whose HUD the tutorial keeps hidden and whose pause menu and dialogs thus draw
/// over the page; under the shutter and the loading screen) with the page panel and the completion panel, and the
/// tutorial object with its animation controller before its controller, so the pages are set up
/// before the tutorial starts. The hand's places and times fit the standard alley's pick-up view and
/// the spin control in the bottom right.
/// </summary>
public static class TutorialSceneBuilder
{
    public const int CANVAS_ORDER = ScreenCanvas.SCENE_ORDER - 1;

    /// <summary>The top backing: a plate this size, this far under the top edge (it moves 105 further down on page 5).</summary>
    public static readonly Vector2 TopPlateSize = new(860f, 124f);
    public const float TopPlateY = 12f;
    /// <summary>The titles, right of the page's sign and number on the plate.</summary>
    public static readonly Vector2 TitleSize = new(500f, 110f);
    public const float TitleX = 90f;

    public static readonly Color BackingTop = Color.FromBytes(24, 34, 72), BackingBottom = Color.FromBytes(10, 14, 34);
    public static readonly Color BorderColor = Color.FromBytes(255, 200, 70);
    public static readonly Color HintColor = Color.FromBytes(255, 214, 84);

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Where the ball stands in the pick-up view, in canvas units from the middle of the screen.</summary>
    public static readonly Vector2 BallOnCanvas = new(0f, -297f);
    /// <summary>The middle of the spin control, in canvas units from the middle of the screen.</summary>
    public static readonly Vector2 SpinControlOnCanvas = new(425f, -400f);
    /// <summary>Canvas units the spin control's marker moves per unit of its value.</summary>
    public const float SpinControlUnitsPerValue = 500f;
    public static readonly Vector2 PlayButtonAt = new(0f, 140f);

    public static readonly string[] TitleKeys = { "Swipe Up", "Pull Back", "Add Spin", "Pocket Shot", "Unlock Gear" };
    public static readonly string[] InfoKeys =
    {
        "Touch the ball and swipe up to bowl.",
        "Pull the ball back, then swipe up to bowl.",
        "Slide the spin control to curve the ball, then bowl.",
        "Move the ball, add spin and aim for the pocket. Press Play to watch.",
        "Earn gold to unlock new balls, pins and alleys. Touch to continue.",
    };
    public const string COMPLETE_TITLE = "Tutorial Complete!";
    public const string COMPLETE_TEXT = "You are ready to bowl. Have fun on the lanes!";

    public static void Build(Scene scene)
    {
        var root = new SceneObject(Constants.SCENE_TUTORIAL);
        var ui = new SceneObject("UI", root);
        var canvas = ScreenCanvas.Create("Canvas", ui, CANVAS_ORDER).gameObject;
        BuildPages(canvas);
        BuildComplete(canvas);
        var tutorial = new SceneObject("Tutorial", root);
        tutorial.AddComponentBeforeAwake<TutorialAnimationController>(Place);
        tutorial.AddComponent<TutorialController>();
    }

    /// <summary>The hand's places, strokes and times.</summary>
    public static void Place(TutorialAnimationController t)
    {
        var mid = new Vector2(0.5f, 0.5f);
        var ball = BallOnCanvas;
        var spin = SpinControlOnCanvas;

        t.swipeUpPointerAnchorMinMaxY = mid;
        t.swipeUpPointerPositionStart = ball;
        t.swipeUpPointerPositionYEnd = ball.Y + 380f;
        t.swipeUpArrowScaleStart = new Vector3(1f, 0.25f, 1f);
        t.swipeUpArrowScaleEnd = Vector3.One;

        t.swipeBackPointerAnchorMinMaxY = mid;
        t.swipeBackPointerPositionStart = ball;
        t.swipeBackPointerPositionYEnd = ball.Y - 110f;
        t.swipeBackArrowScaleStart = new Vector3(1f, 0.3f, 1f);
        t.swipeBackArrowScaleEnd = Vector3.One;

        t.swipeSidewaysPointerAnchorMinMaxY = mid;
        t.swipeSidewaysStartPosition = spin;
        t.swipeSidewaysPointerLeft = spin.X - 200f;
        t.swipeSidewaysPointerRight = spin.X + 200f;

        // the scripted shot: the ball 0.2 m right of the middle, on the pocket side, seen about 90 units over
        t.pocketShotBallPositionX = 0.2f;
        t.pocketShotMoveBallXPointerAnchorMinMaxY = mid;
        t.pocketShotMoveBallXPointerStart = ball;
        t.pocketShotMoveBallXPointerEndX = ball.X + 90f;
        t.pocketShotMoveBallXPointerSpeed = 1f;
        t.pocketShotPlayPointerAnchorMinMaxY = mid;
        t.pocketShotPlayPointerStart = PlayButtonAt + new Vector2(40f, -30f);
        t.pocketShotSpinControlPointerStart = spin;
        t.pocketShotSpinControlPointerEndX = spin.X - 0.25f * SpinControlUnitsPerValue;
        t.pocketShotSpinControlPointerSpeed = 1f;
        t.pocketShotPullBackPointerStart = ball + new Vector2(90f, 0f);
        t.pocketShotPullBackPointerEndY = ball.Y - 110f;
        t.pocketShotPullBackPointerSpeed = 1f;
        t.pocketShotThrowPointerEnd = new Vector2(ball.X + 40f, ball.Y + 330f);
        t.pocketShotThrowPointerSpeed = 0.45f;
        t.pocketShotControlDelay = 0.5f;
    }

    // ---- the page panel ----

    private static void BuildPages(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_Tutorial").gameObject;
        var view = panel.AddComponent<TutorialViewPresenter>();
        panel.AddComponent<BelowBanner>();

        // the top backing: a plate under the top edge with the page's sign, its number and its title, its
        // rim round it (no line runs across the hall), short enough to leave the showcase pin whole on page 5
        view.BackingTop = Plate(panel, "BackingTop", Top, TopPlateSize, new Vector2(0f, -TopPlateY), 30f);
        view.BackingBottom = Plate(panel, "BackingBottom", Bottom, new Vector2(740f, 190f), new Vector2(-420f, 24f), 28f);

        var icon = ScreenCanvas.GroupedImage(panel, "PageIcon", Color.white,
                                             Sprite.Panel(new PanelStyle { cornerRadius = 55f, top = Color.FromBytes(255, 222, 102), bottom = Color.FromBytes(232, 150, 24), outline = Color.FromBytes(130, 74, 6), outlineWidth = 4f }, "tutorial-page-icon"));
        float plateMiddle = -TopPlateY - TopPlateSize.Y / 2f, plateLeft = -TopPlateSize.X / 2f;
        icon.GetComponent<RectTransform>()!.SetAnchored(Top, new Vector2(96f, 96f), new Vector2(plateLeft + 70f, plateMiddle), Centre);
        UiFactory.CreateIcon(icon.gameObject, "Glyph", IconKind.Info, 62f, Color.white).raycastTarget = false;
        view.PageIcon = icon;

        view.PageText = Label(panel, "PageText", "1/5", 46, UiTheme.TextLight, Top, new Vector2(130f, 80f), new Vector2(plateLeft + 195f, plateMiddle + 40f));
        view.PageText.DoNotLocalize();

        view.Title = new LabelViewPresenter[TitleKeys.Length];
        view.Info = new LabelViewPresenter[InfoKeys.Length];
        for (int i = 0; i < TitleKeys.Length; i++)
        {
            view.Title[i] = Label(panel, "Title" + (i + 1), TitleKeys[i], 66, UiTheme.GoldText, Top, TitleSize, new Vector2(TitleX, plateMiddle + TitleSize.Y / 2f));
            var title = view.Title[i].GetComponent<Text>()!;
            title.resizeTextForBestFit = true;
            (title.resizeTextMinSize, title.resizeTextMaxSize, title.wrap) = (40, 66, false);
            view.Info[i] = Label(panel, "Info" + (i + 1), InfoKeys[i], 36, UiTheme.TextLight, Bottom, new Vector2(690f, 170f), new Vector2(-420f, 34f), bold: false);
            // the texts break their lines where the table says: a line too long for the box takes a smaller size
            var info = view.Info[i].GetComponent<Text>()!;
            info.wrap = false;
            info.resizeTextForBestFit = true;
            info.resizeTextMinSize = 28;
            info.resizeTextMaxSize = 36;
        }

        // page 3's hint: a glowing frame round the spin control
        var slider = UiFactory.CreatePanel(panel, "Slider", new PanelStyle
        {
            cornerRadius = 60f, top = HintColor.WithAlpha(0.12f), bottom = HintColor.WithAlpha(0.28f), outline = HintColor, outlineWidth = 6f,
        });
        slider.raycastTarget = false;
        slider.rectTransform.SetAnchored(Centre, new Vector2(640f, 150f), SpinControlOnCanvas);
        slider.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        view.Slider = slider.gameObject.AddComponent<ImageViewPresenter>();

        view.ArrowUp = Picture(panel, "ArrowUp", TutorialArt.ArrowUp(), new Vector2(96f, 300f), BallOnCanvas + new Vector2(0f, 90f), new Vector2(0.5f, 0f));
        view.ArrowDown = Picture(panel, "ArrowDown", TutorialArt.ArrowDown(), new Vector2(80f, 200f), BallOnCanvas + new Vector2(120f, 40f), new Vector2(0.5f, 1f));
        view.ArrowSideways = Picture(panel, "ArrowSideways", TutorialArt.ArrowSideways(), new Vector2(420f, 110f), SpinControlOnCanvas + new Vector2(0f, 150f), Centre);

        view.PlayButton = PlayButton(panel);

        view.Hand = Picture(panel, "Hand", TutorialArt.Hand(), new Vector2(TutorialArt.HAND_WIDTH, TutorialArt.HAND_HEIGHT), BallOnCanvas, TutorialArt.HandPivot);
    }

    private static ButtonViewPresenter PlayButton(SceneObject panel)
    {
        var button = UiFactory.CreateButton(panel, "PlayButton", "Play", UiTheme.Go, 60);
        button.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(380f, 130f), PlayButtonAt);
        button.gameObject.AddComponent<CanvasGroup>();
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }

    // ---- the completion panel ----

    private static void BuildComplete(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_Complete").gameObject;
        var view = panel.AddComponentBeforeAwake<TutorialCompleteViewPresenter>(v => v.RectTransform = panel.GetComponent<RectTransform>());

        // the confetti behind the panel, so its texts stay clear
        view.LoopingParticle = Confetti(panel, "LoopingParticle", Vector2.Zero, looping: true);
        view.BurstParticleLeft = Confetti(panel, "BurstParticleLeft", new Vector2(-520f, 120f), looping: false);
        view.BurstParticleRight = Confetti(panel, "BurstParticleRight", new Vector2(520f, 120f), looping: false);

        var backing = ScreenCanvas.GroupedImage(panel, "Backing", Color.white, Sprite.Panel(new PanelStyle
        {
            cornerRadius = 40f, top = Color.FromBytes(40, 62, 132), bottom = Color.FromBytes(14, 20, 52),
            outline = BorderColor, outlineWidth = 6f, shadow = new Color(0f, 0f, 0f, 0.5f), shadowOffset = new Vector2(0f, -10f), shadowSoftness = 24f,
        }, "tutorial-complete-backing"));
        backing.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(1000f, 600f), new Vector2(0f, -20f));
        view.Backing = backing;

        var icon = ScreenCanvas.GroupedImage(panel, "Icon", Color.white,
                                             Sprite.Panel(new PanelStyle { cornerRadius = 90f, top = Color.FromBytes(255, 222, 102), bottom = Color.FromBytes(232, 150, 24), outline = Color.FromBytes(130, 74, 6), outlineWidth = 6f }, "tutorial-complete-icon"));
        icon.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(180f, 180f), new Vector2(0f, 280f));
        UiFactory.CreateIcon(icon.gameObject, "Glyph", IconKind.Trophy, 110f, Color.white).raycastTarget = false;
        Celebrate(icon.gameObject);
        view.Icon = icon;

        view.Title = Label(panel, "Title", COMPLETE_TITLE, 76, UiTheme.GoldText, Centre, new Vector2(940f, 110f), new Vector2(0f, 120f), shadow: true);
        view.Text = Label(panel, "Text", COMPLETE_TEXT, 42, UiTheme.TextLight, Centre, new Vector2(900f, 160f), new Vector2(0f, -20f), bold: false);

        var button = UiFactory.CreateButton(panel, "ButtonMainMenu", "Main Menu", UiTheme.Neutral, 50);
        button.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(440f, 120f), new Vector2(0f, -205f));
        button.gameObject.AddComponent<CanvasGroup>();
        // a touch just off its rounded corners is not a press
        button.gameObject.AddComponent<AlphaHitTest>();
        view.ButtonMainMenu = button.gameObject.AddComponent<ButtonViewPresenter>();

    }

    public static readonly Color[] StarColours = { Color.FromBytes(255, 222, 102), Color.FromBytes(255, 255, 255), Color.FromBytes(255, 170, 190), Color.white };

    /// <summary>
    /// Where the trophy's stars twinkle, from its middle, with their size and starting angle (a star's angle
    /// jitters by a share of its own, so these stay small and positive).
    /// </summary>
    public static readonly (Vector2 at, float size, float angle)[] TrophyStars =
    {
        (new(-150f, 55f), 48f, 14f), (new(145f, 70f), 40f, 18f), (new(-118f, -70f), 30f, 22f), (new(128f, -58f), 34f, 12f), (new(-10f, 142f), 28f, 16f),
    };

    /// <summary>Radius, in canvas units, of the gleam that circles the trophy's rim.</summary>
    public const float GleamOrbit = 92f;

    /// <summary>
    /// The trophy's celebration, shown and hidden with it: stars twinkling round it (their size, angle and place
    /// jitter and their tint fades between gold, white and pink) and a gleam circling its rim.
    /// </summary>
    private static void Celebrate(SceneObject trophy)
    {
        foreach (var (at, size, angle) in TrophyStars)
        {
            var star = UiFactory.CreateIcon(trophy, "Star", IconKind.Star, size, Color.white);
            star.rectTransform.anchoredPosition = at;
            star.transform.localEulerAngles = new Vector3(0f, 0f, angle);
            // the twinkle starts from the star's place: lay it out before the effect notes where it is
            star.rectTransform.ForceUpdate();
            star.gameObject.AddComponentBeforeAwake<StarEffects>(e =>
            {
                e.rotationSpeed = 5f;
                e.rotationRange = 0.8f;
                e.scaleSpeed = new Vector2(6f, 6f);
                e.scaleRange = new Vector2(0.3f, 0.3f);
                e.translateSpeed = new Vector2(3f, 3f);
                e.translateRange = new Vector2(5f, 5f);
                e.originalColourStrength = 0.7f;
                e.colourFrequency = 1.2f;
                e.minColourTransitionDuration = 0.15f;
                e.maxColourTransitionDuration = 0.5f;
                e.colours = new List<Color>(StarColours);
            });
        }
        var gleam = UiFactory.CreateIcon(trophy, "Gleam", IconKind.Star, 34f, new Color(1f, 1f, 0.92f));
        gleam.gameObject.AddComponentBeforeAwake<CircularTranslation>(c =>
        {
            c.range = new Vector2(GleamOrbit, GleamOrbit);
            c.speed = new Vector2(2.4f, 2.4f);
        });
    }

    public static readonly Color[] ConfettiColours =
    {
        Color.FromBytes(255, 214, 84), Color.FromBytes(255, 96, 120), Color.FromBytes(96, 196, 255), Color.FromBytes(120, 232, 118),
    };

    /// <summary>Confetti drawn in the UI: a shower from above the screen that keeps falling, or a burst that bursts once.</summary>
    private static ParticleSystem Confetti(SceneObject parent, string name, Vector2 at, bool looping)
    {
        var rect = UiFactory.CreateRect(parent, name);
        rect.SetAnchored(Centre, new Vector2(100f, 100f), at);
        var ps = rect.gameObject.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        main.startColor = new MinMaxGradient(ConfettiColours[0], ConfettiColours[1]);
        main.startRotation = new MinMaxCurve(0f, 360f);
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-420f, 420f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(Gradient2());
        if (looping)
        {
            main.loop = true;
            main.duration = 4f;
            main.startLifetime = 4.5f;
            main.startSpeed = new MinMaxCurve(20f, 80f);
            main.startSize = new MinMaxCurve(14f, 24f);
            main.gravityModifier = 14f;
            main.maxParticles = 200;
            ps.shape.shapeType = ParticleSystemShapeType.Box;
            ps.shape.boxSize = new Vector3(1900f, 10f, 1f);
            rect.anchoredPosition = new Vector2(0f, 600f);
            ps.emission.rateOverTime = 36f;
        }
        else
        {
            main.loop = false;
            main.duration = 2f;
            main.startLifetime = new MinMaxCurve(1.2f, 1.8f);
            main.startSpeed = new MinMaxCurve(350f, 700f);
            main.startSize = new MinMaxCurve(14f, 26f);
            main.gravityModifier = 70f;
            main.maxParticles = 90;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 10f;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 80));
        }
        rect.gameObject.AddComponent<TutorialConfetti>();
        return ps;
    }

    /// <summary>Full colour until the last fifth of a particle's life, then gone.</summary>
    private static Gradient Gradient2()
    {
        var g = new Gradient();
        g.SetKeys(new[] { (0f, Color.white), (1f, Color.white) }, new[] { (0f, 1f), (0.8f, 1f), (1f, 0f) });
        return g;
    }

    // ---- parts ----

    private static PanelStyle Gradient(Color top, Color bottom, float radius) => new() { cornerRadius = radius, top = top, bottom = bottom };

    /// <summary>A backing of the page panel: its rounded body (image 0) and its gold rim (image 1), which the pages fade apart.</summary>
    private static ImagesViewPresenter Plate(SceneObject panel, string name, Vector2 anchor, Vector2 size, Vector2 position, float radius)
    {
        var plate = UiFactory.CreateRect(panel, name);
        plate.SetAnchored(anchor, size, position, anchor);
        var body = UiFactory.CreatePanel(plate.gameObject, "Backing", Gradient(BackingTop, BackingBottom, radius));
        var rim = UiFactory.CreatePanel(plate.gameObject, "Border", new PanelStyle
        {
            cornerRadius = radius, top = Color.clear, bottom = Color.clear, outline = BorderColor, outlineWidth = 5f,
        });
        foreach (var image in new[] { body, rim })
        {
            image.raycastTarget = false;
            image.rectTransform.SetStretch();
        }
        return plate.gameObject.AddComponent<ImagesViewPresenter>();
    }

    private static ImageViewPresenter Picture(SceneObject parent, string name, Sprite sprite, Vector2 size, Vector2 at, Vector2 pivot)
    {
        var image = ScreenCanvas.GroupedImage(parent, name, Color.white, sprite);
        image.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        image.GetComponent<RectTransform>()!.SetAnchored(Centre, size, at, pivot);
        return image;
    }

    private static LabelViewPresenter Label(SceneObject parent, string name, string key, int size, Color color, Vector2 anchor, Vector2 rectSize,
                                            Vector2 position, bool bold = true, bool shadow = true)
    {
        var label = ScreenCanvas.GroupedLabel(parent, name, key, size, color, bold);
        var text = label.GetComponent<Text>()!;
        if (!shadow) text.shadowColor = Color.clear;
        label.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        text.rectTransform.SetAnchored(anchor, rectSize, position);
        return label;
    }
}
