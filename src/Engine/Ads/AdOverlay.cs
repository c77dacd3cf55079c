using System.Globalization;
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// What the simulated network draws in the window, on its own canvases (kept across scene loads): the
/// banner strip across the top, over the game's screens, and the full-screen ad above every other
/// canvas: it darkens the game beneath it, and a veil
/// takes every pointer event below it, a card with the ad, the rewarded ad's count and the close button.
/// </summary>
internal sealed class AdOverlay : Component
{
    public const string OBJECT_NAME = "AdNetwork";
    /// <summary>The banner sits over the game's screens but under the host's modal dialogs (from 300), as a phone's banner view sits under its dialogs.</summary>
    public const int BANNER_ORDER = 250;
    /// <summary>A full-screen ad covers everything, dialogs included.</summary>
    public const int FULL_SCREEN_ORDER = 1000;
    public const float BANNER_HEIGHT = 90f;
    public static readonly Vector2 CardSize = new(1180, 660);
    public static readonly Vector2 CloseSize = new(92, 92);
    /// <summary>The close button's distance from the card's top right corner; the count's gap to its left.</summary>
    public const float CloseInset = 24f, CountdownGap = 20f;
    public static readonly Vector2 CountdownSize = new(300, 64);

    /// <summary>What the game under a full-screen ad is multiplied by: about a quarter of its light.</summary>
    public static readonly Color DimColor = new(0.26f, 0.26f, 0.29f, 1f);
    public static readonly Color BannerTop = new(0.16f, 0.55f, 0.62f);
    public static readonly Color BannerBottom = new(0.09f, 0.36f, 0.45f);
    public static readonly Color CardTop = new(0.33f, 0.27f, 0.62f);
    public static readonly Color CardBottom = new(0.16f, 0.12f, 0.36f);
    public static readonly Color BadgeColor = new(0.98f, 0.8f, 0.2f);
    public static readonly Color CloseColor = new(0.08f, 0.08f, 0.1f);
    public static readonly Color CountdownColor = new(0.08f, 0.08f, 0.1f, 0.85f);

    private AdNetwork network = null!;
    private SceneObject fullScreen = null!, bannerRoot = null!;
    private Canvas fullCanvas = null!;
    private Text headline = null!, body = null!, bannerText = null!, countdownText = null!;
    private SceneObject countdownPill = null!;
    private Button close = null!;
    private RectTransform veil = null!, strip = null!;

    public Text Countdown => countdownText;
    public Button? CloseButtonIfShown => fullScreen.activeSelf && close.gameObject.activeSelf ? close : null;
    public RectTransform? BannerStrip => bannerRoot.activeSelf ? strip : null;
    public RectTransform? VeilRect => fullScreen.activeSelf ? veil : null;

    public static AdOverlay Create(Runtime runtime, AdNetwork network)
    {
        UiModule.Install(runtime);
        var go = new SceneObject(OBJECT_NAME);
        runtime.Scenes.DontDestroyOnLoad(go);
        var overlay = go.AddComponent<AdOverlay>();
        overlay.Build(network);
        return overlay;
    }

    private static Canvas MakeCanvas(SceneObject parent, string name, int order)
    {
        var c = UiFactory.CreateCanvas(name, order, parent);
        c.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.referenceResolution = new Vector2(1920, 1080);
        c.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        c.matchWidthOrHeight = 1f;
        return c;
    }

    private static PanelStyle Gradient(Color top, Color bottom, float corner) => new()
    {
        cornerRadius = corner,
        top = top,
        bottom = bottom,
        outline = new Color(1, 1, 1, 0.25f),
        outlineWidth = 2f,
        shadow = new Color(0, 0, 0, 0.45f),
        shadowOffset = new Vector2(0, -6),
        shadowSoftness = 16,
    };

    private static Image Badge(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = UiFactory.CreatePanel(parent, "Badge", new PanelStyle { cornerRadius = 10, top = BadgeColor, bottom = BadgeColor });
        badge.rectTransform.SetAnchored(anchor, new Vector2(74, 44), position, anchor);
        badge.raycastTarget = false;
        var t = UiFactory.CreateText(badge.gameObject, "Text", "Ad", 28, TextAnchor.MiddleCenter, CloseColor, bold: true);
        t.wrap = false;
        return badge;
    }

    private void Build(AdNetwork owner)
    {
        network = owner;

        // the banner: a strip across the top
        var bannerCanvas = MakeCanvas(gameObject, "Banner Canvas", BANNER_ORDER);
        var stripImage = UiFactory.CreatePanel(bannerCanvas.gameObject, "Banner", Gradient(BannerTop, BannerBottom, 0));
        strip = stripImage.rectTransform;
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(0.5f, 1);
        strip.sizeDelta = new Vector2(0, BANNER_HEIGHT);
        strip.anchoredPosition = Vector2.Zero;
        stripImage.raycastTarget = true;
        Badge(stripImage.gameObject, new Vector2(0, 0.5f), new Vector2(24, 0));
        bannerText = UiFactory.CreateText(stripImage.gameObject, "Text", "", 34, TextAnchor.MiddleCenter, Color.white, bold: true);
        bannerText.rectTransform.SetStretch(120, 6, 120, 6);
        bannerText.wrap = false;
        bannerText.resizeTextForBestFit = true;
        bannerText.resizeTextMinSize = 18;
        bannerText.resizeTextMaxSize = 34;
        bannerRoot = stripImage.gameObject;
        bannerRoot.SetActive(false);

        // the full-screen ad
        fullCanvas = MakeCanvas(gameObject, "Full Screen Canvas", FULL_SCREEN_ORDER);
        fullScreen = UiFactory.CreateRect(fullCanvas.gameObject, "Full Screen").gameObject;
        // the veil only takes the pointer; the canvas darkens what lies beneath it while the ad is up
        var veilImage = UiFactory.CreateImage(fullScreen, "Veil", Color.clear);
        veilImage.raycastTarget = true;
        veil = veilImage.rectTransform;

        var card = UiFactory.CreatePanel(fullScreen, "Card", Gradient(CardTop, CardBottom, 28));
        card.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        card.raycastTarget = true;
        Badge(card.gameObject, new Vector2(0, 1), new Vector2(28, -28));
        headline = UiFactory.CreateText(card.gameObject, "Headline", "", 72, TextAnchor.MiddleCenter, Color.white, bold: true);
        headline.rectTransform.SetStretch(80, 330, 80, 130);
        headline.shadowColor = new Color(0, 0, 0, 0.5f);
        headline.wrap = false;
        headline.resizeTextForBestFit = true;
        headline.resizeTextMinSize = 36;
        headline.resizeTextMaxSize = 72;
        body = UiFactory.CreateText(card.gameObject, "Body", "", 36, TextAnchor.MiddleCenter, new Color(0.88f, 0.88f, 0.95f));
        body.rectTransform.SetStretch(90, 120, 90, 350);

        // the count stands left of the close button, level with it, so the button never covers what it says
        countdownPill = UiFactory.CreatePanel(card.gameObject, "Countdown", new PanelStyle { cornerRadius = 30, top = CountdownColor, bottom = CountdownColor }).gameObject;
        var pillRect = countdownPill.GetComponent<RectTransform>()!;
        pillRect.SetAnchored(new Vector2(1, 1), CountdownSize, new Vector2(-CloseInset - CloseSize.X - CountdownGap, -CloseInset - (CloseSize.Y - CountdownSize.Y) * 0.5f), new Vector2(1, 1));
        countdownText = UiFactory.CreateText(countdownPill, "Text", "", 32, TextAnchor.MiddleCenter, Color.white, bold: true);
        countdownText.wrap = false;

        var closeStyle = new PanelStyle
        {
            cornerRadius = CloseSize.X / 2,
            top = CloseColor,
            bottom = CloseColor,
            outline = new Color(1, 1, 1, 0.85f),
            outlineWidth = 3f,
        };
        var closeBg = UiFactory.CreatePanel(card.gameObject, "Close", closeStyle);
        closeBg.rectTransform.SetAnchored(new Vector2(1, 1), CloseSize, new Vector2(-CloseInset, -CloseInset), new Vector2(1, 1));
        closeBg.raycastTarget = true;
        close = closeBg.gameObject.AddComponent<Button>();
        close.targetGraphic = closeBg;
        UiFactory.CreateIcon(closeBg.gameObject, "Cross", IconKind.Cross, 48, Color.white);
        close.Clicked += () => network.CloseShowing();
        fullScreen.SetActive(false);
    }

    public void ShowFullScreen(FullScreenAd ad, AdNetwork owner)
    {
        bool rewarded = ad is RewardedAd;
        headline.text = rewarded ? "Sample rewarded ad" : "Sample ad";
        body.text = (rewarded ? "Watch to the end to earn your reward." : "An ad from the local test network.") + "\n" + ad.AdUnitId;
        countdownPill.SetActive(rewarded);
        close.gameObject.SetActive(!rewarded);
        fullScreen.SetActive(true);
        fullCanvas.dimBelow = DimColor;
    }

    public void SetCountdown(int seconds) =>
        countdownText.text = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);

    public void RewardEarned()
    {
        countdownText.text = "Reward earned";
        close.gameObject.SetActive(true);
    }

    public void HideFullScreen()
    {
        fullScreen.SetActive(false);
        fullCanvas.dimBelow = Color.white;
    }

    public void ShowBanner(BannerAd? banner)
    {
        if (banner is not null) bannerText.text = "Sample banner  ·  " + banner.AdUnitId;
        bannerRoot.SetActive(banner is not null);
    }
}
