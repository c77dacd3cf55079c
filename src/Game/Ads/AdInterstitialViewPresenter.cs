using System.Collections;
using System.Numerics;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.Ads;

/// <summary>
/// The in-house interstitial's panel: a backing that takes the pointer (the screen beneath is darkened), the
/// picture (tappable) and the close button. The picture is an addressable asset loaded when the ad is
/// shown and released when it is hidden.
/// </summary>
public class AdInterstitialViewPresenter : ViewPresenter
{
    public ButtonViewPresenter? LinkButton;
    public ButtonViewPresenter? CloseButton;
    public ImageViewPresenter? Background;
    /// <summary>The picture on screen, held until the ad is hidden.</summary>
    public Sprite? _adResource;

    private CanvasGroup? _group;
    private Canvas? _canvas;
    private Routine? _loading;
    /// <summary>The first scene's loader, which makes the panel and loads its pictures.</summary>
    private LoadManager _loader = null!;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        _canvas = GetComponentInParent<Canvas>();
        _loader = Instances<LoadManager>.Require(this);
    }

    protected override void Start() => Show(false);

    protected override void OnDestroy() => Release();

    public override void Show(bool show)
    {
        isVisible = show;
        if (_canvas is not null) _canvas.dimBelow = show ? InHouseAdAssets.DimColor : Color.white;
        if (_group is null) return;
        _group.alpha = show ? 1f : 0f;
        _group.blocksRaycasts = show;
        _group.interactable = show;
    }

    public void ShowAd(bool show)
    {
        Background?.Show(show);
        LinkButton?.Show(show);
        CloseButton?.Show(show);
        Show(show);
        if (!show) Release();
    }

    public void GetAd(string adName, Action? failed = null)
    {
        _loading?.Stop();
        _loading = StartCoroutine(LoadAd(adName, failed), nameof(LoadAd));
    }

    /// <summary>Loads the picture of <paramref name="adName"/>, fits the picture to it and shows the ad; when it does not load, <paramref name="failed"/>.</summary>
    public IEnumerator LoadAd(string adName, Action? failed = null)
    {
        Sprite? picture = null;
        yield return _loader.LoadAssetAsync<Sprite>(adName, s => picture = s);
        _loading = null;
        if (picture is null)
        {
            failed?.Invoke();
            yield break;
        }
        Release();
        _adResource = picture;
        if (LinkButton?.GetImage(0) is { } image)
        {
            image.sprite = picture;
            image.rectTransform.sizeDelta = new Vector2(picture.size.X, picture.size.Y);
        }
        ShowAd(true);
    }

    private void Release()
    {
        if (_adResource is null) return;
        if (LinkButton?.GetImage(0) is { } image) image.sprite = null;
        _loader.Release(_adResource);
        _adResource = null;
    }
}
