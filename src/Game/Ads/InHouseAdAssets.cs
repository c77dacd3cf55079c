using System.Numerics;
using Tenpin.UI;

namespace Tenpin.Ads;

/// <summary>
/// The in-house ads' assets, registered with the asset registry at start: the prefabs "AdBanner_iPhone",
/// "AdBanner_iPad" and "AdInterstitial" that the application root instantiates, and one interstitial
/// picture per promoted game, keyed by its base name, made when first loaded and let go when the last
/// reference is released. The banner pictures (base name + "iPhone" or "iPad") come with the banner
/// prefab. Every picture is painted by code.
/// </summary>
public static class InHouseAdAssets
{
    public const string BANNER_PHONE = "AdBanner_" + AdBannerController.PHONE;
    public const string BANNER_TABLET = "AdBanner_" + AdBannerController.TABLET;
    public const string INTERSTITIAL = "AdInterstitial";
    /// <summary>The in-house ads draw over the screens, under the loading screen.</summary>
    public const int CANVAS_ORDER = ScreenCanvas.OVERLAY_ORDER - 10;

    public static readonly Vector2 InterstitialSize = new(1200, 760);
    public static readonly Vector2 PhoneBannerSize = new(960, 150);
    public static readonly Vector2 TabletBannerSize = new(1280, 120);
    /// <summary>What the screen under the interstitial is multiplied by while it is up.</summary>
    public static readonly Color DimColor = new(0.3f, 0.31f, 0.36f, 1f);

    /// <summary>The games the pictures are painted for (the lists choose which are promoted where).</summary>
    public static readonly IReadOnlyList<CrossPromoGame> Games = new CrossPromoGame[]
    {
        new("HarbourDarts", "Harbour Darts", "Hit the bullseye by the sea!", Color.FromBytes(22, 58, 110), Color.FromBytes(8, 24, 52), Color.FromBytes(236, 70, 62), CrossPromoGame.EMBLEM.DARTBOARD),
        new("SkyKarts", "Sky Karts", "Race across the clouds!", Color.FromBytes(255, 150, 64), Color.FromBytes(196, 52, 92), Color.FromBytes(255, 224, 86), CrossPromoGame.EMBLEM.KART),
        new("PuttParty", "Putt Party", "Mini golf with friends!", Color.FromBytes(92, 196, 255), Color.FromBytes(40, 132, 214), Color.FromBytes(84, 196, 84), CrossPromoGame.EMBLEM.GOLF_FLAG),
        new("CurlingClash", "Curling Clash", "Sweep to victory!", Color.FromBytes(186, 226, 250), Color.FromBytes(96, 156, 210), Color.FromBytes(218, 48, 48), CrossPromoGame.EMBLEM.CURLING_STONE),
        new("PenaltyKing", "Penalty King", "Score the winning goal!", Color.FromBytes(40, 150, 70), Color.FromBytes(14, 82, 36), Color.FromBytes(255, 255, 255), CrossPromoGame.EMBLEM.FOOTBALL),
    };

    public static void Register(AssetRegistry assets)
    {
        if (assets.HasAddressable(INTERSTITIAL)) return;
        assets.AddAddressable(BANNER_PHONE, (Func<SceneObject>)(() => BuildBanner(BANNER_PHONE, AdBannerController.PHONE, PhoneBannerSize)));
        assets.AddAddressable(BANNER_TABLET, (Func<SceneObject>)(() => BuildBanner(BANNER_TABLET, AdBannerController.TABLET, TabletBannerSize)));
        assets.AddAddressable(INTERSTITIAL, (Func<SceneObject>)BuildInterstitial);
        foreach (var game in Games)
        {
            var g = game;
            assets.AddAddressableFactory(g.BaseName, () => InHouseAdPictures.Interstitial(g, InterstitialSize));
        }
    }

    private static Canvas Canvas(SceneObject root) => ScreenCanvas.Create("Canvas", root, CANVAS_ORDER);

    /// <summary>"Canvas/Panel_AdBanner": the tappable picture at the top of the screen, with its pictures.</summary>
    public static SceneObject BuildBanner(string name, string suffix, Vector2 size)
    {
        var root = new SceneObject(name);
        var canvas = Canvas(root);
        var panel = ScreenCanvas.Panel(canvas.gameObject, "Panel_AdBanner").gameObject;
        var view = panel.AddComponent<AdBannerViewPresenter>();
        foreach (var game in Games) view.spriteList.Add(InHouseAdPictures.Banner(game, suffix, size));

        var image = UiFactory.CreateImage(panel, "LinkButton", Color.white, view.spriteList[0]);
        image.rectTransform.SetAnchored(new Vector2(0.5f, 1f), size, new Vector2(0f, -size.Y / 2f), new Vector2(0.5f, 0.5f));
        image.raycastTarget = true;
        image.gameObject.AddComponent<CanvasGroup>();
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        view.LinkButton = image.gameObject.AddComponent<ButtonViewPresenter>();
        return root;
    }

    /// <summary>"Canvas/Panel_AdInterstitial": the backing that takes the pointer, the picture and the close button.</summary>
    public static SceneObject BuildInterstitial()
    {
        var root = new SceneObject(INTERSTITIAL);
        var canvas = Canvas(root);
        var panel = ScreenCanvas.Panel(canvas.gameObject, "Panel_AdInterstitial").gameObject;
        panel.AddComponent<CanvasGroup>();
        var view = panel.AddComponent<AdInterstitialViewPresenter>();

        // the backing only takes the pointer: the canvas darkens what lies beneath while the ad is up
        view.Background = ScreenCanvas.GroupedImage(panel, "Background", Color.clear, null, catchesPointer: true);

        var picture = UiFactory.CreateImage(panel, "LinkButton", Color.white);
        picture.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), InterstitialSize, Vector2.Zero);
        picture.raycastTarget = true;
        picture.gameObject.AddComponent<CanvasGroup>();
        var link = picture.gameObject.AddComponent<Button>();
        link.targetGraphic = picture;
        view.LinkButton = picture.gameObject.AddComponent<ButtonViewPresenter>();

        var close = UiFactory.CreateButton(panel, "CloseButton", "", UiTheme.Danger);
        var closeRect = close.GetComponent<RectTransform>()!;
        closeRect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(96, 96),
            new Vector2(InterstitialSize.X / 2f - 8f, InterstitialSize.Y / 2f - 8f));
        UiFactory.CreateIcon(close.gameObject, "Cross", IconKind.Cross, 52, Color.white);
        close.gameObject.AddComponent<CanvasGroup>();
        view.CloseButton = close.gameObject.AddComponent<ButtonViewPresenter>();
        view.CloseButton.DoNotLocalize();
        return root;
    }
}
