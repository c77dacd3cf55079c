using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tenpin;

/// <summary>
/// The application root, on the object "GameEngine" of the first scene, for the whole run. It writes the
/// ad settings' defaults, loads the progress at start, creates the global screen controllers (the gold
/// bar, the loading screen, the shutter, the developer's frame-rate read-out) and tears them down when
/// it goes, signs in to the game services silently, downloads the remote settings, opens the social
/// page and applies the cloud copy the services hand in, and holds the kind of ball shadow the run
/// uses. The scene flow joins it later.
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

    /// <summary>
    /// The alley in use: games are loaded in it, the gear screens show it and the alley screen changes it.
    /// Without an application root it reads as the standard alley and a change is dropped.
    /// </summary>
    public static Environment.THEME environment
    {
        get => instance is { } root && root ? root._environment : Environment.THEME.STANDARD;
        set
        {
            if (instance is { } root && root) root._environment = value;
        }
    }

    private Environment.THEME _environment = Environment.THEME.STANDARD;

    /// <summary>The alley a saved name stands for; the standard alley for an empty or unknown one.</summary>
    public static Environment.THEME AlleyOf(string? saved) =>
        Enum.TryParse<Environment.THEME>(saved, ignoreCase: false, out var theme) ? theme : Environment.THEME.STANDARD;

    /// <summary>The remote settings download of this run (null until it starts); its outcome says what became of the file.</summary>
    public SettingsDownload? onlineSettings;

    protected override void Awake()
    {
        Instances<GameEngine>.Set(this);
        saveLoadManager = SaveLoadManager.instance;
        foreach (var (key, value) in AdSettings)
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
        Analytics.Init();
    }

    protected override void Start()
    {
        SaveLoadManager.instance.LoadData();
        environment = AlleyOf(SaveLoadManager.instance.currentAlley);
        currencyBarController = new CurrencyBarController();
        loadingScreenController = new LoadingScreenController();
        transitionsController = new TransitionsController();
        debugController = new DebugController();
        GooglePlay.SignIn(true);
        StartCoroutine(GetOnlineSettings(), nameof(GetOnlineSettings));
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
        debugController?.Teardown();
        debugController = null;
        transitionsController?.Teardown();
        transitionsController = null;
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
        var loader = LoadManager.instance;
        if (loader is null) yield break;
        yield return loader.InstantiateAsync<SceneObject>(IsTablet() ? InHouseAdAssets.BANNER_TABLET : InHouseAdAssets.BANNER_PHONE, o => adBanner = o);
        if (adBanner) Keep(adBanner!, "UI_AdBanner");
        yield return loader.InstantiateAsync<SceneObject>(InHouseAdAssets.INTERSTITIAL, o => adInterstitial = o);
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

    /// <summary>Applies a cloud copy of the save (encrypted document text); a null or empty one is ignored.</summary>
    public void LoadCloudData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        SaveLoadManager.instance.CloudLoadData(data);
    }
}
