using Tenpin.Flow;

namespace Tenpin.Ads;

/// <summary>
/// The in-house banner: a strip of pictures of the publisher's other games that the application root
/// rotates every few seconds; a tap opens the store page of the game on screen.
/// </summary>
public class AdBannerController : AdController
{
    public const string PANEL_PATH = "UI_AdBanner/Canvas/Panel_AdBanner";
    public const string FILE_NAME = "AdBannerData";
    public const string MEDIUM = "Banner";
    /// <summary>Suffixes of the banner pictures' names on a phone and on a tablet.</summary>
    public const string PHONE = "iPhone";
    public const string TABLET = "iPad";

    public static AdBannerController? instance => Instances<AdBannerController>.Get();

    private readonly AdBannerViewPresenter? _view;

    public AdBannerController()
    {
        Instances<AdBannerController>.Set(this);
        filename = FILE_NAME;
        adType = "Banner";
        _view = SceneObject.Find(PANEL_PATH)?.GetComponent<AdBannerViewPresenter>();
        if (_view?.LinkButton is { } link) link.Clicked += GoToLink;
        _view?.PreloadAdList();
        LoadAdList();
    }

    public AdBannerViewPresenter? View => _view;

    public override void LoadAdList()
    {
        platform = GameEngine.IsTablet() ? TABLET : PHONE;
        screenOrientation = "";
        base.LoadAdList();
    }

    /// <summary>Shows the next banner of the rotation; false when the list promotes nothing.</summary>
    public override bool LoadAd()
    {
        if (Count == 0) return false;
        currentAd = nextAd;
        adName = GetAdName(currentAd);
        GetAd(adName);
        nextAd = After(nextAd);
        return true;
    }

    public void GetAd(string name) => _view?.GetAd(name);

    public void ShowAd(bool show) => _view?.ShowAd(show);

    public void GoToLink(object? sender, EventArgs e) => OpenCurrentAd(MEDIUM);

    public void Teardown()
    {
        if (_view?.LinkButton is { } link) link.Clicked -= GoToLink;
        Instances<AdBannerController>.Clear(this);
    }
}
