using Tenpin.Ads;
using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The main menu's controller: it finds the menu and its side panels (rating, info, cloud blocker),
/// answers every button on them, pushes the screens the menu leads to and keeps the two preferences
/// the menu owns, whether the game was rated and the shot sensitivity.
/// </summary>
public sealed class MainMenuController
{
    public static MainMenuController? instance => Instances<MainMenuController>.Get();

    public const string PANEL_MAIN_MENU = "FE/UI/Canvas/Panel_MainMenu";
    public const string PANEL_RATING = "FE/UI/Canvas/Panel_Rating";
    public const string PANEL_INFO = "FE/UI/Canvas/Panel_Info";
    public const string PANEL_CLOUD_BLOCKER = "FE/UI/Canvas/Panel_CloudBlocker";

    /// <summary>Configuration members: this game's store id, the store's page address and each promoted game's store id and social page.</summary>
    public const string STORE_APP_ID = "StoreAppId";
    public const string STORE_PAGE_ADDRESS = "StorePageAddress";
    public const string STORE_ID_SUFFIX = "StoreId";
    public const string SOCIAL_PAGE_SUFFIX = "SocialPage";
    /// <summary>The promoted games, as the info panel's buttons name them.</summary>
    public static readonly string[] PromotedGames = { "Quenby", "Quenvar", "Dorrit", "Trelve" };

    public MainMenuViewPresenter? _mainMenuViewPresenter;
    public RatingViewPresenter? _ratingViewPresenter;
    public InfoViewPresenter? _infoViewPresenter;
    public CloudBlockerViewPresenter? _cloudBlockerViewPresenter;
    /// <summary>The shot sensitivity as a fraction of the slider's range.</summary>
    public float _shotSensitivity;

    private readonly SFXManager _sfx;
    private readonly FEController _fe;
    private readonly GameEngine _root;

    public MainMenuController()
    {
        _shotSensitivity = 0.5f;
        _sfx = Instances<SFXManager>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _root = Instances<GameEngine>.Require(this);
        Instances<MainMenuController>.Set(this);
        _mainMenuViewPresenter = UIController.FindPanel<MainMenuViewPresenter>(PANEL_MAIN_MENU);
        _ratingViewPresenter = UIController.FindPanel<RatingViewPresenter>(PANEL_RATING);
        _infoViewPresenter = UIController.FindPanel<InfoViewPresenter>(PANEL_INFO);
        _cloudBlockerViewPresenter = UIController.FindPanel<CloudBlockerViewPresenter>(PANEL_CLOUD_BLOCKER);
        Subscribe(true);

        if (!PlayerPrefs.HasKey(Constants.RATED_GAME)) PlayerPrefs.SetInt(Constants.RATED_GAME, 0);
        if (!PlayerPrefs.HasKey(Constants.SHOTSENSITIVITY_LEVEL)) PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, _shotSensitivity);
        else _shotSensitivity = PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f, 0f, 1f);

        if (_mainMenuViewPresenter is not null) _fe.GetNextView(_mainMenuViewPresenter);
    }

    public void Teardown()
    {
        Subscribe(false);
        Instances<MainMenuController>.Clear(this);
    }

    private void Subscribe(bool on)
    {
        var menu = _mainMenuViewPresenter;
        Wire(on, menu?.PlayButton, Play);
        Wire(on, menu?.PassAndPlayButton, PassAndPlay);
        Wire(on, menu?.GearButton, Gear);
        Wire(on, menu?.ShopButton, Shop);
        Wire(on, menu?.SettingsButton, Settings);
        Wire(on, menu?.RateButton, Rate);
        Wire(on, menu?.InfoButton, Info);
        Wire(on, menu?.GooglePlay, SNSGooglePlay);
        Wire(on, _ratingViewPresenter?.RateButton, RateGame);
        Wire(on, _ratingViewPresenter?.CloseButton, Back);
        Wire(on, _infoViewPresenter?.BackButton, Back);
        Wire(on, _infoViewPresenter?.QuenbyButton, Quenby);
        Wire(on, _infoViewPresenter?.QuenvarButton, Quenvar);
        Wire(on, _infoViewPresenter?.DorritButton, Dorrit);
        Wire(on, _infoViewPresenter?.TrelveButton, Trelve);
    }

    internal static void Wire(bool on, ButtonViewPresenter? button, EventHandler handler)
    {
        if (button is null) return;
        if (on) button.Clicked += handler;
        else button.Clicked -= handler;
    }

    /// <summary>The platform the menu's links are chosen for.</summary>
    private static string Platform => Constants.BUILD_TARGET;

    public MainMenuViewPresenter? GetMainMenuView() => _mainMenuViewPresenter;
    public CloudBlockerViewPresenter? GetCloudBlockerView() => _cloudBlockerViewPresenter;
    public RatingViewPresenter? GetRatingView() => _ratingViewPresenter;
    public InfoViewPresenter? GetInfoView() => _infoViewPresenter;

    /// <summary>The currency bar's tab in the front end: the screen on top clears away before the gold packs come.</summary>
    public void CurrencyBar() => _mainMenuViewPresenter?.CurrencyBar();

    public float GetShotSensitivity() => _shotSensitivity;
    public void SetShotSensitivity(float value) => _shotSensitivity = value;

    // ---- the menu's buttons ----

    public void Play(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectPlay();
        // the other screens' controllers are made after this one: they are looked up at use
        if (GameModeFramesController.instance is { } frames && frames.GetGameModeFramesView() is { } view)
        {
            _fe.GetNextView(view);
            frames.SetButtons();
        }
        _mainMenuViewPresenter?.Play();
    }

    public void PassAndPlay(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        if (PassAndPlayController.instance?.GetPassAndPlayView() is { } view) _fe.GetNextView(view);
        _mainMenuViewPresenter?.PassAndPlay();
    }

    public void Gear(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectGear();
        var gear = GearController.instance;
        if (gear?.GetGearView() is { } view) _fe.GetNextView(view);
        _mainMenuViewPresenter?.Gear();
        gear?.SetGearNames();
        gear?.SetGearNumbers();
        if (Environment.instance is { } alley) // optional
        {
            alley.StartFog();
            alley.SetFogGears();
        }
    }

    public void Shop(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectShop();
        GoToShop();
    }

    /// <summary>Pushes the shop hub and sends the menu away.</summary>
    public void GoToShop()
    {
        if (ShopController.instance?.GetShopView() is { } view) _fe.GetNextView(view);
        _mainMenuViewPresenter?.Shop();
    }

    public void Settings(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        var settings = SettingsController.instance;
        settings?.SetUp();
        if (settings?.GetSettingsView() is { } view) _fe.GetNextView(view);
        _mainMenuViewPresenter?.Settings();
    }

    public void Rate(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _mainMenuViewPresenter?.RatingOstrel();
        if (_ratingViewPresenter is not null) _fe.GetNextView(_ratingViewPresenter);
    }

    public void Info(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _mainMenuViewPresenter?.RatingOstrel();
        if (_infoViewPresenter is not null) _fe.GetNextView(_infoViewPresenter);
    }

    public void SNSGooglePlay(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        if (Platform == Constants.ANDROID) Tenpin.Services.GooglePlay.ShowWindow();
    }

    public void SNSGameCentre(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        if (Platform == Constants.IOS) GameCenter.ShowWindow();
    }

    public void SNSFacebook(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectStandard();
        _root.VisitFacebookFanpage();
    }

    // ---- the rating and info panels ----

    public void RateGame(object? sender, EventArgs e)
    {
        // a second click while the panel slides away is not a second rating
        if (_fe.CurrentView() != _ratingViewPresenter) return;
        _sfx.Menu_SelectStandard();
        OpenRatingTarget();
        PlayerPrefs.SetInt(Constants.RATED_GAME, 1);
        _mainMenuViewPresenter?.GameRated();
        _fe.GetPreviousView();
    }

    /// <summary>Closes the rating or info panel; a click on a panel that is already leaving does nothing.</summary>
    public void Back(object? sender, EventArgs e)
    {
        var current = _fe.CurrentView();
        if (current is null || (current != _ratingViewPresenter && current != _infoViewPresenter)) return;
        _sfx.Menu_ReturnStandard();
        _fe.GetPreviousView();
    }

    public void Quenby(object? sender, EventArgs e) => OpenPromotedGame(0);
    public void Quenvar(object? sender, EventArgs e) => OpenPromotedGame(1);
    public void Dorrit(object? sender, EventArgs e) => OpenPromotedGame(2);
    public void Trelve(object? sender, EventArgs e) => OpenPromotedGame(3);

    private static void OpenRatingTarget()
    {
        if (Platform == Constants.IOS) NativeUtilities.RateGame();
        else if (Platform == Constants.ANDROID) NativeUtilities.OpenUrl(StorePage(GameConfig.GetString(STORE_APP_ID) ?? ""));
        else NativeUtilities.OpenUrl(GameConfig.GetString("SocialPageAddress") ?? "");
    }

    private void OpenPromotedGame(int index)
    {
        _sfx.Menu_SelectStandard();
        string game = PromotedGames[index];
        string id = GameConfig.GetString(game + STORE_ID_SUFFIX) ?? "";
        if (Platform == Constants.IOS) NativeUtilities.ShowOstrelGame(id);
        else if (Platform == Constants.ANDROID) NativeUtilities.OpenUrl(PromotedStorePage(id));
        else NativeUtilities.OpenUrl(GameConfig.GetString(game + SOCIAL_PAGE_SUFFIX) ?? "");
    }

    /// <summary>The store page of an app: the store's page address followed by its id.</summary>
    public static string StorePage(string appId) => (GameConfig.GetString(STORE_PAGE_ADDRESS) ?? "") + Uri.EscapeDataString(appId);

    /// <summary>A promoted game's store page with the referrer that says it came from this game's info panel.</summary>
    public static string PromotedStorePage(string appId) =>
        StorePage(appId) + "&referrer=" + Uri.EscapeDataString("utm_source=" + (GameConfig.GetString(AdController.CAMPAIGN_SOURCE_SETTING) ?? "")
                                                             + "&utm_medium=InfoPanel&utm_content=&utm_campaign=CrossPromo");
}
