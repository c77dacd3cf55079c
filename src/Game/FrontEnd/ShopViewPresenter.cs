using System.Collections;
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The shop hub: free gold for a video, the way to the gold packs, and Back. Its buttons pop in when it
/// opens and leave with their own animations; the hub hides itself once they are over.
/// </summary>
public sealed class ShopViewPresenter : AnimatedViewPresenter
{
    public ButtonViewPresenter? BackButton, GoldPacksButton, WatchAdsButton;

    private MenuButtonMotion? _back, _goldPacks, _watchAds;
    private Vector2 _backAnchoredPosition;
    private int[] _backTweenIDs = Array.Empty<int>(), _goldPackTweenIDs = Array.Empty<int>(), _watchAdsTweenIDs = Array.Empty<int>();

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        showAnimDuration = 0.5f;
        hideAnimDuration = 0.5f;
        _back = Motion(BackButton);
        _goldPacks = Motion(GoldPacksButton);
        _watchAds = Motion(WatchAdsButton);
        _backAnchoredPosition = _back?.rest ?? Vector2.Zero;
        _backTweenIDs = MenuButtonMotion.NoTweens(2);
        _goldPackTweenIDs = MenuButtonMotion.NoTweens(2);
        _watchAdsTweenIDs = MenuButtonMotion.NoTweens(2);
    }

    /// <summary>The hub's three buttons over the alley: free gold and the gold packs side by side, Back below on the left.</summary>
    public static ShopViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "Shop");
        var view = panel.AddComponent<ShopViewPresenter>();
        view.WatchAdsButton = FrontEndWidgets.Button(panel, "WatchAdsButton", "Free Gold", UiTheme.Go, new(500f, 300f), new(-280f, 40f), 60, IconKind.Video, 130f, iconAbove: true);
        view.GoldPacksButton = FrontEndWidgets.Button(panel, "GoldPacksButton", "Gold Packs", UiTheme.Gold, new(500f, 300f), new(280f, 40f), 60, IconKind.Coin, 130f, iconAbove: true);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(-420f, -330f));
        return view;
    }

    private static MenuButtonMotion? Motion(ButtonViewPresenter? button) =>
        button?.GetComponent<RectTransform>() is { } rect ? new MenuButtonMotion(rect) : null;

    public override void Show(bool show)
    {
        isVisible = show;
        BackButton?.Show(show);
        GoldPacksButton?.Show(show);
        WatchAdsButton?.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        BackButton?.MakeInteractable(interactable);
        GoldPacksButton?.MakeInteractable(interactable);
        WatchAdsButton?.MakeInteractable(interactable);
    }

    public void CancelTweens()
    {
        MenuButtonMotion.Cancel(_backTweenIDs);
        MenuButtonMotion.Cancel(_goldPackTweenIDs);
        MenuButtonMotion.Cancel(_watchAdsTweenIDs);
    }

    protected override void OnViewDestroyed()
    {
        CancelTweens();
        base.OnViewDestroyed();
    }

    private float W
    {
        get
        {
            var canvas = _rectTransform?.canvas;
            return canvas is not null ? canvas.rectTransform.rect.width : UiModule.ScreenSize.X;
        }
    }

    /// <summary>The entrance when shown by navigation; hiding is left to the leave operations.</summary>
    public override IEnumerator AnimationCoroutine(bool show)
    {
        if (!show) yield break;
        Show(true);
        CancelTweens();
        float d = showAnimDuration;
        if (_goldPacks is { } gp)
        {
            gp.scale = 0f;
            _goldPackTweenIDs[0] = gp.Scale(1f, 0.8f * d, Ease.OutQuint, 0.2f * d);
        }
        if (_watchAds is { } wa)
        {
            wa.scale = 0f;
            _watchAdsTweenIDs[0] = wa.Scale(1f, 0.8f * d, Ease.OutQuint, 0.1f * d);
        }
        if (_back is { } b)
        {
            b.scale = 1f;
            var from = _backAnchoredPosition - new Vector2(0.5f * W, 0f);
            b.position = from;
            _backTweenIDs[0] = b.Move(from, _backAnchoredPosition, d, Ease.OutExpo);
        }
        float t = 0f;
        while (t < d)
        {
            t += Time.deltaTime;
            yield return null;
        }
    }

    private void BeginLeave()
    {
        MakeButtonsInteractable(false);
        CancelTweens();
    }

    /// <summary>The way to the gold packs: its button pops and shrinks, Back slides off, the video button shrinks away.</summary>
    public void GoldPacks()
    {
        BeginLeave();
        float h = hideAnimDuration;
        if (_goldPacks is { } gp)
        {
            _goldPackTweenIDs[0] = gp.Scale(1.2f, 0.4f * h, Ease.OutExpo);
            _goldPackTweenIDs[1] = gp.Scale(0f, 0.6f * h, Ease.InExpo, 0.4f * h);
        }
        if (_back is { } b)
            _backTweenIDs[0] = b.Move(b.position, _backAnchoredPosition - new Vector2(0.5f * W, 0f), 0.6f * h, Ease.InQuad);
        if (_watchAds is { } wa)
            _watchAdsTweenIDs[0] = wa.Scale(0f, 0.7f * h, Ease.InQuad, Rand.Range(0f, 0.1f));
        YieldHide();
    }

    /// <summary>Back pops and slides off; the hub hides only when it is the screen on top.</summary>
    public void Back()
    {
        BeginLeave();
        float h = hideAnimDuration;
        if (_back is { } b)
        {
            _backTweenIDs[0] = b.Scale(1.2f, 0.4f * h, Ease.InOutExpo);
            var from = b.position;
            _backTweenIDs[1] = b.Move(from, _backAnchoredPosition - new Vector2(0.5f * W, 0f), 0.6f * h, Ease.InExpo, 0.4f * h);
        }
        // the screens' controller is made after the panels start
        if (FEController.instance?.CurrentView() == this) YieldHide();
    }
}
