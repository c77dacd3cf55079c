using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// Builds the gear screens' panels on the front-end canvas: the hub, the ball, pin and alley screens,
/// and the two carousels with their state rows in front of the front-end camera. Detail screens share
/// one layout: Back at the top left, counter and title across the top, the stats in a side panel and
/// the state's buttons along the bottom, so the 3D item stays clear in the middle.
/// </summary>
public static class GearPanels
{
    // captions (localization keys)
    public const string LEVEL = "Level", WEIGHT = "Weight", COVERSTOCK = "Coverstock", HOOK = "Hook";
    public const string SIZE = "Size", MATERIAL = "Material", COATING = "Coating";
    public const string UNLOCK = "Unlock", USE = "Use", EQUIPPED = "Equipped", FREE_GOLD = "Free Gold", BUY_GOLD = "Buy Gold";
    public const string NOT_ENOUGH_GOLD = "Not enough gold", PLAYER = "Player", ALLEY = "Alley", BALL = "Ball", PIN = "Pin", ALLEYS = "Alleys";
    /// <summary>The name field's placeholder: what the name is stored as when the player leaves it empty.</summary>
    public const string DEFAULT_OWNER_NAME = "Bowler";

    /// <summary>
    /// Width between two alley pictures in the alley row, canvas units: nearly a screen, so the alley in
    /// the middle fills the row with a glimpse of the next one at the edge.
    /// </summary>
    public const float ALLEY_STEP = 1560f;
    public static readonly Vector2 AlleyPictureSize = new(950f, 380f);

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>The four panels under <paramref name="canvas"/>, and the carousels beside the camera rig.</summary>
    public static void Build(SceneObject canvas)
    {
        BuildHub(canvas);
        BuildBallScreen(canvas);
        BuildPinScreen(canvas);
        BuildAlleyScreen(canvas);
        BuildCarousels();
        new SceneObject("FEInputControl").AddComponent<FEInputControl>();
        new SceneObject("GearShowcase").AddComponent<GearShowcase>();
    }

    /// <summary>The eight counter colours of the gear screens (per alley, set on the front-end root).</summary>
    public static void SetCounterColours(FE fe)
    {
        fe.StandardAlleyGearHUDColor = Color.FromBytes(255, 214, 84);
        fe.StandardAlleyGearAlleyHUDColor = Color.FromBytes(120, 200, 255);
        fe.StandardAlleyGearBallHUDColor = Color.FromBytes(255, 150, 90);
        fe.StandardAlleyGearPinHUDColor = Color.FromBytes(150, 235, 140);
        fe.PirateAlleyGearHUDColor = Color.FromBytes(240, 190, 90);
        fe.CandyAlleyGearHUDColor = Color.FromBytes(255, 140, 210);
        fe.CosmicAlleyGearHUDColor = Color.FromBytes(120, 255, 240);
        fe.ChampionsAlleyGearHUDColor = Color.FromBytes(255, 225, 120);
    }

    // ---------------------------------------------------------------- carousels

    /// <summary>Each state's ring: hidden, collapsed in front of the hub's view, or the full ring before the browsing view.</summary>
    public static Carousel.CarouselStateInfo[] BallRows() => new[]
    {
        Row(Carousel.CAROUSEL_STATE.HIDDEN, 2f, 2f, new Vector3(0f, 0.35f, -1.2f)),
        Row(Carousel.CAROUSEL_STATE.EQUIPPED, 1.5f, 1.5f, new Vector3(0.1f, 0.62f, -2.5f)),
        Row(Carousel.CAROUSEL_STATE.ALL, 1.2f, 1.2f, new Vector3(0f, 0.35f, -1.2f)),
    };

    public static Carousel.CarouselStateInfo[] PinRows() => new[]
    {
        Row(Carousel.CAROUSEL_STATE.HIDDEN, 2f, 2f, new Vector3(0.25f, 0f, 16.9f)),
        Row(Carousel.CAROUSEL_STATE.EQUIPPED, 1.5f, 1.5f, new Vector3(1.0f, 0.05f, -1.9f)),
        Row(Carousel.CAROUSEL_STATE.ALL, 1.2f, 1.2f, new Vector3(0.25f, 0f, 16.9f)),
    };

    private static Carousel.CarouselStateInfo Row(Carousel.CAROUSEL_STATE state, float speed, float acceleration, Vector3 at) =>
        new() { state = state, speed = speed, acceleration = acceleration, worldPosition = at };

    public static (BallsCarouselFE balls, PinsCarousel pins) BuildCarousels()
    {
        var balls = new SceneObject("BallsCarousel").AddComponent<BallsCarouselFE>();
        Configure(balls, BallRows(), yOffset: 0f, pirate: 0.05f, Color.FromBytes(255, 200, 40));
        var pins = new SceneObject("PinsCarousel").AddComponent<PinsCarousel>();
        Configure(pins, PinRows(), yOffset: 0f, pirate: 0.05f, Color.FromBytes(255, 200, 40));
        pins.radiusFactor = 0.12f;
        return (balls, pins);
    }

    private static void Configure(Carousel c, Carousel.CarouselStateInfo[] rows, float yOffset, float pirate, Color outline)
    {
        c.carouselStateInfo = rows;
        c.yOffset = yOffset;
        c.pirateAlleyYOffset = pirate;
        c.selectedColour = outline;
        c.selectedOutlineMax = 1f;
        c.selectedOutlineMin = 0.35f;
        c.selectedOutlineAnimSpeed = 5f;
        c.transform.position = rows[0].worldPosition;
    }

    // ---------------------------------------------------------------- the hub

    public static GearViewPresenter BuildHub(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_Gear").gameObject;
        var p = panel.AddComponent<GearViewPresenter>();
        p.Backing = Backing(panel, Left, new Vector2(640f, 860f), new Vector2(40f, -20f));
        p.BackButton = IconButton(panel, "BackButton", IconKind.ChevronLeft, UiTheme.Danger, TopLeft, 140f, new Vector2(110f, -110f));

        // the top of the screen is the banner's: the name row stands inside the side panel
        p.P1 = Label(panel, "P1", PLAYER, 34, TopLeft, new Vector2(180f, 70f), new Vector2(80f, -200f), TextAnchor.MiddleLeft);
        var field = UiFactory.CreateInputField(panel, "PlayerName", DEFAULT_OWNER_NAME, 40);
        field.gameObject.GetComponent<RectTransform>()!.SetAnchored(TopLeft, new Vector2(400f, 76f), new Vector2(250f, -200f), new Vector2(0f, 0.5f));
        field.placeholder?.gameObject.AddComponent<CanvasGroup>();
        field.textComponent?.gameObject.AddComponent<CanvasGroup>();
        p.PlayerName = field.gameObject.AddComponent<InputFieldViewPresenter>();

        var pictures = AlleyImages();
        p.AlleyImages = pictures;
        var current = UiFactory.CreateImage(panel, "CurrentAlleyImage", Color.white, pictures[0]);
        current.rectTransform.SetAnchored(Left, new Vector2(520f, 260f), new Vector2(100f, 140f), new Vector2(0f, 0.5f));
        current.gameObject.AddComponent<CanvasGroup>();
        p.CurrentAlleyImage = current.gameObject.AddComponent<ImageViewPresenter>();
        p.AlleyButton = Button(panel, "AlleyButton", ALLEYS, UiTheme.Neutral, Left, new Vector2(300f, 84f), new Vector2(240f, -40f));

        var info = new List<LabelViewPresenter>();
        var numbers = new List<LabelViewPresenter>();
        string[] captions = { ALLEY, BALL, PIN };
        for (int i = 0; i < 3; i++)
        {
            float y = -100f - i * 130f;
            info.Add(Label(panel, "GearInfo" + 2 * i, captions[i], 30, Left, new Vector2(260f, 50f), new Vector2(100f, y), TextAnchor.MiddleLeft, UiTheme.TextMuted));
            info.Add(Label(panel, "GearInfo" + (2 * i + 1), "", 40, Left, new Vector2(480f, 60f), new Vector2(100f, y - 52f), TextAnchor.MiddleLeft));
            numbers.Add(Label(panel, "GearNumbers" + i, "", 34, Left, new Vector2(140f, 50f), new Vector2(480f, y), TextAnchor.MiddleRight));
        }
        p.GearInfo = info.ToArray();
        p.GearNumbers = numbers.ToArray();
        p.BallTKQAApproved = ScreenCanvas.GroupedImage(panel, "BallTKQAApproved", UiTheme.GoldText, UiIcons.Get(IconKind.Star));
        p.BallTKQAApproved.gameObject.GetComponent<RectTransform>()!.SetAnchored(Left, new Vector2(44f, 44f), new Vector2(600f, -282f));
        p.PinTKQAApproved = ScreenCanvas.GroupedImage(panel, "PinTKQAApproved", UiTheme.GoldText, UiIcons.Get(IconKind.Star));
        p.PinTKQAApproved.gameObject.GetComponent<RectTransform>()!.SetAnchored(Left, new Vector2(44f, 44f), new Vector2(600f, -412f));
        return p;
    }

    // ---------------------------------------------------------------- the ball and pin screens

    public static GearBallsViewPresenter BuildBallScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearBalls").gameObject;
        var p = panel.AddComponent<GearBallsViewPresenter>();
        p.Backing = Backing(panel, Left, new Vector2(560f, 600f), new Vector2(40f, -40f));
        (p.Number, p.BallName, p.NotEnoughGold) = Titles(panel);
        p.Text = Stats(panel, new[] { LEVEL, WEIGHT, COVERSTOCK, HOOK });
        var hook = ScreenCanvas.GroupedImage(panel, "HookImage", UiTheme.TextLight, UiIcons.Get(IconKind.Ring));
        hook.gameObject.GetComponent<RectTransform>()!.SetAnchored(Left, new Vector2(64f, 64f), new Vector2(480f, -230f));
        hook.gameObject.AddComponent<RectTransformRotator>();
        p.HookImage = hook;
        var b = StateButtons(panel, IconKind.Ball, IconKind.Play, IconKind.Check);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.BallButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.SelectButton, p.Equipped, p.CheckmarkButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = IconButton(panel, "BackButton", IconKind.ChevronLeft, UiTheme.Danger, TopLeft, 140f, new Vector2(110f, -110f));
        p.LeaderboardTKQA = IconButton(panel, "LeaderboardTKQA", IconKind.Star, UiTheme.Gold, TopRight, 120f, new Vector2(-110f, -230f));
        return p;
    }

    public static GearPinsViewPresenter BuildPinScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearPins").gameObject;
        var p = panel.AddComponent<GearPinsViewPresenter>();
        p.Backing = Backing(panel, Left, new Vector2(560f, 600f), new Vector2(40f, -40f));
        (p.Number, p.PinName, p.NotEnoughGold) = Titles(panel);
        p.Text = Stats(panel, new[] { WEIGHT, SIZE, MATERIAL, COATING });
        var b = StateButtons(panel, IconKind.Pin, IconKind.Play, IconKind.Check);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.PinButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.SelectButton, p.Equipped, p.CheckmarkButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = IconButton(panel, "BackButton", IconKind.ChevronLeft, UiTheme.Danger, TopLeft, 140f, new Vector2(110f, -110f));
        p.LeaderboardTKQA = IconButton(panel, "LeaderboardTKQA", IconKind.Star, UiTheme.Gold, TopRight, 120f, new Vector2(-110f, -230f));
        return p;
    }

    private static (LabelViewPresenter number, LabelViewPresenter name, LabelViewPresenter notEnough) Titles(SceneObject panel)
    {
        // below the banner that runs across the top of the screen
        var number = Label(panel, "Number", "", 44, Top, new Vector2(300f, 60f), new Vector2(0f, -140f));
        var name = Label(panel, "Name", "", 60, Top, new Vector2(1400f, 100f), new Vector2(0f, -200f));
        name.DoNotLocalize();
        // in its state the title hides and the message takes its place
        var notEnough = Label(panel, "NotEnoughGold", NOT_ENOUGH_GOLD, 60, Top, new Vector2(1400f, 100f), new Vector2(0f, -200f));
        notEnough.SetColor(Color.FromBytes(255, 110, 96));
        return (number, name, notEnough);
    }

    /// <summary>Caption and value pairs down the side panel: captions at even positions, values after them.</summary>
    private static LabelViewPresenter[] Stats(SceneObject panel, string[] captions)
    {
        var labels = new LabelViewPresenter[captions.Length * 2];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = 170f - i * 130f;
            labels[2 * i] = Label(panel, "Text" + 2 * i, captions[i], 30, Left, new Vector2(440f, 44f), new Vector2(90f, y), TextAnchor.MiddleLeft, UiTheme.TextMuted);
            labels[2 * i + 1] = Label(panel, "Text" + (2 * i + 1), "", 42, Left, new Vector2(440f, 60f), new Vector2(90f, y - 50f), TextAnchor.MiddleLeft);
        }
        return labels;
    }

    /// <summary>
    /// The state buttons. The padlock, Use and Equipped rows share the bottom line; the price row stands above
    /// it and the too-little-gold buttons below the price, so no button of one state lies under a button of
    /// the state a click leads to: a double click never buys, or buys and equips, by accident.
    /// </summary>
    private static GearStateWidgets StateButtons(SceneObject panel, IconKind itemIcon, IconKind selectIcon, IconKind inUseIcon)
    {
        var w = new GearStateWidgets();
        var size = new Vector2(420f, 130f);
        const float bottom = 140f, price = 330f;
        w.lockButton = IconButton(panel, "LockButton", IconKind.Lock, UiTheme.Gold, Bottom, 130f, new Vector2(-230f, bottom));
        w.unlock = Button(panel, "UnlockButton", UNLOCK, UiTheme.Gold, Bottom, size, new Vector2(100f, bottom));
        w.icon = IconButton(panel, "ItemButton", itemIcon, UiTheme.Neutral, Bottom, 150f, new Vector2(-380f, price));
        if (itemIcon is IconKind.Ball or IconKind.Pin)
        {
            // the faced item itself, drawn by the showcase camera over the icon
            var picture = UiFactory.CreateRawImage(w.icon.gameObject, "Item", new Vector2(124f, 124f));
            picture.raycastTarget = false;
            picture.rectTransform.SetStretch();
            picture.gameObject.AddComponent<ShowcasePicture>();
        }
        w.buy = Button(panel, "BuyButton", "0", UiTheme.Gold, Bottom, new Vector2(360f, 130f), new Vector2(-60f, price));
        var coin = UiFactory.CreateIcon(w.buy.gameObject, "Coin", IconKind.Coin, 80f);
        coin.rectTransform.SetAnchored(Right, new Vector2(80f, 80f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        w.freeGold = Button(panel, "FreeGoldButton", FREE_GOLD, UiTheme.Go, Bottom, new Vector2(360f, 130f), new Vector2(360f, price));
        w.coin = IconButton(panel, "CoinButton", IconKind.Coin, UiTheme.Neutral, Bottom, 130f, new Vector2(-380f, bottom));
        w.buyGold = Button(panel, "BuyGoldButton", BUY_GOLD, UiTheme.Gold, Bottom, new Vector2(360f, 130f), new Vector2(-60f, bottom));
        w.select = IconButton(panel, "SelectButton", selectIcon, UiTheme.Go, Bottom, 130f, new Vector2(-230f, bottom));
        w.use = Button(panel, "UseButton", USE, UiTheme.Go, Bottom, size, new Vector2(100f, bottom));
        w.check = IconButton(panel, "CheckmarkButton", inUseIcon, UiTheme.Go, Bottom, 130f, new Vector2(-230f, bottom));
        w.equipped = Button(panel, "Equipped", EQUIPPED, UiTheme.Neutral, Bottom, size, new Vector2(100f, bottom));
        return w;
    }

    // ---------------------------------------------------------------- the alley screen

    public static GearAlleysViewPresenter BuildAlleyScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearAlleys").gameObject;
        var p = panel.AddComponent<GearAlleysViewPresenter>();
        p.selectedAlleyBorder = Color.FromBytes(255, 200, 40);
        p.Backing = Backing(panel, Bottom, new Vector2(1500f, 150f), new Vector2(0f, 195f));
        (p.Number, p.AlleyName, p.NotEnoughGold) = Titles(panel);
        p.DescriptionText = Label(panel, "DescriptionText", "", 34, Bottom, new Vector2(1400f, 110f), new Vector2(0f, 215f));

        // the row: a window across the screen, the pictures side by side on an unbounded content
        var view = ScreenCanvas.Panel(panel, "ScrollView");
        view.SetAnchored(Centre, new Vector2(ALLEY_STEP * 2f, 420f), new Vector2(0f, 40f));
        view.gameObject.AddComponent<CanvasGroup>();
        var hit = view.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        var viewport = UiFactory.CreateRect(view.gameObject, "Viewport");
        var content = UiFactory.CreateRect(viewport.gameObject, "Content");
        var pictures = AlleyImages();
        var order = p.alleyOrder;
        int n = order.Length;
        content.SetAnchored(Centre, new Vector2(ALLEY_STEP * n, 420f), new Vector2(ALLEY_STEP * (n - 1) * 0.5f, 0f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollMovementType.Unrestricted;
        scroll.inertia = false;
        p.ScrollView = view.gameObject.AddComponent<ScrollViewPresenter>();

        var alleys = new ImagesViewPresenter[n];
        for (int k = 0; k < n; k++)
        {
            var pic = UiFactory.CreateRect(content.gameObject, "Alley" + k);
            pic.SetAnchored(Left, AlleyPictureSize + new Vector2(24f, 24f), new Vector2(ALLEY_STEP * (k + 0.5f), 0f), Centre);
            pic.gameObject.AddComponent<CanvasGroup>();
            var fill = UiFactory.CreateImage(pic.gameObject, GearAlleysViewPresenter.FILL, Color.white);
            fill.raycastTarget = false;
            var picture = UiFactory.CreateImage(pic.gameObject, "Picture", Color.white, pictures[(int)order[k]]);
            picture.rectTransform.SetStretch(12, 12, 12, 12);
            picture.raycastTarget = false;
            // the hit area of a picture is its whole step of the row, so a tap anywhere across the row
            // lands on the alley it shows, its edges included
            var border = UiFactory.CreateImage(pic.gameObject, GearAlleysViewPresenter.BORDER, new Color(1f, 1f, 1f, 0f));
            border.rectTransform.SetAnchored(Centre, new Vector2(ALLEY_STEP, 420f), Vector2.Zero);
            border.raycastTarget = true;
            pic.gameObject.AddComponent<AlleyPictureTap>().screen = p;
            alleys[k] = pic.gameObject.AddComponent<ImagesViewPresenter>();
        }
        p.Alleys = alleys;

        var b = StateButtons(panel, IconKind.Alley, IconKind.Airplane, IconKind.Location);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.PinButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.AirplaneButton, p.Equipped, p.LocationButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = IconButton(panel, "BackButton", IconKind.ChevronLeft, UiTheme.Danger, TopLeft, 140f, new Vector2(110f, -110f));
        return p;
    }

    /// <summary>One picture per alley theme, indexed by the theme's value (made once per run of the scene's build).</summary>
    public static Sprite?[] AlleyImages() => AlleyPictures.All();

    // ---------------------------------------------------------------- widgets

    private static ImagesViewPresenter Backing(SceneObject panel, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var backing = ScreenCanvas.Panel(panel, "Backing").gameObject;
        backing.AddComponent<CanvasGroup>();
        var window = UiFactory.CreatePanel(backing, "Window", UiTheme.Window);
        var pivot = anchor.X == 0f ? new Vector2(0f, 0.5f) : anchor;
        window.rectTransform.SetAnchored(anchor, size, position, pivot);
        window.color = new Color(1f, 1f, 1f, 0.88f);
        window.raycastTarget = false;
        return backing.AddComponent<ImagesViewPresenter>();
    }

    private static LabelViewPresenter Label(SceneObject parent, string name, string key, int fontSize, Vector2 anchor, Vector2 size, Vector2 position,
                                            TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var label = ScreenCanvas.GroupedLabel(parent, name, key, fontSize, colour ?? UiTheme.TextLight, true, alignment);
        var pivot = anchor.X == 0f ? new Vector2(0f, anchor.Y) : anchor;
        label.gameObject.GetComponent<RectTransform>()!.SetAnchored(anchor, size, position, pivot);
        return label;
    }

    private static ButtonViewPresenter Button(SceneObject parent, string name, string key, PanelStyle style, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var button = UiFactory.CreateButton(parent, name, key, style, 44);
        button.gameObject.GetComponent<RectTransform>()!.SetAnchored(anchor, size, position, Centre);
        button.gameObject.AddComponent<CanvasGroup>();
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }

    private static ButtonViewPresenter IconButton(SceneObject parent, string name, IconKind icon, PanelStyle style, Vector2 anchor, float size, Vector2 position)
    {
        var button = UiFactory.CreateButton(parent, name, "", style, 30);
        button.gameObject.GetComponent<RectTransform>()!.SetAnchored(anchor, new Vector2(size, size), position, Centre);
        UiFactory.CreateIcon(button.gameObject, "Icon", icon, size * 0.6f, icon == IconKind.Coin ? Color.white : UiTheme.TextLight);
        button.gameObject.AddComponent<CanvasGroup>();
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }
}
