namespace Tenpin;

/// <summary>
/// The gold counter bar's controller, made by the application root at start, in the form the native
/// bridge needs: the gold granted for a watched free-gold video. The bar itself joins it later.
/// </summary>
public sealed class CurrencyBarController
{
    /// <summary>Gold granted for a watched free-gold video.</summary>
    public const int creditsForAds = 50;

    public static CurrencyBarController? instance => Instances<CurrencyBarController>.Get();

    public CurrencyBarController() => Instances<CurrencyBarController>.Set(this);

    public void Teardown() => Instances<CurrencyBarController>.Clear(this);

    /// <summary>Adds the video's gold to the saved gold, reports it and saves the progress.</summary>
    public void GiveCreditsForAd()
    {
        var progress = SaveLoadManager.instance;
        progress.AddCurrency(creditsForAds);
        Analytics.LogEventEarnVirtualCurrency(Constants.CURRENCY, creditsForAds);
        RefreshCurrencyBar(true);
        SFXManager.instance?.CoinCollect();
        progress.SaveData();
    }

    /// <summary>Shows the saved gold on the bar (the bar is not built yet).</summary>
    public void RefreshCurrencyBar(bool animate) => displayedGold = SaveLoadManager.instance.currency;

    // the least bar the game-over count-up drives: whether it is up and the gold it shows
    public bool isShown;
    public long displayedGold;
    private long _storedGold;
    public void ShowCurrencyBar(bool show) => isShown = show;
    /// <summary>Remembers the gold held before a game's reward is credited.</summary>
    public void StoreCurrentGold() => _storedGold = SaveLoadManager.instance.currency;
    /// <summary>The gold held before the reward plus the part of it counted so far.</summary>
    public void GameOverRefreshCurrencyBar(int gold) => displayedGold = _storedGold + gold;
}
