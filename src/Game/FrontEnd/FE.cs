using System.Collections;
using Tenpin.Ads;
using Tenpin.Gear;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The root of the front-end scene, on the object "FE": when the scene starts it makes the front-end
/// screen controllers in their fixed order, then has the gear managers build the carousels' pins and
/// balls and tells the scene loader the front end is ready (<see cref="Loaded"/>). When the scene goes
/// it tears the controllers down and drops the front-end models.
/// </summary>
public class FE : Component
{
    public static FE? instance => Instances<FE>.Get();

    // the gear screens' counter colours, per alley (set by the scene)
    public Color StandardAlleyGearHUDColor = Color.white;
    public Color StandardAlleyGearAlleyHUDColor = Color.white;
    public Color StandardAlleyGearBallHUDColor = Color.white;
    public Color StandardAlleyGearPinHUDColor = Color.white;
    public Color PirateAlleyGearHUDColor = Color.white;
    public Color CandyAlleyGearHUDColor = Color.white;
    public Color CosmicAlleyGearHUDColor = Color.white;
    public Color ChampionsAlleyGearHUDColor = Color.white;

    public FEController? feController;
    public MainMenuController? mainMenuController;
    public PassAndPlayController? passAndPlayController;
    public ShopController? shopController;
    public GearController? gearController;
    public SettingsController? settingsController;
    public ConfirmationController? confirmationController;
    public LeaderboardController? leaderboardController;
    public GameModeFramesController? gameModeFramesController;

    /// <summary>Raised once, when the front-end pins and balls have been built.</summary>
    public event EventHandler? Loaded;
    /// <summary>False until just before <see cref="Loaded"/> is raised.</summary>
    public bool isLoaded;

    // the gear managers come before this scene and stay after it; the currency bar is the first scene's
    private PinsAssetsManager _pins = null!;
    private BallsAssetsManager _balls = null!;
    private CurrencyBarController _currencyBar = null!;

    protected override void Awake() => Instances<FE>.Set(this);

    protected override void Start()
    {
        _pins = Instances<PinsAssetsManager>.Require(this);
        _balls = Instances<BallsAssetsManager>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        // the screen controllers, in this order (each finds its panels under "FE/UI/Canvas")
        feController = new FEController();
        mainMenuController = new MainMenuController();
        passAndPlayController = new PassAndPlayController();
        shopController = new ShopController();
        gearController = new GearController();
        settingsController = new SettingsController();
        confirmationController = new ConfirmationController();
        leaderboardController = new LeaderboardController();
        gameModeFramesController = new GameModeFramesController();
        StartCoroutine(LoadAssets(), nameof(LoadAssets));
    }

    private IEnumerator LoadAssets()
    {
        yield return null;
        yield return StartCoroutine(_pins.LoadPreloadFEPins());
        yield return StartCoroutine(_balls.LoadAllPreloadBalls());
        isLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    // the quit dialog of the back key on the main menu
    public const string QUIT_TITLE = "Quitting Game?";
    public const string QUIT_MESSAGE = "Are you sure you want to quit?";

    protected override void Update()
    {
        if (Input.backKeyDown) BackKey();
    }

    /// <summary>The device's back key, by the screen on top.</summary>
    public void BackKey()
    {
        if (AdInterstitialController.instance is { } ad && ad.IsVisible()) // optional
        {
            ad.CloseAd(this, EventArgs.Empty);
            return;
        }
        var fe = feController;
        if (fe is null) return;
        var current = fe.CurrentView();
        var confirmation = confirmationController;
        var settings = settingsController;
        var shop = shopController;
        if (current is not null && (Is(current, mainMenuController?.GetMainMenuView()) || Is(current, confirmation?.GetWelcomeView())))
        {
            NativeUtilities.ShowCustomDialog2Button(QUIT_TITLE, QUIT_MESSAGE, NativeHandler.OBJECT_NAME, "OK",
                                                    nameof(NativeHandler.CloseApplication), "", "Cancel");
            return;
        }
        if (current is not null && Is(current, settings?.GetSettingsView()))
        {
            settings!.RemoveToggles();
            fe.GetPreviousView();
            return;
        }
        if (current is not null && (Is(current, passAndPlayController?.GetPassAndPlayView())
                                    || Is(current, gameModeFramesController?.GetGameModeFramesView())))
        {
            fe.GetPreviousView();
            _currencyBar.ShowCurrencyBar(true);
            return;
        }
        if (current is not null && Is(current, shop?.GetShopView()))
        {
            shop!.ShopViewBackSelected();
            fe.GetPreviousView();
            return;
        }
        if (current is not null && Is(current, shop?.GetShopGPView()))
        {
            fe.GetPreviousView();
            if (settings is not null && Is(fe.CurrentView(), settings.GetSettingsView())) settings.SetUp();
            return;
        }
        if (current is not null && (Is(current, mainMenuController?.GetCloudBlockerView()) || Is(current, confirmation?.GetTrainingView())
                                    || Is(current, confirmation?.GetAndroidBackupView()) || Is(current, confirmation?.GetIOSBackupView())))
            return;
        fe.GetPreviousView();
    }

    private static bool Is(ViewPresenter? view, ViewPresenter? other) => view is not null && ReferenceEquals(view, other);

    protected override void OnDestroy()
    {
        // in the order they were made
        feController?.Teardown();
        feController = null;
        mainMenuController?.Teardown();
        mainMenuController = null;
        passAndPlayController?.Teardown();
        passAndPlayController = null;
        shopController?.Teardown();
        shopController = null;
        gearController?.Teardown();
        gearController = null;
        settingsController?.Teardown();
        settingsController = null;
        confirmationController?.Teardown();
        confirmationController = null;
        leaderboardController?.Teardown();
        leaderboardController = null;
        gameModeFramesController?.Teardown();
        gameModeFramesController = null;
        // when the run ends the scenes before this one go first, the gear managers' with them
        if (_pins) _pins.UnloadFEPins();
        if (_balls) _balls.UnloadAllBalls();
        StopAllCoroutines();
        Instances<FE>.Clear(this);
    }
}
