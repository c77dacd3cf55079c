using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tenpin.Flow;
using Tenpin.InGame;
using Tenpin.Online;
using Tenpin.Services;

namespace Tenpin.Ads;

/// <summary>
/// Decides which ad source serves each of the game's ad placements. Every placement keeps a main list
/// of sources, tried in rotation from where its last request left off, and an optional waterfall list,
/// tried in order once the main list has shown nothing; when nothing shows, the placement's fallback
/// applies (the "No Video Available" alert for the video offers, the in-house interstitial for the
/// others). The lists live in the preferences, with built-in defaults, and a downloaded "mediation.txt"
/// replaces them for good when it passes its check. Everything runs on the main thread.
/// </summary>
public class AdMediation : Component
{
    public static AdMediation? instance => Instances<AdMediation>.Get();

    /// <summary>The ad placements; their names are also the preference keys of their lists.</summary>
    public enum LOCATION
    {
        STARTUP = 0,
        GAMEOVER = 1,
        FREEGOLD = 2,
        COMMERCIAL_BREAK = 3,
        MIDGAME = 4,
        COMMERCIAL_BREAK_FRAMES5 = 5,
    }

    /// <summary>The ad sources; their names are what the lists hold.</summary>
    public enum NETWORK
    {
        /// <summary>The in-house cross-promotion interstitial.</summary>
        OSTREL = 0,
        ADMOB_INTERSTITIAL = 1,
        ADMOB_REWARDED_VIDEO = 2,
        ADMOB_COMMERCIAL_BREAK = 3,
        ADMOB_COMMERCIAL_BREAK_FRAMES5 = 4,
    }

    public const string WATERFALL_SUFFIX = "-WATERFALL";
    public const string NO_VIDEO_TITLE = "No Video Available";
    public const string NO_VIDEO_TEXT = "No video is available at this time.  Please check your internet connection and try again later.";
    /// <summary>Seconds of game time from the start to the start-up ad.</summary>
    public const float STARTUP_DELAY = 3f;

    private static readonly LOCATION[] Locations = Enum.GetValues<LOCATION>();
    private static readonly NETWORK[] Networks = Enum.GetValues<NETWORK>();
    private static readonly string[] LocationNames = Array.ConvertAll(Locations, l => l.ToString());
    private static readonly string[] NetworkNames = Array.ConvertAll(Networks, n => n.ToString());

    /// <summary>The main list each placement starts with when the preferences have none.</summary>
    public static readonly IReadOnlyList<(LOCATION location, NETWORK network)> Defaults = new[]
    {
        (LOCATION.STARTUP, NETWORK.OSTREL),
        (LOCATION.GAMEOVER, NETWORK.ADMOB_INTERSTITIAL),
        (LOCATION.FREEGOLD, NETWORK.ADMOB_REWARDED_VIDEO),
        (LOCATION.COMMERCIAL_BREAK, NETWORK.ADMOB_COMMERCIAL_BREAK),
        (LOCATION.COMMERCIAL_BREAK_FRAMES5, NETWORK.ADMOB_COMMERCIAL_BREAK_FRAMES5),
        (LOCATION.MIDGAME, NETWORK.ADMOB_INTERSTITIAL),
    };

    /// <summary>A placement's lists while they are read: network names, first in first out.</summary>
    public sealed class NetworkQueues
    {
        public readonly Queue<string> networks = new();
        public readonly Queue<string> waterfallNetworks = new();
    }

    /// <summary>A placement's lists in use, and where its rotation stands in the main list.</summary>
    public sealed class NetworkInfo
    {
        /// <summary>The main list; null when it is empty.</summary>
        public NETWORK[]? networks;
        /// <summary>The waterfall list; null when it is empty.</summary>
        public NETWORK[]? waterfallNetworks;
        public int index;
    }

    /// <summary>When set (in the scene), the stored lists are used as they are and nothing is downloaded.</summary>
    public bool useLocalMediation;

    /// <summary>The lists as read from the preferences, in placement order.</summary>
    public readonly OrderedDictionary<string, NetworkQueues> rawMediation = new(StringComparer.Ordinal);
    /// <summary>The lists <see cref="ShowAd"/> uses.</summary>
    public readonly Dictionary<LOCATION, NetworkInfo> finalMediation = new();
    /// <summary>Game-over requests in this run.</summary>
    public int gameOverAttempt;

    /// <summary>This run's download of the mediation table (null until it starts); its outcome says what became of it.</summary>
    public SettingsDownload? mediationDownload;

    /// <summary>The network's ads, made just before the mediation in the first scene.</summary>
    private Admob _admob = null!;

    protected override void Awake()
    {
        Instances<AdMediation>.Set(this);
        _admob = Instances<Admob>.Require(this);
        foreach (var (location, network) in Defaults)
            if (!PlayerPrefs.HasKey(LocationNames[(int)location])) PlayerPrefs.SetString(LocationNames[(int)location], NetworkNames[(int)network]);
        LoadMediationFromPreferences();
        if (!useLocalMediation) StartCoroutine(GetMediationSettings(), nameof(GetMediationSettings));
    }

    protected override void Start()
    {
        if (PlayerPrefs.HasKey(Constants.FIRST_BOOT)) StartCoroutine(ShowAdStartup(), nameof(ShowAdStartup));
    }

    protected override void OnDestroy() => Instances<AdMediation>.Clear(this);

    // ---- the lists ----

    public void LoadMediationFromPreferences()
    {
        rawMediation.Clear();
        foreach (var location in Locations)
        {
            CreateRawAdMediation(location);
            string key = LocationNames[(int)location];
            if (PlayerPrefs.HasKey(key))
                foreach (var part in PlayerPrefs.GetString(key, "").Split(','))
                    SetRawAdMediation(location, GetNetworkFromString(part), false);
            string waterfall = key + WATERFALL_SUFFIX;
            if (PlayerPrefs.HasKey(waterfall))
                foreach (var part in PlayerPrefs.GetString(waterfall, "").Split(','))
                    SetRawAdMediation(location, GetNetworkFromString(part), true);
        }
        SetMediation();
    }

    public void CreateRawAdMediation(LOCATION location) =>
        rawMediation.TryAdd(LocationNames[(int)location], new NetworkQueues());

    public void SetRawAdMediation(LOCATION location, NETWORK network, bool isWaterfall)
    {
        if (!rawMediation.TryGetValue(LocationNames[(int)location], out var queues)) return;
        (isWaterfall ? queues.waterfallNetworks : queues.networks).Enqueue(NetworkNames[(int)network]);
    }

    public void SetMediation()
    {
        finalMediation.Clear();
        foreach (var (name, queues) in rawMediation)
        {
            var info = new NetworkInfo { index = 0, networks = Drain(queues.networks), waterfallNetworks = Drain(queues.waterfallNetworks) };
            finalMediation[GetLocationFromString(name)] = info;
        }
    }

    private NETWORK[]? Drain(Queue<string> queue)
    {
        if (queue.Count == 0) return null;
        var list = new NETWORK[queue.Count];
        for (int i = 0; i < list.Length; i++) list[i] = GetNetworkFromString(queue.Dequeue());
        return list;
    }

    /// <summary>The network of exactly that name (ordinal, case-sensitive); <see cref="NETWORK.OSTREL"/> for any other text.</summary>
    public NETWORK GetNetworkFromString(string enumString)
    {
        for (int i = 0; i < NetworkNames.Length; i++)
            if (string.Equals(NetworkNames[i], enumString, StringComparison.Ordinal)) return Networks[i];
        return NETWORK.OSTREL;
    }

    /// <summary>The placement of exactly that name (ordinal, case-sensitive); <see cref="LOCATION.STARTUP"/> for any other text.</summary>
    public LOCATION GetLocationFromString(string enumString)
    {
        for (int i = 0; i < LocationNames.Length; i++)
            if (string.Equals(LocationNames[i], enumString, StringComparison.Ordinal)) return Locations[i];
        return LOCATION.STARTUP;
    }

    /// <summary>The lists in use, one line per entry, to the debug log.</summary>
    public void DebugMediation()
    {
        string now = Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture);
        foreach (var (location, info) in finalMediation)
        {
            foreach (var n in info.networks ?? Array.Empty<NETWORK>()) Log.Info($"{now} {location} {n}");
            foreach (var n in info.waterfallNetworks ?? Array.Empty<NETWORK>()) Log.Info($"{now} {location} waterfall {n}");
        }
    }

    // ---- showing ----

    /// <summary>The start-up ad, <see cref="STARTUP_DELAY"/> seconds of game time after the start.</summary>
    public IEnumerator ShowAdStartup()
    {
        yield return new WaitForSeconds(STARTUP_DELAY);
        ShowAd(LOCATION.STARTUP);
    }

    /// <summary>
    /// Shows an ad for the placement, or applies its fallback. True only when an ad will show and its
    /// close will be reported (to the end screens, to the commercial break); a caller waiting for that
    /// goes on at once on false.
    /// </summary>
    public bool ShowAd(LOCATION location)
    {
        if (location == LOCATION.GAMEOVER && !GameOverIsDue()) return false;

        if (finalMediation.TryGetValue(location, out var info))
        {
            var main = info.networks;
            int k = main?.Length ?? 0;
            for (int i = 0; i < k; i++)
            {
                var source = main![info.index];
                Advance(info, k);
                if (Try(source, location, out bool willReport)) return willReport;
            }
            if (info.waterfallNetworks is { } waterfall)
                foreach (var source in waterfall)
                {
                    Advance(info, k);
                    if (Try(source, location, out bool willReport)) return willReport;
                }
        }
        return Fallback(location);
    }

    // every try moves the rotation on by one; a placement without a main list has no rotation to move
    private static void Advance(NetworkInfo info, int length)
    {
        if (length > 0) info.index = (info.index + 1) % length;
    }

    /// <summary>
    /// The game-over rule: the request is counted, and only every Nth of the run shows (N the preference
    /// "GameOverNumGamesShowAd", 1 when missing; a negative N counts as its size; 0 never shows).
    /// </summary>
    private bool GameOverIsDue()
    {
        gameOverAttempt++;
        long n = Math.Abs((long)PlayerPrefs.GetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 1));
        return n != 0 && gameOverAttempt % n == 0;
    }

    /// <summary>One try of a source: whether it showed (the search ends), and whether a close will be reported.</summary>
    private bool Try(NETWORK source, LOCATION location, out bool willReport)
    {
        willReport = false;
        switch (source)
        {
            case NETWORK.OSTREL:
                // the in-house interstitial counts as shown without a readiness test
                if (AdInterstitialController.instance is not { } inHouse) return false; // optional
                willReport = ShowInHouse(inHouse, location);
                return true;
            case NETWORK.ADMOB_INTERSTITIAL:
                if (!_admob.InterstitialIsLoaded(location)) return false;
                willReport = _admob.InterstitialShowAd(location);
                return true;
            case NETWORK.ADMOB_REWARDED_VIDEO:
                if (!_admob.RewardedVideoIsLoaded()) return false;
                willReport = _admob.RewardedVideoShowAd();
                return true;
            case NETWORK.ADMOB_COMMERCIAL_BREAK:
                if (!_admob.CommercialBreakIsLoaded()) return false;
                willReport = _admob.CommercialBreakShowAd();
                return true;
            case NETWORK.ADMOB_COMMERCIAL_BREAK_FRAMES5:
                if (!_admob.CommercialBreakFrames5IsLoaded()) return false;
                willReport = _admob.CommercialBreakFrames5ShowAd();
                return true;
            default:
                return false;
        }
    }

    private static bool IsCommercialBreak(LOCATION location) =>
        location is LOCATION.COMMERCIAL_BREAK or LOCATION.COMMERCIAL_BREAK_FRAMES5;

    /// <summary>The in-house interstitial; one that serves a commercial break goes on with the game when it closes.</summary>
    private static bool ShowInHouse(AdInterstitialController inHouse, LOCATION location)
    {
        if (!inHouse.LoadAd()) return false;
        inHouse.continueGameOnClose = IsCommercialBreak(location);
        return true;
    }

    private static bool Fallback(LOCATION location)
    {
        switch (location)
        {
            case LOCATION.FREEGOLD:
            case LOCATION.COMMERCIAL_BREAK:
            case LOCATION.COMMERCIAL_BREAK_FRAMES5:
                NativeUtilities.ShowAlertDialog(NO_VIDEO_TITLE, NO_VIDEO_TEXT);
                if (IsCommercialBreak(location)) GameHudController.instance?.ContinueGameFromCommercialBreak(); // optional
                return false;
            default:
                return AdInterstitialController.instance is { } inHouse && ShowInHouse(inHouse, location); // optional
        }
    }

    // ---- the downloaded table ----

    /// <summary>Downloads "mediation.txt"; a file that passes its check replaces the stored lists.</summary>
    public IEnumerator GetMediationSettings()
    {
        var download = mediationDownload = SettingsDownload.For(GameEngine.MEDIATION_SETTINGS_VERSION, GameEngine.MEDIATION_SETTINGS_FILE);
        yield return download.Run();
        if (download.Succeeded) download.Finish(ApplyMediation(download.Body));
    }

    /// <summary>
    /// Applies a downloaded mediation table: when its check holds and it is a JSON object, every
    /// placement's two lists are replaced by its members (a member that is absent clears its list) and
    /// the lists in use are rebuilt, every rotation back at its start. What happened, for the log.
    /// </summary>
    public string ApplyMediation(string body)
    {
        var key = GameEngine.SECRET_KEY;
        if (key is null) return "not used: no shared key is configured";
        if (!SignedSettingsFile.TryReadObject(body, key, out var table, out var why)) return "not used: " + why;

        foreach (var name in LocationNames)
        {
            Replace(table, name);
            Replace(table, name + WATERFALL_SUFFIX);
        }
        LoadMediationFromPreferences();
        return "applied";
    }

    private static void Replace(JsonObject table, string key)
    {
        PlayerPrefs.DeleteKey(key);
        if (!table.TryGetPropertyValue(key, out var value)) return;
        string text = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "null";
        PlayerPrefs.SetString(key, text);
    }
}
