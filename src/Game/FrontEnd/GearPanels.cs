using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// Builds the gear screens' panels on the front-end canvas: the hub, the ball, pin and alley screens,
/// and the two carousels with their state rows in front of the front-end camera. Detail screens share
/// one layout: Back in the top left corner, counter and title on a plate across the top, the 3D items
/// across the middle, the stats (or the price) in a box under them and the item's actions along the bottom.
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
    /// the middle stands alone in the row up to a 16:9 window, and the widest windows glimpse the next
    /// ones at their edges.
    /// </summary>
    public const float ALLEY_STEP = 1560f;
    public static readonly Vector2 AlleyPictureSize = new(850f, 340f);

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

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
        new SceneObject("GearLights").AddComponent<GearLights>();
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

    /// <summary>
    /// Each state's ring: hidden, collapsed in front of the hub's view, or the full ring before the browsing
    /// view. On the hub the ball and the pin in use stand right of the middle of the view, clear of the hub's
    /// panel on the narrowest window; on their screens the faced item stands in the middle.
    /// </summary>
    public static Carousel.CarouselStateInfo[] BallRows() => new[]
    {
        Row(Carousel.CAROUSEL_STATE.HIDDEN, 2f, 2f, new Vector3(0f, 0.29f, -0.95f)),
        Row(Carousel.CAROUSEL_STATE.EQUIPPED, 1.5f, 1.5f, new Vector3(0.5f, 0.68f, -2.47f)),
        Row(Carousel.CAROUSEL_STATE.ALL, 1.2f, 1.2f, new Vector3(0f, 0.29f, -0.95f)),
    };

    public static Carousel.CarouselStateInfo[] PinRows() => new[]
    {
        Row(Carousel.CAROUSEL_STATE.HIDDEN, 2f, 2f, new Vector3(0f, 0f, -1.6f)),
        Row(Carousel.CAROUSEL_STATE.EQUIPPED, 1.5f, 1.5f, new Vector3(1.0f, 0.05f, -1.9f)),
        Row(Carousel.CAROUSEL_STATE.ALL, 1.2f, 1.2f, new Vector3(0f, 0f, -1.6f)),
    };

    /// <summary>
    /// Ring radius per item at full growth. The ring never shrinks below a metre, which is where it stays
    /// for the catalogues' sizes: the faced item's two neighbours on each side stand whole in the window,
    /// beside it and a little behind, on the narrowest window too.
    /// </summary>
    public const float RADIUS_FACTOR = 0.05f;

    /// <summary>The equipped item's glow along its outline: a warm gold.</summary>
    public static readonly Color OutlineGlow = Color.FromBytes(255, 206, 72);

    private static Carousel.CarouselStateInfo Row(Carousel.CAROUSEL_STATE state, float speed, float acceleration, Vector3 at) =>
        new() { state = state, speed = speed, acceleration = acceleration, worldPosition = at };

    public static (BallsCarouselFE balls, PinsCarousel pins) BuildCarousels()
    {
        var balls = new SceneObject("BallsCarousel").AddComponent<BallsCarouselFE>();
        Configure(balls, BallRows(), yOffset: 0f, pirate: 0.05f, OutlineGlow);
        var pins = new SceneObject("PinsCarousel").AddComponent<PinsCarousel>();
        Configure(pins, PinRows(), yOffset: 0f, pirate: 0.05f, OutlineGlow);
        return (balls, pins);
    }

    private static void Configure(Carousel c, Carousel.CarouselStateInfo[] rows, float yOffset, float pirate, Color outline)
    {
        c.carouselStateInfo = rows;
        c.yOffset = yOffset;
        c.pirateAlleyYOffset = pirate;
        c.selectedColour = outline;
        c.radiusFactor = RADIUS_FACTOR;
        c.selectedOutlineMax = 1f;
        c.selectedOutlineMin = 0.55f;
        c.selectedOutlineAnimSpeed = 3f;
        c.transform.position = rows[0].worldPosition;
    }

    // ---------------------------------------------------------------- layout

    // Every gear screen is laid out from the middle of the screen (the canvas is matched on its height, so
    // an offset from the middle is the same angle of the front-end camera's view at any window shape): the
    // 3D gear stands where the camera's views put it and the panels beside it, all inside the 1440 units of
    // the narrowest (4:3) window. Only the Back button and the gold bar go to the window's corners. Nothing
    // stands under the banner strip across the top or the gold bar in the top right corner.

    /// <summary>The Back buttons' side, canvas units; their top edge clears the banner strip.</summary>
    public const float BACK_SIZE = 128f;
    public static float BackTop => CurrencyBarViewPresenter.BannerHeight + 16f;

    /// <summary>The detail screens' title plate (counter, title, badge in a row), from the top of the screen down, clear of the gold bar.</summary>
    public static float PlateTop => CurrencyBarViewPresenter.ClearBelow;
    public const float PLATE_HEIGHT = 104f, PLATE_WIDTH = 1120f;
    /// <summary>Where the counter and the leaderboard badge stand on the plate, left and right of the title.</summary>
    public const float COUNTER_X = -470f, BADGE_X = 490f, BADGE_SIZE = 84f;
    private static float PlateMiddle => -PlateTop - PLATE_HEIGHT * 0.5f;

    /// <summary>The detail screens' two rows from the bottom: the stats (or the price) above, the item's actions below.</summary>
    public const float ACTIONS_Y = 100f, DETAILS_Y = 272f, ROW_HEIGHT = 126f;
    public static readonly Vector2 StatsBoxSize = new(1320f, 150f);

    // the hub's side panel, from the middle: its right edge leaves the gear in use clear at every window shape
    private const float HUB_LEFT = -700f, HUB_RIGHT = -100f, HUB_TOP = 290f, HUB_BOTTOM = -470f;

    // ---------------------------------------------------------------- the hub

    public static GearViewPresenter BuildHub(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_Gear").gameObject;
        var p = panel.AddComponent<GearViewPresenter>();
        float width = HUB_RIGHT - HUB_LEFT, left = HUB_LEFT + 30f, right = HUB_RIGHT - 30f, middle = (HUB_LEFT + HUB_RIGHT) * 0.5f;
        p.Backing = Backing(panel, Centre, new Vector2(width, HUB_TOP - HUB_BOTTOM), new Vector2(middle, (HUB_TOP + HUB_BOTTOM) * 0.5f));
        p.BackButton = BackButton(panel);

        // the name row along the panel's top
        p.P1 = Label(panel, "P1", PLAYER, 34, Centre, new Vector2(150f, 72f), new Vector2(left + 75f, HUB_TOP - 60f), TextAnchor.MiddleLeft);
        var field = UiFactory.CreateInputField(panel, "PlayerName", DEFAULT_OWNER_NAME, 40);
        field.gameObject.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(right - left - 160f, 72f), new Vector2((left + 160f + right) * 0.5f, HUB_TOP - 60f));
        field.placeholder?.gameObject.AddComponent<CanvasGroup>();
        field.textComponent?.gameObject.AddComponent<CanvasGroup>();
        p.PlayerName = field.gameObject.AddComponent<InputFieldViewPresenter>();

        // the alley in use, and the way to the alley screen under it
        var pictures = AlleyImages();
        p.AlleyImages = pictures;
        var current = UiFactory.CreateImage(panel, "CurrentAlleyImage", Color.white, pictures[0]);
        current.rectTransform.SetAnchored(Centre, new Vector2(right - left, (right - left) / 2.5f), new Vector2(middle, HUB_TOP - 210f));
        current.gameObject.AddComponent<CanvasGroup>();
        p.CurrentAlleyImage = current.gameObject.AddComponent<ImageViewPresenter>();
        p.AlleyButton = Button(panel, "AlleyButton", ALLEYS, UiTheme.Neutral, Centre, new Vector2(280f, 80f), new Vector2(middle, HUB_TOP - 380f));

        // alley, ball and pin in use: caption and counter, the name under them, the approval badge beside it
        var info = new List<LabelViewPresenter>();
        var numbers = new List<LabelViewPresenter>();
        string[] captions = { ALLEY, BALL, PIN };
        for (int i = 0; i < 3; i++)
        {
            float y = HUB_TOP - 455f - i * 100f;
            info.Add(Label(panel, "GearInfo" + 2 * i, captions[i], 30, Centre, new Vector2(300f, 44f), new Vector2(left + 150f, y), TextAnchor.MiddleLeft, UiTheme.TextMuted));
            info.Add(Label(panel, "GearInfo" + (2 * i + 1), "", 40, Centre, new Vector2(right - left - 70f, 56f), new Vector2(left + (right - left - 70f) * 0.5f, y - 42f), TextAnchor.MiddleLeft));
            numbers.Add(Label(panel, "GearNumbers" + i, "", 34, Centre, new Vector2(160f, 44f), new Vector2(right - 80f, y), TextAnchor.MiddleRight));
        }
        p.GearInfo = info.ToArray();
        p.GearNumbers = numbers.ToArray();
        p.BallTKQAApproved = ScreenCanvas.GroupedImage(panel, "BallTKQAApproved", UiTheme.GoldText, UiIcons.Get(IconKind.Star));
        p.BallTKQAApproved.gameObject.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(44f, 44f), new Vector2(right - 22f, HUB_TOP - 455f - 100f - 42f));
        p.PinTKQAApproved = ScreenCanvas.GroupedImage(panel, "PinTKQAApproved", UiTheme.GoldText, UiIcons.Get(IconKind.Star));
        p.PinTKQAApproved.gameObject.GetComponent<RectTransform>()!.SetAnchored(Centre, new Vector2(44f, 44f), new Vector2(right - 22f, HUB_TOP - 455f - 200f - 42f));
        return p;
    }

    // ---------------------------------------------------------------- the ball and pin screens

    public static GearBallsViewPresenter BuildBallScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearBalls").gameObject;
        var p = panel.AddComponent<GearBallsViewPresenter>();
        p.Backing = TitlePlate(panel);
        (p.Number, p.BallName, p.NotEnoughGold) = Titles(panel);
        p.StatsBox = StatsBox(panel, "StatsBox");
        p.Text = Stats(panel, new[] { LEVEL, WEIGHT, COVERSTOCK, HOOK });
        // the hook's spinning ring stands right of its value
        var hookValue = p.Text[7].GetComponent<RectTransform>()!;
        hookValue.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 180f);
        hookValue.anchoredPosition += new Vector2(-40f, 0f);
        var hook = ScreenCanvas.GroupedImage(panel, "HookImage", UiTheme.TextLight, UiIcons.Get(IconKind.Ring));
        hook.gameObject.GetComponent<RectTransform>()!.SetAnchored(Bottom, new Vector2(56f, 56f), hookValue.anchoredPosition + new Vector2(125f, 0f), Centre);
        hook.gameObject.AddComponent<RectTransformRotator>();
        p.HookImage = hook;
        var b = StateButtons(panel, IconKind.Ball, IconKind.Play, IconKind.Check);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.BallButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.SelectButton, p.Equipped, p.CheckmarkButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = BackButton(panel);
        p.LeaderboardTKQA = Badge(panel);
        return p;
    }

    public static GearPinsViewPresenter BuildPinScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearPins").gameObject;
        var p = panel.AddComponent<GearPinsViewPresenter>();
        p.Backing = TitlePlate(panel);
        (p.Number, p.PinName, p.NotEnoughGold) = Titles(panel);
        p.StatsBox = StatsBox(panel, "StatsBox");
        p.Text = Stats(panel, new[] { WEIGHT, SIZE, MATERIAL, COATING });
        var b = StateButtons(panel, IconKind.Pin, IconKind.Play, IconKind.Check);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.PinButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.SelectButton, p.Equipped, p.CheckmarkButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = BackButton(panel);
        p.LeaderboardTKQA = Badge(panel);
        return p;
    }

    /// <summary>The red Back button in the top left corner of the window, below the banner strip.</summary>
    private static ButtonViewPresenter BackButton(SceneObject panel) =>
        IconButton(panel, "BackButton", IconKind.ChevronLeft, UiTheme.Danger, TopLeft, BACK_SIZE, new Vector2(20f + BACK_SIZE * 0.5f, -BackTop - BACK_SIZE * 0.5f));

    /// <summary>The leaderboard badge of an approved item, on the title plate right of the title.</summary>
    private static ButtonViewPresenter Badge(SceneObject panel) =>
        IconButton(panel, "LeaderboardTKQA", IconKind.Star, UiTheme.Gold, Top, BADGE_SIZE, new Vector2(BADGE_X, PlateMiddle));

    /// <summary>The plate behind the counter and the title (the panel's backing): it always carries the title or the too-little-gold message.</summary>
    private static ImagesViewPresenter TitlePlate(SceneObject panel)
    {
        var style = UiTheme.Window;
        style.cornerRadius = 30f;
        return Backing(panel, Top, new Vector2(PLATE_WIDTH, PLATE_HEIGHT), new Vector2(0f, -PlateTop), style);
    }

    private static (LabelViewPresenter number, LabelViewPresenter name, LabelViewPresenter notEnough) Titles(SceneObject panel)
    {
        var number = Label(panel, "Number", "", 44, Top, new Vector2(150f, 60f), new Vector2(COUNTER_X, PlateMiddle));
        // the title between the counter and the badge, centred on the plate
        float titleWidth = 2f * (MathF.Min(-COUNTER_X - 75f, BADGE_X - BADGE_SIZE * 0.5f) - 16f);
        var name = Label(panel, "Name", "", 60, Top, new Vector2(titleWidth, 88f), new Vector2(0f, PlateMiddle));
        name.DoNotLocalize();
        FitToWidth(name);
        // in its state the title hides and the message takes its place
        var notEnough = Label(panel, "NotEnoughGold", NOT_ENOUGH_GOLD, 60, Top, new Vector2(titleWidth, 88f), new Vector2(0f, PlateMiddle));
        notEnough.SetColor(Color.FromBytes(255, 110, 96));
        FitToWidth(notEnough);
        return (number, name, notEnough);
    }

    private static void FitToWidth(LabelViewPresenter label)
    {
        if (label.GetComponent<Text>() is not { } text) return;
        text.wrap = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = text.fontSize / 2;
        text.resizeTextMaxSize = text.fontSize;
    }

    /// <summary>The box the stats stand in; it shows and hides with them, so no state shows it empty.</summary>
    private static ImagesViewPresenter StatsBox(SceneObject panel, string name)
    {
        var style = UiTheme.Window;
        style.cornerRadius = 26f;
        return Backing(panel, Bottom, StatsBoxSize, new Vector2(0f, DETAILS_Y), style, name, middlePivot: true);
    }

    /// <summary>
    /// Caption and value pairs side by side in the stats box, one column each: captions at even positions,
    /// values after them. The values are large, so a unit written smaller after a number stays smaller.
    /// </summary>
    private static LabelViewPresenter[] Stats(SceneObject panel, string[] captions)
    {
        var labels = new LabelViewPresenter[captions.Length * 2];
        float column = StatsBoxSize.X / captions.Length;
        for (int i = 0; i < captions.Length; i++)
        {
            float x = StatsColumnX(i, captions.Length);
            labels[2 * i] = Label(panel, "Text" + 2 * i, captions[i], 30, Bottom, new Vector2(column - 30f, 44f), new Vector2(x, DETAILS_Y + 40f), TextAnchor.MiddleCenter, UiTheme.TextMuted);
            labels[2 * i + 1] = Label(panel, "Text" + (2 * i + 1), "", STATS_VALUE_SIZE, Bottom, new Vector2(column - 30f, 72f), new Vector2(x, DETAILS_Y - 22f));
            FitToWidth(labels[2 * i + 1]);
        }
        return labels;
    }

    /// <summary>The stats values' type size, above the size a unit after a number is written in.</summary>
    public const int STATS_VALUE_SIZE = 64;

    /// <summary>The middle of column <paramref name="index"/> of <paramref name="count"/> across the stats box, from the screen's middle.</summary>
    public static float StatsColumnX(int index, int count) => StatsBoxSize.X * ((index + 0.5f) / count - 0.5f);

    /// <summary>
    /// The state buttons, centred under the gear. The padlock, Use and Equipped rows share the bottom line; the
    /// price row and the too-little-gold row stand above it, where the stats were, so no button of one state
    /// lies under a button of the state a click leads to on the other line: a double click never buys, or
    /// buys and equips, by accident.
    /// </summary>
    private static GearStateWidgets StateButtons(SceneObject panel, IconKind itemIcon, IconKind selectIcon, IconKind inUseIcon)
    {
        var w = new GearStateWidgets();
        var wide = new Vector2(420f, ROW_HEIGHT);
        var price = new Vector2(360f, ROW_HEIGHT);
        // the bottom line: a square icon button and a wide one, together centred
        float iconX = -(ROW_HEIGHT + 30f + wide.X) * 0.5f + ROW_HEIGHT * 0.5f, wideX = iconX + ROW_HEIGHT * 0.5f + 30f + wide.X * 0.5f;
        // the line above: the item's icon, the price and free gold
        const float iconSize = 150f, gap = 34f;
        float rowWidth = iconSize + gap + price.X + gap + price.X;
        float itemX = -rowWidth * 0.5f + iconSize * 0.5f, buyX = itemX + iconSize * 0.5f + gap + price.X * 0.5f, freeX = buyX + price.X + gap;
        w.lockButton = IconButton(panel, "LockButton", IconKind.Lock, UiTheme.Gold, Bottom, ROW_HEIGHT, new Vector2(iconX, ACTIONS_Y));
        w.unlock = Button(panel, "UnlockButton", UNLOCK, UiTheme.Gold, Bottom, wide, new Vector2(wideX, ACTIONS_Y));
        w.icon = IconButton(panel, "ItemButton", itemIcon, UiTheme.Neutral, Bottom, iconSize, new Vector2(itemX, DETAILS_Y));
        if (itemIcon is IconKind.Ball or IconKind.Pin)
        {
            // the faced item itself, drawn by the showcase camera over the icon
            var picture = UiFactory.CreateRawImage(w.icon.gameObject, "Item", new Vector2(124f, 124f));
            picture.raycastTarget = false;
            picture.rectTransform.SetStretch();
            picture.gameObject.AddComponent<ShowcasePicture>();
        }
        w.buy = Button(panel, "BuyButton", "0", UiTheme.Gold, Bottom, price, new Vector2(buyX, DETAILS_Y));
        var coin = UiFactory.CreateIcon(w.buy.gameObject, "Coin", IconKind.Coin, 80f);
        coin.rectTransform.SetAnchored(Right, new Vector2(80f, 80f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        w.freeGold = Button(panel, "FreeGoldButton", FREE_GOLD, UiTheme.Go, Bottom, price, new Vector2(freeX, DETAILS_Y));
        w.coin = IconButton(panel, "CoinButton", IconKind.Coin, UiTheme.Neutral, Bottom, ROW_HEIGHT, new Vector2(itemX, DETAILS_Y));
        w.buyGold = Button(panel, "BuyGoldButton", BUY_GOLD, UiTheme.Gold, Bottom, price, new Vector2(buyX, DETAILS_Y));
        w.select = IconButton(panel, "SelectButton", selectIcon, UiTheme.Go, Bottom, ROW_HEIGHT, new Vector2(iconX, ACTIONS_Y));
        w.use = Button(panel, "UseButton", USE, UiTheme.Go, Bottom, wide, new Vector2(wideX, ACTIONS_Y));
        w.check = IconButton(panel, "CheckmarkButton", inUseIcon, UiTheme.Go, Bottom, ROW_HEIGHT, new Vector2(iconX, ACTIONS_Y));
        w.equipped = Button(panel, "Equipped", EQUIPPED, UiTheme.Neutral, Bottom, wide, new Vector2(wideX, ACTIONS_Y));
        return w;
    }

    // ---------------------------------------------------------------- the alley screen

    /// <summary>Where the alley row's middle stands, up from the screen's middle: between the title plate and the stats row.</summary>
    public const float ALLEY_ROW_Y = 15f;

    public static GearAlleysViewPresenter BuildAlleyScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_GearAlleys").gameObject;
        var p = panel.AddComponent<GearAlleysViewPresenter>();
        p.selectedAlleyBorder = Color.FromBytes(255, 200, 40);
        p.Backing = TitlePlate(panel);
        (p.Number, p.AlleyName, p.NotEnoughGold) = Titles(panel);
        p.DescriptionBox = StatsBox(panel, "DescriptionBox");
        p.DescriptionText = Label(panel, "DescriptionText", "", 36, Bottom, StatsBoxSize - new Vector2(90f, 30f), new Vector2(0f, DETAILS_Y));

        // the row: a window across the screen, the pictures side by side on an unbounded content
        float rowHeight = AlleyPictureSize.Y + 24f;
        var view = ScreenCanvas.Panel(panel, "ScrollView");
        view.SetAnchored(Centre, new Vector2(ALLEY_STEP * 2f, rowHeight), new Vector2(0f, ALLEY_ROW_Y));
        view.gameObject.AddComponent<CanvasGroup>();
        var hit = view.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        var viewport = UiFactory.CreateRect(view.gameObject, "Viewport");
        var content = UiFactory.CreateRect(viewport.gameObject, "Content");
        var pictures = AlleyImages();
        var order = p.alleyOrder;
        int n = order.Length;
        content.SetAnchored(Centre, new Vector2(ALLEY_STEP * n, rowHeight), new Vector2(ALLEY_STEP * (n - 1) * 0.5f, 0f));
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
            border.rectTransform.SetAnchored(Centre, new Vector2(ALLEY_STEP, rowHeight), Vector2.Zero);
            border.raycastTarget = true;
            pic.gameObject.AddComponent<AlleyPictureTap>().screen = p;
            alleys[k] = pic.gameObject.AddComponent<ImagesViewPresenter>();
        }
        p.Alleys = alleys;

        var b = StateButtons(panel, IconKind.Alley, IconKind.Airplane, IconKind.Location);
        (p.UnlockButton, p.LockButton, p.BuyButton, p.FreeGoldButton, p.PinButton, p.BuyGoldButton, p.CoinButton) = (b.unlock, b.lockButton, b.buy, b.freeGold, b.icon, b.buyGold, b.coin);
        (p.UseButton, p.AirplaneButton, p.Equipped, p.LocationButton) = (b.use, b.select, b.equipped, b.check);
        p.BackButton = BackButton(panel);
        return p;
    }

    /// <summary>One picture per alley theme, indexed by the theme's value (made once per run of the scene's build).</summary>
    public static Sprite?[] AlleyImages() => AlleyPictures.All();

    // ---------------------------------------------------------------- widgets

    /// <summary>A rounded window of <paramref name="size"/> at <paramref name="position"/> from its anchor (its pivot there too, or its middle), in a group of its own.</summary>
    private static ImagesViewPresenter Backing(SceneObject panel, Vector2 anchor, Vector2 size, Vector2 position, PanelStyle? style = null,
                                               string name = "Backing", bool middlePivot = false)
    {
        var backing = ScreenCanvas.Panel(panel, name).gameObject;
        backing.AddComponent<CanvasGroup>();
        var window = UiFactory.CreatePanel(backing, "Window", style ?? UiTheme.Window);
        window.rectTransform.SetAnchored(anchor, size, position, middlePivot ? Centre : anchor);
        window.color = new Color(1f, 1f, 1f, 0.92f);
        window.raycastTarget = false;
        return backing.AddComponent<ImagesViewPresenter>();
    }

    private static LabelViewPresenter Label(SceneObject parent, string name, string key, int fontSize, Vector2 anchor, Vector2 size, Vector2 position,
                                            TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var label = ScreenCanvas.GroupedLabel(parent, name, key, fontSize, colour ?? UiTheme.TextLight, true, alignment);
        label.gameObject.GetComponent<RectTransform>()!.SetAnchored(anchor, size, position, Centre);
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
