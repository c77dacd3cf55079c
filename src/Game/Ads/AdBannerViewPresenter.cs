using System.Numerics;
using Tenpin.UI;

namespace Tenpin.Ads;

/// <summary>
/// The in-house banner's panel: its tappable picture and the pictures it can show, by name. The
/// picture on screen is drawn again when the screen turns between portrait and landscape.
/// </summary>
public class AdBannerViewPresenter : ViewPresenter
{
    public enum ScreenOrientation { Portrait, Landscape }

    public ButtonViewPresenter? LinkButton;
    /// <summary>The pictures of the banner (set up with the panel); their names are unique.</summary>
    public List<Sprite> spriteList = new();
    public readonly Dictionary<string, Sprite> listOfSprites = new(StringComparer.Ordinal);
    public ScreenOrientation _previousOrientation = ScreenOrientation.Portrait;
    public string adCurrentName = "";

    protected override void Start() => LinkButton?.Show(true);

    protected override void LateUpdate()
    {
        if (LinkButton is null || !LinkButton.IsVisible()) return;
        var now = CurrentOrientation();
        if (now == _previousOrientation) return;
        _previousOrientation = now;
        SetBannerOrientation();
    }

    public static ScreenOrientation CurrentOrientation()
    {
        var size = UiModule.ScreenSize;
        return size.X > size.Y ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    }

    public void PreloadAdList()
    {
        foreach (var sprite in spriteList) listOfSprites[sprite.name] = sprite;
    }

    /// <summary>Shows the picture of <paramref name="adName"/>; a name without a picture leaves the picture as it is.</summary>
    public void GetAd(string adName)
    {
        if (string.IsNullOrEmpty(adName)) return;
        adCurrentName = adName;
        if (listOfSprites.TryGetValue(adName, out var sprite) && LinkButton?.GetImage(0) is { } image) image.sprite = sprite;
    }

    public void ShowAd(bool show) => LinkButton?.Show(show);

    public void SetBannerOrientation() => GetAd(adCurrentName);

    /// <summary>Puts the picture's top edge at the top of the panel.</summary>
    public void SetBannerPosition()
    {
        if (LinkButton?.GetImage(0) is not { } image || image.sprite is not { } sprite) return;
        image.rectTransform.anchoredPosition = new Vector2(0f, -sprite.size.Y / 2f);
    }
}
