using Tenpin.InGame;

namespace Tenpin.Ads;

/// <summary>
/// The in-house interstitial: one picture of another of the publisher's games over the screen, with a
/// close button. It is the mediation's in-house source and its fallback, and the gear screen's ad
/// button shows it. A tap on the picture opens the game's store page and closes it.
/// </summary>
public class AdInterstitialController : AdController
{
    public const string PANEL_PATH = "UI_AdInterstitial/Canvas/Panel_AdInterstitial";
    public const string FILE_NAME = "AdInterstitialData";
    public const string MEDIUM_GAME_OVER = "Interstitial - Game Over";
    public const string MEDIUM_STARTUP = "Interstitial - Startup";

    public static AdInterstitialController? instance => Instances<AdInterstitialController>.Get();

    /// <summary>Set by the mediation when the ad on screen serves a commercial break: its close goes on with the game.</summary>
    public bool continueGameOnClose;

    private readonly AdInterstitialViewPresenter? _view;
    // from LoadAd until the close: one picture at a time
    private bool _busy;

    public AdInterstitialController()
    {
        Instances<AdInterstitialController>.Set(this);
        filename = FILE_NAME;
        adType = "Interstitial";
        LoadAdList();
        _view = SceneObject.Find(PANEL_PATH)?.GetComponent<AdInterstitialViewPresenter>();
        if (_view?.LinkButton is { } link)
        {
            link.Clicked += GoToLink;
            link.Clicked += CloseAd;
        }
        if (_view?.CloseButton is { } close) close.Clicked += CloseAd;
    }

    public AdInterstitialViewPresenter? View => _view;

    public override void LoadAdList()
    {
        platform = "";
        base.LoadAdList();
    }

    /// <summary>
    /// Shows the current ad of the rotation once its picture has loaded. False, and nothing more, when
    /// the list promotes nothing, there is no panel, or an ad is already loading or on screen.
    /// </summary>
    public override bool LoadAd()
    {
        if (_view is null || _busy || !base.LoadAd()) return false;
        _busy = true;
        continueGameOnClose = false;
        GetAd(adName);
        return true;
    }

    public void GetAd(string name) => _view?.GetAd(name, PictureMissing);

    /// <summary>Whether the interstitial is on screen.</summary>
    public bool IsVisible() => _view is not null && _view.IsVisible();

    /// <summary>Closes the interstitial (its button, a tap on the picture, or the back key): the picture goes and the next ad is prepared.</summary>
    public void CloseAd(object? sender, EventArgs e)
    {
        if (!_busy) return;
        sfx.Menu_ReturnSmall();
        _view?.ShowAd(false);
        Ended();
    }

    public void GoToLink(object? sender, EventArgs e) =>
        OpenCurrentAd(Game.instance ? MEDIUM_GAME_OVER : MEDIUM_STARTUP);

    // a picture that does not load ends the ad as a close, so whoever waits for it goes on
    private void PictureMissing()
    {
        Log.Warn($"In-house ads: the picture '{adName}' did not load; the interstitial is not shown.");
        Ended();
    }

    private void Ended()
    {
        _busy = false;
        currentAd = nextAd;
        nextAd = After(nextAd);
        Admob.ResumeEndScreens();
        if (continueGameOnClose)
        {
            continueGameOnClose = false;
            GameHudController.instance?.ContinueGameFromCommercialBreak(); // optional
        }
    }

    public void Teardown()
    {
        if (_view?.LinkButton is { } link)
        {
            link.Clicked -= GoToLink;
            link.Clicked -= CloseAd;
        }
        if (_view?.CloseButton is { } close) close.Clicked -= CloseAd;
        Instances<AdInterstitialController>.Clear(this);
    }
}
