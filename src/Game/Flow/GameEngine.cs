using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenpin.Ads;
using Tenpin.Effects;
using Tenpin.FrontEnd;
using Tenpin.Online;
using Tenpin.Progress;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.Flow;

/// <summary>
/// The application root, on the object "GameEngine" of the first scene, for the whole run. It writes the
/// ad settings' defaults, loads the progress at start and chooses the alley of the run, creates the
/// global screen controllers (the gold bar, the loading screen, the shutter, the developer's frame-rate
/// read-out), asks the scene loader for the front end, signs in to the game services silently, sets up
/// the in-house ads and downloads the remote settings, scales the drag threshold by the screen's
/// density, rotates the in-house banner, opens the social page and applies the cloud copy the services
/// hand in. When it goes it tears the controllers down and puts the shadow distance back.
/// </summary>
public class GameEngine : Component
{
    public static GameEngine? instance => Instances<GameEngine>.Get();

    public const int USE_ADMOB_BANNERS = 1;
    public const int GAMEOVER_NUM_GAMES_SHOW_AD = 1;
    public const int USE_COMMERCIAL_BREAK = 1;
    public const int COMMERCIAL_BREAK = 8;
    public const int COMMERCIAL_BREAK_FRAMES5 = 4;
    public const string ONLINE_SETTINGS_FILE = "settings.txt";
    public const string ONLINE_SETTINGS_VERSION = "1.1";
    public const string MEDIATION_SETTINGS_FILE = "mediation.txt";
    public const string MEDIATION_SETTINGS_VERSION = "1.1";

    /// <summary>The shared key of the save document, the remote settings and the in-house ad lists (a setting).</summary>
    public static string? SECRET_KEY => GameConfig.SharedKey;

    /// <summary>The five ad settings with their defaults, in the order they are written and read.</summary>
    public static readonly IReadOnlyList<(string key, int value)> AdSettings = new[]
    {
        ("UseAdmobBanners", USE_ADMOB_BANNERS),
        ("GameOverNumGamesShowAd", GAMEOVER_NUM_GAMES_SHOW_AD),
        ("UseCommercialBreak", USE_COMMERCIAL_BREAK),
        ("CommercialBreak", COMMERCIAL_BREAK),
        ("CommercialBreakFrame5", COMMERCIAL_BREAK_FRAMES5),
    };

    /// <summary>The settings that name the two addresses of the product's social page.</summary>
    public const string SOCIAL_APP_LINK_SETTING = "SocialPageAppLink";
    public const string SOCIAL_PAGE_SETTING = "SocialPageAddress";

    /// <summary>Design-time switch: the ball in play writes its spin rate to the log every physics step.</summary>
    public bool showBallSpinRPM;
    /// <summary>The game mode chosen on the front end's mode selector, which reads and writes it.</summary>
    public Game.GAME_MODE gameMode = Game.GAME_MODE.TEN_PIN;
    /// <summary>The kind of ball shadow (design time): the renderer's own unless the scene says otherwise.</summary>
    public ShadowsAssetsManager.DEBUG_SHADOW_MODE ballShadow = ShadowsAssetsManager.DEBUG_SHADOW_MODE.REALTIME;

    public SaveLoadManager? saveLoadManager;
    public CurrencyBarController? currencyBarController;
    public LoadingScreenController? loadingScreenController;
    public TransitionsController? transitionsController;
    public DebugController? debugController;
    /// <summary>
    /// How the gear models load for the whole run: from the gear bundles the scene loader opens at start
    /// (on), or as resources by path (off).
    /// </summary>
    public bool UseAssetBundleLoading = true;
    public AdBannerController? adBannerController;
    public AdInterstitialController? adInterstitialController;
    /// <summary>The in-house banner's and interstitial's objects, made by <see cref="LoadAds"/>.</summary>
    public SceneObject? adBanner, adInterstitial;
    /// <summary>Engine time of the last banner change.</summary>
    public float lastAdBannerChange = -5f;
    /// <summary>Seconds between two banners of the in-house rotation.</summary>
    public const float _adBannerChangeTime = 5f;

    /// <summary>The engine's shadow distance as it was when the root was made; put back when it goes.</summary>
    public float originalShadowDistance;

    /// <summary>
    /// The alley in use: games are loaded in it, the gear screens show it and the alley screen changes it.
    /// Without an application root it reads as the standard alley and a change is dropped.
    /// </summary>
    public static Environment.THEME environment
    {
        get => instance is { } root && root ? root._environment : Environment.THEME.STANDARD; // optional
        set
        {
            if (instance is { } root && root) root._environment = value; // optional
        }
    }

    private Environment.THEME _environment = Environment.THEME.STANDARD;

    /// <summary>
    /// The alley a saved name stands for: the exact name of one of the five alleys; the standard alley for an
    /// empty one and for one that names no alley (a hand-edited or foreign save: "NONE", "TOTAL", "7").
    /// </summary>
    public static Environment.THEME AlleyOf(string? saved)
    {
        foreach (var theme in Enum.GetValues<Environment.THEME>())
            if (theme is >= Environment.THEME.STANDARD and < Environment.THEME.TOTAL && theme.ToString() == saved) return theme;
        return Environment.THEME.STANDARD;
    }

    /// <summary>The remote settings download of this run (null until it starts); its outcome says what became of the file.</summary>
    public SettingsDownload? onlineSettings;

    /// <summary>The scene loader of the first scene, made before the root.</summary>
    private LoadManager _loader = null!;

    protected override void Awake()
    {
        Instances<GameEngine>.Set(this);
        saveLoadManager = SaveLoadManager.instance;
        _loader = Instances<LoadManager>.Require(this);
        foreach (var (key, value) in AdSettings)
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
        originalShadowDistance = QualitySettings.shadowDistance;
        Analytics.Init();
    }

    protected override void Start()
    {
        saveLoadManager!.LoadData();
        if (PlayerPrefs.HasKey(Constants.FIRST_BOOT)) SetCurrentAlley();
        else SetDefaultAlley();
        currencyBarController = new CurrencyBarController();
        loadingScreenController = new LoadingScreenController();
        transitionsController = new TransitionsController();
        debugController = new DebugController();
        _loader.LoadFE();
        GooglePlay.SignIn(true);
        StartCoroutine(GetOnlineSettings(), nameof(GetOnlineSettings));
        EventSystem.pixelDragThreshold = ScaledDragThreshold(EventSystem.pixelDragThreshold, Screen.dpi);
    }

    /// <summary>
    /// The drag threshold for a screen of <paramref name="dpi"/>: <paramref name="threshold"/> pixels at 160 dpi,
    /// scaled up with the density (truncated), never below the unscaled threshold.
    /// </summary>
    public static int ScaledDragThreshold(int threshold, float dpi) => Math.Max(threshold, (int)(dpi * threshold / 160f));

    /// <summary>
    /// A later run: the saved alley. An empty one is the standard alley (and is kept so); one that names
    /// no alley (a hand-edited or foreign save) plays the standard alley too.
    /// </summary>
    public void SetCurrentAlley()
    {
        var progress = saveLoadManager!;
        if (string.IsNullOrEmpty(progress.currentAlley))
        {
            _environment = Environment.THEME.STANDARD;
            progress.currentAlley = nameof(Environment.THEME.STANDARD);
            return;
        }
        _environment = AlleyOf(progress.currentAlley);
    }

    /// <summary>The first run: the standard alley, owned and current (saved with the next save).</summary>
    public void SetDefaultAlley()
    {
        var progress = saveLoadManager!;
        progress.UnlockAlley(nameof(Environment.THEME.STANDARD));
        _environment = Environment.THEME.STANDARD;
        progress.currentAlley = nameof(Environment.THEME.STANDARD);
    }

    protected override void OnDestroy()
    {
        currencyBarController?.Teardown();
        currencyBarController = null;
        loadingScreenController?.Teardown();
        loadingScreenController = null;
        adBannerController?.Teardown();
        adBannerController = null;
        adInterstitialController?.Teardown();
        adInterstitialController = null;
        // the progress in memory goes; nothing is saved
        saveLoadManager?.Destroy();
        saveLoadManager = null;
        debugController?.Teardown();
        debugController = null;
        transitionsController?.Teardown();
        transitionsController = null;
        QualitySettings.shadowDistance = originalShadowDistance;
        Instances<GameEngine>.Clear(this);
    }

    /// <summary>The in-house ads are set up, then the remote settings are downloaded and applied.</summary>
    public IEnumerator GetOnlineSettings()
    {
        yield return LoadAds();
        var download = onlineSettings = SettingsDownload.For(ONLINE_SETTINGS_VERSION, ONLINE_SETTINGS_FILE);
        yield return download.Run();
        if (download.Succeeded) download.Finish(ApplyOnlineSettings(download.Body));
    }

    /// <summary>
    /// Makes the in-house banner (the tablet's or the phone's) and interstitial from their prefabs, kept
    /// across scene loads as "UI_AdBanner" and "UI_AdInterstitial", then their controllers, and shows the banner.
    /// </summary>
    public IEnumerator LoadAds()
    {
        yield return _loader.InstantiateAsync<SceneObject>(IsTablet() ? InHouseAdAssets.BANNER_TABLET : InHouseAdAssets.BANNER_PHONE, o => adBanner = o);
        if (adBanner) Keep(adBanner!, "UI_AdBanner");
        yield return _loader.InstantiateAsync<SceneObject>(InHouseAdAssets.INTERSTITIAL, o => adInterstitial = o);
        if (adInterstitial) Keep(adInterstitial!, "UI_AdInterstitial");
        adBannerController = new AdBannerController();
        adInterstitialController = new AdInterstitialController();
        ShowAdBanner();
    }

    private static void Keep(SceneObject obj, string name)
    {
        obj.name = name;
        Runtime.Current.Scenes.DontDestroyOnLoad(obj);
    }

    /// <summary>The in-house banner rotates every <see cref="_adBannerChangeTime"/> seconds once its controller exists.</summary>
    protected override void Update()
    {
        float now = Time.time;
        if (now <= lastAdBannerChange + _adBannerChangeTime) return;
        adBannerController?.LoadAd();
        lastAdBannerChange = now;
    }

    /// <summary>Whether the screen counts as a tablet's: wider than 0.7 of its height.</summary>
    public static bool IsTablet()
    {
        var size = UiModule.ScreenSize;
        return size.Y > 0 && size.X / size.Y > 0.7f;
    }

    public void ShowAdBanner() => adBannerController?.ShowAd(true);

    public void LoadAdBanner() => adBannerController?.LoadAd();

    public void LoadAdInterstitial() => adInterstitialController?.LoadAd();

    /// <summary>
    /// Applies a downloaded "settings.txt": when its check holds and it is a JSON object, each of the five
    /// ad settings it holds is written to the preferences. Every value is converted first, so one that is
    /// not a 32-bit whole number refuses the whole file and nothing is written. What happened, for the log.
    /// </summary>
    public static string ApplyOnlineSettings(string body)
    {
        var key = SECRET_KEY;
        if (key is null) return "not used: no shared key is configured";
        if (!SignedSettingsFile.TryReadObject(body, key, out var settings, out var why)) return "not used: " + why;

        var values = new List<(string key, int value)>();
        foreach (var (name, _) in AdSettings)
        {
            if (!settings.TryGetPropertyValue(name, out var node)) continue;
            if (!TryWholeNumber(node, out int v)) return $"not used: {name} is not a 32-bit whole number";
            values.Add((name, v));
        }
        foreach (var (name, v) in values) PlayerPrefs.SetInt(name, v);
        return values.Count == 0 ? "applied, holding none of the ad settings" : "applied " + string.Join(", ", values.Select(v => v.key));
    }

    /// <summary>A JSON number holding a whole number, or a text of one, within the 32-bit range.</summary>
    private static bool TryWholeNumber(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue jv) return false;
        switch (jv.GetValueKind())
        {
            case JsonValueKind.Number:
                if (jv.TryGetValue<int>(out value)) return true;
                if (jv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return int.TryParse(jv.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    /// <summary>Opens the product's social page: in the social network's app when it is installed, else on the web.</summary>
    public void VisitFacebookFanpage() =>
        NativeUtilities.OpenUrl(GameConfig.GetString(SOCIAL_APP_LINK_SETTING) ?? "", GameConfig.GetString(SOCIAL_PAGE_SETTING) ?? "");

    /// <summary>
    /// A cloud copy reached the game: after a sign-in (<paramref name="chosen"/> false) the copy with more
    /// progress wins; from a dialog in which the player chose the cloud copy, it is applied.
    /// </summary>
    public void LoadCloudData(string? data, bool chosen = false)
    {
        if (string.IsNullOrEmpty(data)) return;
        saveLoadManager!.CloudLoadData(data, chosen);
    }
}
