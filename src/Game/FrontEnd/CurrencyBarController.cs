using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.InGame;
using Tenpin.Progress;
using Tenpin.Services;

namespace Tenpin.FrontEnd;

/// <summary>
/// The gold counter bar's controller, made by the application root at start and kept for the whole run.
/// It shows the saved gold on the bar, slides the bar in and out for the screens that ask, keeps the gold
/// a game ended with for the game-over count-up, grants the gold of a watched free-gold video, and
/// answers the bar's tab: the gold packs in the front end, the shop's confirmation (or the shop itself
/// from a one-bowler game's end) in a game, nothing in the tutorial.
/// </summary>
public sealed class CurrencyBarController
{
    /// <summary>Gold granted for a watched free-gold video.</summary>
    public const int creditsForAds = 50;

    public static CurrencyBarController? instance => Instances<CurrencyBarController>.Get();

    /// <summary>The saved gold when the last game ended, before its reward was added.</summary>
    public long _storedGold;
    public CurrencyBarViewPresenter? _currencyBarViewPresenter;

    // the first scene's, kept for the whole run like this bar; the front end's and the game's controllers
    // come and go with their scenes and are looked up when the tab is pressed
    private readonly SFXManager _sfx;
    private readonly LoadManager _loader;
    private readonly SaveLoadManager _progress;

    public CurrencyBarController()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _progress = SaveLoadManager.instance;
        Instances<CurrencyBarController>.Set(this);
        _currencyBarViewPresenter = SceneObject.Find(CurrencyBarViewPresenter.PATH)?.GetComponent<CurrencyBarViewPresenter>();
        if (View?.Tab is { } tab) tab.Clicked += BuyCurrency;
        RefreshCurrencyBar(false);
    }

    private CurrencyBarViewPresenter? View => _currencyBarViewPresenter ? _currencyBarViewPresenter : null;

    public void Teardown()
    {
        if (View?.Tab is { } tab && tab) tab.Clicked -= BuyCurrency;
        Instances<CurrencyBarController>.Clear(this);
    }

    public CurrencyBarViewPresenter? GetView() => View;

    public void ShowCurrencyBar(bool show) => View?.ShowCurrencyBar(show);

    /// <summary>Whether the bar is up or on its way up (the end its slide is headed for).</summary>
    public bool isShown => View?.GetTargetState() == CurrencyBarViewPresenter.CURRENCY_BAR_STATE.SHOWN;

    /// <summary>The gold the bar's count shows.</summary>
    public long displayedGold { get; private set; }

    private void ShowCount(long gold)
    {
        displayedGold = gold;
        View?.SetNumCoins(gold);
    }

    /// <summary>Shows the saved gold on the bar, flipping the coin first with <paramref name="animate"/>.</summary>
    public void RefreshCurrencyBar(bool animate)
    {
        if (animate) View?.CoinFlipAnimation();
        ShowCount(_progress.currency);
    }

    /// <summary>Keeps the saved gold as the game ended, before that game's reward is added.</summary>
    public void StoreCurrentGold() => _storedGold = _progress.currency;

    /// <summary>A step of the game-over count-up: the coin flips and the bar shows the kept gold plus the reward so far.</summary>
    public void GameOverRefreshCurrencyBar(int earnedGold)
    {
        View?.CoinFlipAnimation();
        ShowCount(_storedGold + earnedGold);
    }

    /// <summary>Adds the video's gold to the saved gold, reports it and saves the progress.</summary>
    public void GiveCreditsForAd()
    {
        _progress.AddCurrency(creditsForAds);
        Analytics.LogEventEarnVirtualCurrency(Constants.CURRENCY, creditsForAds);
        RefreshCurrencyBar(true);
        _sfx.CoinCollect();
        _progress.SaveData();
    }

    /// <summary>The bar's tab was pressed.</summary>
    public void BuyCurrency(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        View?.TabClickedAnimation();
        if (PlayState.IsTutorial) return;
        if (FEController.instance is { } fe)
        {
            // the gold packs over whatever the front end shows, unless they are what it shows
            var packs = ShopController.instance?.GetShopGPView();
            var current = fe.CurrentView();
            if (packs is not null && ReferenceEquals(current, packs)) return;
            if (SettingsController.instance is { } settings && current is not null && ReferenceEquals(current, settings.GetSettingsView()))
                settings.RemoveToggles();
            MainMenuController.instance?.GetMainMenuView()?.CurrencyBar();
            if (packs is not null) fe.GetNextView(packs);
            return;
        }
        if (GameMenuController.instance is not { } menu) return;
        var view = menu.CurrentView();
        var confirmation = menu.GetConfirmationView();
        if (view && view == confirmation) return;
        if (view && view == menu.GetPauseView())
        {
            menu.RemoveToggles();
            if (confirmation) menu.GetNextView(confirmation!);
            return;
        }
        if (view && view == menu.GetGameOverView() && _loader.gameNumPlayers == 1)
        {
            _loader.LoadFEShop();
            return;
        }
        if (confirmation) menu.GetNextView(confirmation!);
    }
}
