using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.InGame;
using Tenpin.Services;

namespace Tenpin.Ads;

/// <summary>
/// The game's wrapper around the ad network (on the desktop, the engine's simulated network, which
/// takes the phone host's place, so every device branch runs). It starts the network, keeps one ad of
/// each kind the game shows (the top banner, the start-up, game-over and mid-game interstitials, the
/// free-gold rewarded video and the two commercial-break rewarded ads), loads and reloads them, shows
/// them when the mediation asks, and turns the network's callbacks into game actions: the banners and
/// the sound go away while a full-screen ad is up, failed loads are retried, the free-gold reward is
/// offered through the host's alert, and the commercial break's gold multiplier is switched on.
///
/// The network calls back on its own thread. Nothing there touches the game: a loaded ad is handed to
/// the main thread through the network's main-thread queue before it goes into its slot, and the other
/// callbacks only raise hand-over flags (set and read-and-cleared atomically) that <see cref="Update"/>
/// handles on the main thread in a fixed order.
/// </summary>
public class Admob : Component
{
    public static Admob? instance => Instances<Admob>.Get();

    // the ad account's identifiers: configuration values
    public const string APP_ID_SETTING = "ADS_APP_ID";
    public static string APP_ID => Setting(APP_ID_SETTING);
    public static string BANNER_ADUNIT => Setting(nameof(BANNER_ADUNIT));
    public static string INTERSTITIAL_GAMEOVER_ADUNIT => Setting(nameof(INTERSTITIAL_GAMEOVER_ADUNIT));
    public static string INTERSTITIAL_STARTUP_ADUNIT => Setting(nameof(INTERSTITIAL_STARTUP_ADUNIT));
    public static string INTERSTITIAL_MIDGAME_ADUNIT => Setting(nameof(INTERSTITIAL_MIDGAME_ADUNIT));
    public static string REWARDED_ADUNIT => Setting(nameof(REWARDED_ADUNIT));
    public static string COMMERCIALBREAK_ADUNIT => Setting(nameof(COMMERCIALBREAK_ADUNIT));
    public static string COMMERCIALBREAKFRAMES5_ADUNIT => Setting(nameof(COMMERCIALBREAKFRAMES5_ADUNIT));

    public const string REWARD_TITLE = "Congratulations!";
    /// <summary>Text of the free-gold reward alert: this, the amount, then <see cref="REWARD_TEXT_END"/>.</summary>
    public const string REWARD_TEXT_START = "You earned ";
    public const string REWARD_TEXT_END = " gold.";
    public const string REWARD_CALLBACK = "VideoReward";
    /// <summary>Retries of a slot's failed loads: after the counter passes this, the slot stays empty until asked again.</summary>
    public const int MAX_TRIES = 3;

    private static string Setting(string name) => GameConfig.GetString(name) ?? "";

    /// <summary>
    /// One full-screen ad of the game: its ad, its retry counter and its hand-over flags (0 or 1: failed
    /// to load, opened, closed, failed to show, reward earned), set by the network's thread and read and
    /// cleared on the main thread. A show is pending from the show until its close (or failed show) has
    /// been handled; a reward counts only while it is, and once.
    /// </summary>
    private sealed class Slot
    {
        public readonly string name;
        public readonly Func<string> adUnit;
        public readonly bool rewarded;
        /// <summary>Whether the readiness test waits for the network's start.</summary>
        public readonly bool needsInitialization;
        /// <summary>The counter after a close: 1 leaves two retries, 0 three.</summary>
        public readonly int triesAfterClose;

        public FullScreenAd? ad;
        public int tries;
        public int failedToLoad, opened, closed, failedToShow, earned;
        public bool showPending, rewardGranted;
        public readonly Action onOpened, onClosed;
        public readonly Action<AdError> onFailedToShow;
        public readonly Action<AdReward> onEarned;

        public Slot(string name, Func<string> adUnit, bool rewarded, bool needsInitialization, int triesAfterClose)
        {
            this.name = name;
            this.adUnit = adUnit;
            this.rewarded = rewarded;
            this.needsInitialization = needsInitialization;
            this.triesAfterClose = triesAfterClose;
            onOpened = () => Interlocked.Exchange(ref opened, 1);
            onClosed = () => Interlocked.Exchange(ref closed, 1);
            onFailedToShow = _ => Interlocked.Exchange(ref failedToShow, 1);
            onEarned = _ => Interlocked.Exchange(ref earned, 1);
        }

        public static bool Take(ref int flag) => Interlocked.Exchange(ref flag, 0) != 0;
    }

    private AdNetwork _network = null!;
    public bool _isInitialized;

    public BannerAd? bannerView;
    private int _handleOnBannerAdFailedToLoad, _handleOnBannerAdLoaded;
    private Action? _onBannerLoaded;
    private Action<AdError>? _onBannerFailed;

    private readonly Slot interstitialGameOver, interstitialStartup, interstitialMidGame, rewardedAd, commercialBreak, commercialBreakFrames5;
    // the order in which the frame's hand-over is read
    private readonly Slot[] _slots;

    public Admob()
    {
        interstitialGameOver = new Slot(nameof(interstitialGameOver), () => INTERSTITIAL_GAMEOVER_ADUNIT, false, true, 1);
        interstitialStartup = new Slot(nameof(interstitialStartup), () => INTERSTITIAL_STARTUP_ADUNIT, false, true, 1);
        interstitialMidGame = new Slot(nameof(interstitialMidGame), () => INTERSTITIAL_MIDGAME_ADUNIT, false, true, 1);
        rewardedAd = new Slot(nameof(rewardedAd), () => REWARDED_ADUNIT, true, true, 1);
        commercialBreak = new Slot(nameof(commercialBreak), () => COMMERCIALBREAK_ADUNIT, true, false, 0);
        commercialBreakFrames5 = new Slot(nameof(commercialBreakFrames5), () => COMMERCIALBREAKFRAMES5_ADUNIT, true, false, 0);
        _slots = new[] { interstitialGameOver, interstitialStartup, interstitialMidGame, rewardedAd, commercialBreak, commercialBreakFrames5 };
    }

    protected override void Awake()
    {
        Instances<Admob>.Set(this);
        Messages.Listen<GameStarting>(OnGameStarting);
        _network = AdNetwork.Current;
        // a second ad network's adapter would be started here; the simulated network has none
        _network.Start(HandleInitCompleteAction);
    }

    protected override void OnDestroy()
    {
        foreach (var slot in _slots) Forget(slot);
        RemoveBanner();
        Messages.Unlisten<GameStarting>(OnGameStarting);
        Instances<Admob>.Clear(this);
    }

    // ---- start ----

    /// <summary>The network's start has completed (its thread): the rest runs on the main thread.</summary>
    public void HandleInitCompleteAction() => _network.RunOnMainThread(OnAdsInitialized);

    private void OnAdsInitialized()
    {
        if (!this) return;
        _isInitialized = true;
        RequestRewardedAd();
        if (PlayerPrefs.HasKey(Constants.FIRST_BOOT)) RequestInterstitialStartup();
        if (PlayerPrefs.GetInt(Constants.USE_ADMOB_BANNERS, 0) == 1) RequestBanner();
        else AdBannerController.instance?.ShowAd(true); // optional
    }

    // ---- requests ----

    public void RequestInterstitialStartup() => RequestInterstitial(interstitialStartup);
    public void RequestInterstitialGameOver() => RequestInterstitial(interstitialGameOver);
    public void RequestInterstitialMidGame() => RequestInterstitial(interstitialMidGame);
    public void RequestRewardedAd() => RequestRewarded(rewardedAd);
    public void RequestCommercialBreak() => RequestRewarded(commercialBreak);
    public void RequestCommercialBreakFrames5() => RequestRewarded(commercialBreakFrames5);

    /// <summary>The interstitial of a placement that has one (start-up, game over, mid-game); others are ignored.</summary>
    /// <summary>A game is made: the network ads it may show, the game-over and mid-game interstitials and the commercial break of its length.</summary>
    private void OnGameStarting(GameStarting game)
    {
        RequestInterstitial(AdMediation.LOCATION.GAMEOVER);
        RequestInterstitial(AdMediation.LOCATION.MIDGAME);
        if (game.Frames == 5) RequestCommercialBreakFrames5();
        else RequestCommercialBreak();
    }

    public void RequestInterstitial(AdMediation.LOCATION location)
    {
        if (InterstitialOf(location) is { } slot) RequestInterstitial(slot);
    }

    private void RequestInterstitial(Slot slot)
    {
        Forget(slot);
        InterstitialAd.Load(slot.adUnit(), (ad, error) => OnLoad(slot, ad, error));
    }

    private void RequestRewarded(Slot slot)
    {
        Forget(slot);
        RewardedAd.Load(slot.adUnit(), (ad, error) => OnLoad(slot, ad, error));
    }

    /// <summary>A load's answer (the network's thread): a loaded ad goes into its slot on the main thread; a failure raises the flag.</summary>
    private void OnLoad(Slot slot, FullScreenAd? ad, AdError? error)
    {
        if (ad is not null && error is null) _network.RunOnMainThread(() => Store(slot, ad));
        else Interlocked.Exchange(ref slot.failedToLoad, 1);
    }

    private void Store(Slot slot, FullScreenAd ad)
    {
        if (!this)
        {
            ad.Destroy();
            return;
        }
        // a later answer replaces an ad still held from an earlier request
        Forget(slot);
        slot.ad = ad;
        ad.Opened += slot.onOpened;
        ad.Closed += slot.onClosed;
        ad.ShowFailed += slot.onFailedToShow;
    }

    /// <summary>Lets the slot's ad go, its handlers unsubscribed.</summary>
    private static void Forget(Slot slot)
    {
        if (slot.ad is not { } old) return;
        old.Opened -= slot.onOpened;
        old.Closed -= slot.onClosed;
        old.ShowFailed -= slot.onFailedToShow;
        old.Destroy();
        slot.ad = null;
    }

    /// <summary>The network's banner across the top of the screen, at full width; called once a run.</summary>
    public void RequestBanner()
    {
        bannerView = new BannerAd(BANNER_ADUNIT);
        _onBannerLoaded ??= () => Interlocked.Exchange(ref _handleOnBannerAdLoaded, 1);
        _onBannerFailed ??= _ => Interlocked.Exchange(ref _handleOnBannerAdFailedToLoad, 1);
        bannerView.Loaded += _onBannerLoaded;
        bannerView.LoadFailed += _onBannerFailed;
        bannerView.Load();
    }

    public void RemoveBanner()
    {
        if (bannerView is null) return;
        bannerView.Loaded -= _onBannerLoaded;
        bannerView.LoadFailed -= _onBannerFailed;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }

    // ---- readiness ----

    private bool IsLoaded(Slot slot) => (_isInitialized || !slot.needsInitialization) && slot.ad is { } ad && ad.CanShow();

    public bool InterstitialStartupIsLoaded() => IsLoaded(interstitialStartup);
    public bool InterstitialGameOverIsLoaded() => IsLoaded(interstitialGameOver);
    public bool InterstitialMidGameIsLoaded() => IsLoaded(interstitialMidGame);
    public bool RewardedVideoIsLoaded() => IsLoaded(rewardedAd);
    public bool CommercialBreakIsLoaded() => IsLoaded(commercialBreak);
    public bool CommercialBreakFrames5IsLoaded() => IsLoaded(commercialBreakFrames5);

    public bool InterstitialIsLoaded(AdMediation.LOCATION location) => InterstitialOf(location) is { } slot && IsLoaded(slot);

    private Slot? InterstitialOf(AdMediation.LOCATION location) => location switch
    {
        AdMediation.LOCATION.STARTUP => interstitialStartup,
        AdMediation.LOCATION.GAMEOVER => interstitialGameOver,
        AdMediation.LOCATION.MIDGAME => interstitialMidGame,
        _ => null,
    };

    // ---- shows ----
    // Each answers whether its close will be reported: true once the slot's ad was asked to show. A show
    // that fails is reported as a close without reward, so whoever waits for the close goes on.

    public bool InterstitialStartupShowAd() => Show(interstitialStartup);
    public bool InterstitialGameOverShowAd() => Show(interstitialGameOver);
    public bool InterstitialMidGameShowAd() => Show(interstitialMidGame);
    public bool InterstitialShowAd(AdMediation.LOCATION location) => InterstitialOf(location) is { } slot && Show(slot);
    public bool RewardedVideoShowAd() => Show(rewardedAd);
    public bool CommercialBreakShowAd() => Show(commercialBreak);
    public bool CommercialBreakFrames5ShowAd() => Show(commercialBreakFrames5);

    private bool Show(Slot slot)
    {
        if (slot.ad is not { } ad || ad.IsDestroyed) return false;
        slot.showPending = true;
        slot.rewardGranted = false;
        if (ad is RewardedAd rewarded) rewarded.Show(slot.onEarned);
        else ((InterstitialAd)ad).Show();
        return true;
    }

    // the reward callbacks of the three rewarded ads (any thread): they raise the slot's flag only
    public void HandleUserEarnedReward(AdReward reward) => rewardedAd.onEarned(reward);
    public void HandleCommercialBreakUserEarnedReward(AdReward reward) => commercialBreak.onEarned(reward);
    public void HandleCommercialBreakFrames5UserEarnedReward(AdReward reward) => commercialBreakFrames5.onEarned(reward);

    /// <summary>Whether a show of any slot is waiting for its close.</summary>
    public bool IsShowPending()
    {
        foreach (var slot in _slots) if (slot.showPending) return true;
        return false;
    }

    // ---- the frame's hand-over ----

    protected override void Update() => HandOver();

    /// <summary>Reads and clears every hand-over flag, in their order, and does what each asks.</summary>
    internal void HandOver()
    {
        if (Slot.Take(ref _handleOnBannerAdFailedToLoad)) AdBannerController.instance?.ShowAd(true); // optional
        if (Slot.Take(ref _handleOnBannerAdLoaded)) AdBannerController.instance?.ShowAd(false); // optional
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++) HandOver(slots[i]);
    }

    private void HandOver(Slot slot)
    {
        if (Slot.Take(ref slot.failedToLoad))
        {
            slot.tries++;
            if (slot.tries <= MAX_TRIES) Request(slot);
        }
        // an opening read only after its close was handled (both came while this pass ran) changes nothing
        if (Slot.Take(ref slot.opened) && slot.showPending) OpeningSteps();
        bool ended = false;
        if (Slot.Take(ref slot.closed))
        {
            ended = true;
            Closed(slot);
        }
        // a failed show ends as a close without reward, once
        if (Slot.Take(ref slot.failedToShow) && slot.showPending && !ended)
        {
            ended = true;
            Log.Info($"The {slot.name} ad could not be shown; going on as if it was closed.");
            Closed(slot);
        }
        if (slot.rewarded && Slot.Take(ref slot.earned))
        {
            if (slot.showPending && !slot.rewardGranted)
            {
                slot.rewardGranted = true;
                Reward(slot);
            }
            else Log.Warn($"A reward of the {slot.name} ad came with no show waiting for one; nothing was granted.");
        }
        if (ended) slot.showPending = false;
    }

    private void Request(Slot slot)
    {
        if (slot.rewarded) RequestRewarded(slot);
        else RequestInterstitial(slot);
    }

    private void Closed(Slot slot)
    {
        slot.tries = slot.triesAfterClose;
        if (slot == interstitialGameOver || slot == interstitialMidGame || slot == rewardedAd) Request(slot);
        ClosingSteps();
        if (slot == interstitialGameOver) ResumeEndScreens();
        else if (slot == commercialBreak || slot == commercialBreakFrames5) GameHudController.instance?.ContinueGameFromCommercialBreak(); // optional
        AudioListener.pause = false;
    }

    private void Reward(Slot slot)
    {
        if (slot == rewardedAd)
        {
            NativeUtilities.ShowAlertDialog(REWARD_TITLE,
                REWARD_TEXT_START + CurrencyBarController.creditsForAds.ToString(System.Globalization.CultureInfo.InvariantCulture) + REWARD_TEXT_END,
                NativeHandler.OBJECT_NAME, REWARD_CALLBACK, "");
            return;
        }
        if (GameMenuController.instance is { } menu) menu.isActive_AdMultiplier = true; // optional
        else Log.Warn("A commercial-break reward came with no game menu to take it; nothing was granted.");
    }

    /// <summary>The end screens that wait for an ad's close go on.</summary>
    public static void ResumeEndScreens()
    {
        if (GameMenuController.instance is not { } menu) return; // optional
        if (menu.GetGameOverView() is { } over && over.IsVisible()) menu.ResumeGameOverAnimations();
        if (menu.GetScoreTallyView() is { } tally && tally.IsVisible()) menu.ResumeScoreTallyAnimations();
    }

    private void OpeningSteps()
    {
        bannerView?.Hide();
        AdBannerController.instance?.ShowAd(false); // optional
        AudioListener.pause = true;
    }

    private void ClosingSteps()
    {
        var inHouse = AdBannerController.instance; // optional
        inHouse?.ShowAd(false);
        if (bannerView is not null) bannerView.Show();
        else inHouse?.ShowAd(true);
    }
}
