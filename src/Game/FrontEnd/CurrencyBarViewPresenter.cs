using System.Globalization;
using System.Numerics;
using Tenpin.InGame;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The gold counter at the top right of the screen, in the boot scene so it outlives every scene change:
/// a tab (the bar's button) carrying the coin and the count. It slides up out of sight and back, one
/// slide at a time with the last request made during a slide kept for when it ends; its coin flips when
/// gold arrives and the tab dips when pressed.
/// </summary>
public class CurrencyBarViewPresenter : ViewPresenter
{
    public enum CURRENCY_BAR_STATE
    {
        HIDDEN = 0,
        SHOWN = 1,
        ANIMATING = 2,
    }

    public const string PATH = "Boot/UI_Common/Canvas/CurrencyBar";

    public ButtonViewPresenter? Tab;
    public ImagesViewPresenter? Background;
    public LabelViewPresenter? Title;
    public LabelViewPresenter? NumCoins;
    public RectTransform? CoinRect;
    public float ShowCurrencyBarDuration = 0.25f;
    /// <summary>How far above its rest position the hidden tab waits, canvas units.</summary>
    public float ShowCurrencyBarY = 260f;
    public float CoinPurchaseDuration = 1.5f;
    public float BarClickScale = 0.9f;
    public float BarClickDurtion = 0.25f;

    private CURRENCY_BAR_STATE _currencyBarState = CURRENCY_BAR_STATE.SHOWN;
    private CURRENCY_BAR_STATE _targetCurrencyBarState = CURRENCY_BAR_STATE.SHOWN;
    private RectTransform? _rectTransform;
    private SceneObject? _tabObject;
    private RectTransform? _tabRect;
    private Vector2 _tabOriginalPosition;
    private Vector3 _tabOriginalScale = Vector3.One;
    public int coinTweenID;
    /// <summary>The darkening laid over the tab while a dialog's veil covers it (it takes the pointer then).</summary>
    public Image? Cover;
    // the strongest veil over the tab reported this frame, and the one applied
    private float _coverWanted, _coverShown;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _tabObject = Tab ? Tab!.gameObject : null;
        _tabRect = _tabObject?.GetComponent<RectTransform>();
        if (_tabRect is not null)
        {
            _tabOriginalPosition = _tabRect.anchoredPosition;
            _tabOriginalScale = _tabRect.transform.localScale;
        }
        NumCoins?.DoNotLocalize();
    }

    /// <summary>
    /// A front-end dialog's veil covers the tab with <paramref name="alpha"/> of its darkening this frame;
    /// the strongest report of a frame is laid over the tab in the next one.
    /// </summary>
    public void CoverWith(float alpha)
    {
        if (alpha > _coverWanted) _coverWanted = MathF.Min(1f, alpha);
    }

    /// <summary>How much of a veil's darkening lies over the tab (0 when none).</summary>
    public float GetCover() => _coverShown;

    protected override void LateUpdate()
    {
        float want = _coverWanted;
        _coverWanted = 0f;
        if (Cover is not null && _tabRect is not null)
        {
            // the cover rides with the tab through its slides and its press
            var rect = Cover.GetComponent<RectTransform>()!;
            rect.anchoredPosition = _tabRect.anchoredPosition;
            rect.transform.localScale = _tabRect.transform.localScale;
        }
        if (want == _coverShown) return;
        _coverShown = want;
        if (Cover?.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = want;
            group.blocksRaycasts = want > 0f;
        }
    }

    public CURRENCY_BAR_STATE GetState() => _currencyBarState;
    public CURRENCY_BAR_STATE GetTargetState() => _targetCurrencyBarState;
    public RectTransform? GetRectTransform() => _rectTransform;
    /// <summary>Where the tab rests when shown.</summary>
    public Vector2 GetShownPosition() => _tabOriginalPosition;

    /// <summary>Slides the bar in or out; asked during a slide, it only changes where the bar ends up.</summary>
    public void ShowCurrencyBar(bool show)
    {
        var target = show ? CURRENCY_BAR_STATE.SHOWN : CURRENCY_BAR_STATE.HIDDEN;
        if (_currencyBarState == CURRENCY_BAR_STATE.ANIMATING)
        {
            _targetCurrencyBarState = target;
            return;
        }
        if (_currencyBarState == target || _tabRect is null) return;
        _currencyBarState = CURRENCY_BAR_STATE.ANIMATING;
        _targetCurrencyBarState = target;
        if (show)
        {
            Tab?.Show(true);
            NumCoins?.Show(true);
        }
        var rect = _tabRect;
        var to = show ? _tabOriginalPosition : _tabOriginalPosition + new Vector2(0f, ShowCurrencyBarY);
        Tween.To(rect.gameObject, () => rect.anchoredPosition, p => rect.anchoredPosition = p, to, ShowCurrencyBarDuration)
             .SetEase(Ease.OutSine).SetOnComplete(() => SlideDone(show));
    }

    private void SlideDone(bool shown)
    {
        _currencyBarState = shown ? CURRENCY_BAR_STATE.SHOWN : CURRENCY_BAR_STATE.HIDDEN;
        if (!shown)
        {
            // a hidden bar's tab cannot be pressed
            Tab?.Show(false);
            NumCoins?.Show(false);
        }
        if (_currencyBarState != _targetCurrencyBarState) ShowCurrencyBar(_targetCurrencyBarState == CURRENCY_BAR_STATE.SHOWN);
    }

    /// <summary>The count, in plain digits.</summary>
    public void SetNumCoins(long coins) => NumCoins?.SetText(coins.ToString(CultureInfo.InvariantCulture));

    /// <summary>The coin spins twice about its upright axis, unless it is spinning already.</summary>
    public void CoinFlipAnimation()
    {
        if (Tween.IsTweening(coinTweenID) || CoinRect is null) return;
        var coin = CoinRect.gameObject;
        coin.transform.localRotation = Quaternion.Identity;
        coinTweenID = Tween.RotateAround(coin, Vector3.UnitY, 720f, CoinPurchaseDuration).SetEase(Ease.OutElastic);
    }

    /// <summary>The tab dips and comes back while the coin turns once; nothing while the coin is spinning.</summary>
    public void TabClickedAnimation()
    {
        if (Tween.IsTweening(coinTweenID) || _tabRect is null) return;
        var tab = _tabRect.gameObject;
        float half = BarClickDurtion * 0.5f;
        Tween.Scale(tab, _tabOriginalScale * BarClickScale, half).SetEase(Ease.OutSine).SetOnComplete(TabScaleDown);
        if (CoinRect is null) return;
        var coin = CoinRect.gameObject;
        coin.transform.localRotation = Quaternion.Identity;
        coinTweenID = Tween.RotateAround(coin, Vector3.UnitY, 360f, BarClickDurtion).SetEase(Ease.OutSine);
    }

    private void TabScaleDown()
    {
        if (_tabRect is not null) Tween.Scale(_tabRect.gameObject, _tabOriginalScale, BarClickDurtion * 0.5f).SetEase(Ease.InSine);
    }

    public override void Show(bool show)
    {
        isVisible = show;
        ShowCurrencyBar(show);
        Title?.Show(show);
        NumCoins?.Show(show);
    }

    // ---- the bar's layout ----

    /// <summary>The bar's colours: a dark tab in a gold rim, gold digits.</summary>
    public static readonly Color TabTop = Color.FromBytes(52, 40, 18);
    public static readonly Color TabBottom = Color.FromBytes(26, 18, 6);
    public static readonly Color TabRim = Color.FromBytes(255, 196, 52);
    /// <summary>
    /// Under the top banner's strip at the right edge, clear of the ads that come up over the screen (the
    /// in-house interstitial's picture and close button, the in-house banner), which draw beneath the overlays.
    /// </summary>
    public static readonly Vector2 RestPosition = new(-20f, -BannerHeight - 12f);
    /// <summary>The height of the ad banner across the top, canvas units.</summary>
    public const float BannerHeight = 90f;
    public static readonly Vector2 TabSize = new(300f, 92f);
    /// <summary>How far down from the top of the screen the bar reaches, with a margin: screens keep their panels below it.</summary>
    public static float ClearBelow => -RestPosition.Y + TabSize.Y + 20f;

    /// <summary>Builds the bar under <paramref name="canvas"/> at <see cref="PATH"/> (before the overlays, so they draw over it).</summary>
    public static CurrencyBarViewPresenter Build(SceneObject canvas)
    {
        var bar = ScreenCanvas.Panel(canvas, "CurrencyBar");
        var tabButton = UiFactory.CreateButton(bar.gameObject, "Tab", "",
            new PanelStyle { cornerRadius = 26f, top = TabTop, bottom = TabBottom, outline = TabRim, outlineWidth = 5f });
        var tab = tabButton.gameObject;
        SceneObject.Destroy(tab.transform.Find("Text")!.gameObject);
        var tabRect = tab.GetComponent<RectTransform>()!;
        tabRect.SetAnchored(new Vector2(1f, 1f), TabSize, RestPosition, new Vector2(1f, 1f));
        tab.AddComponent<CanvasGroup>();

        var background = UiFactory.CreateRect(tab, "Background");
        background.SetStretch();
        var coin = UiFactory.CreateIcon(background.gameObject, "Coin", IconKind.Coin, 72f);
        coin.rectTransform.SetAnchored(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(14f, 0f), new Vector2(0f, 0.5f));

        var title = UiFactory.CreateText(tab, "Title", "", 30, TextAnchor.MiddleLeft, UiTheme.GoldText, bold: true);
        title.rectTransform.SetStretch(96f, 56f, 20f, 4f);
        var count = UiFactory.CreateText(tab, "NumCoins", "0", 52, TextAnchor.MiddleRight, UiTheme.GoldText, bold: true);
        count.rectTransform.SetStretch(96f, 8f, 22f, 8f);
        // a large amount still fits: the digits shrink
        count.resizeTextForBestFit = true;
        count.resizeTextMinSize = 24;
        count.resizeTextMaxSize = 52;
        count.wrap = false;
        count.shadowColor = UiTheme.TextShadow;
        count.shadowOffset = new Vector2(0f, -3f);
        count.gameObject.AddComponent<CanvasGroup>();

        // over the tab, the darkening of a dialog's veil while one covers the screen; it takes the pointer then
        var cover = UiFactory.CreatePanel(bar.gameObject, "Cover",
            new PanelStyle { cornerRadius = 26f, top = Color.white, bottom = Color.white });
        cover.color = GameMenuPanels.VeilColor;
        cover.rectTransform.SetAnchored(new Vector2(1f, 1f), TabSize, RestPosition, new Vector2(1f, 1f));
        cover.raycastTarget = true;
        var coverGroup = cover.gameObject.AddComponent<CanvasGroup>();
        coverGroup.alpha = 0f;
        coverGroup.blocksRaycasts = false;

        var tabPresenter = tab.AddComponent<ButtonViewPresenter>();
        var images = background.gameObject.AddComponent<ImagesViewPresenter>();
        var titleLabel = title.gameObject.AddComponent<LabelViewPresenter>();
        var countLabel = count.gameObject.AddComponent<LabelViewPresenter>();
        return bar.gameObject.AddComponentBeforeAwake<CurrencyBarViewPresenter>(p =>
        {
            p.Tab = tabPresenter;
            p.Background = images;
            p.Title = titleLabel;
            p.NumCoins = countLabel;
            p.CoinRect = coin.rectTransform;
            p.Cover = cover;
        });
    }
}
