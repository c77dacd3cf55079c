using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.Services;

namespace Tenpin.Ads;

/// <summary>
/// Base of the in-house ad controllers: the list of the publisher's other games that this platform
/// promotes (read from an encrypted tab-separated list shipped with the game), the rotation through it
/// and the tap that opens the promoted game's store page with a campaign referrer.
/// </summary>
public abstract class AdController
{
    /// <summary>Folder of the lists in the game's data.</summary>
    public const string LIST_FOLDER = "GameData/Ads/";
    /// <summary>The setting that names the campaign source (the game's short name).</summary>
    public const string CAMPAIGN_SOURCE_SETTING = "CrossPromoSource";
    public const string CAMPAIGN = "Cross-Promo";
    public const string EVENT_PREFIX = "cross_promo_";

    public List<string> listOfAdNames = new();
    public List<string> listOfLinks = new();
    public string adType;
    public string screenOrientation;
    public string filename;
    public string adName;
    public int nextAd;
    public int currentAd;
    public string platformDevice;
    public string platform;

    /// <summary>The first scene's sounds, for the taps; the root makes the ad controllers after them.</summary>
    protected readonly SFXManager sfx;

    protected AdController()
    {
        sfx = Instances<SFXManager>.Require(this);
        adType = "";
        screenOrientation = "";
        filename = "";
        adName = "";
        platformDevice = "";
        platform = "";
    }

    /// <summary>How many ads this platform promotes.</summary>
    public int Count => listOfAdNames.Count;

    /// <summary>
    /// Reads and decrypts the list, keeps the rows that have a link on this platform, and picks the
    /// starting positions at random. A list that is missing, does not decrypt or has no header gives no
    /// ads, with one line in the log.
    /// </summary>
    public virtual void LoadAdList()
    {
        platformDevice = Constants.ANDROID;
        listOfAdNames.Clear();
        listOfLinks.Clear();
        var path = LIST_FOLDER + filename;
        var rows = InHouseAdList.Read(path, GameEngine.SECRET_KEY, out var problem);
        if (rows is null)
        {
            Log.Warn($"In-house ads: the list {path} {problem}; no {adType.ToLowerInvariant()} ads are shown.");
            nextAd = currentAd = 0;
            return;
        }
        int linkColumn = InHouseAdList.LinkColumn(rows[0], platformDevice);
        listOfAdNames.Capacity = listOfLinks.Capacity = Math.Max(0, rows.Length - 1);
        for (int i = 1; i < rows.Length; i++)
        {
            var cells = rows[i];
            if (linkColumn >= cells.Length || cells[linkColumn].Length == 0) continue;
            listOfAdNames.Add(cells[0] + platform + screenOrientation);
            listOfLinks.Add(cells[linkColumn]);
        }
        var random = Rotation.Random;
        nextAd = Count == 0 ? 0 : random.Range(0, Count);
        currentAd = Count == 0 ? 0 : random.Range(0, Count);
    }

    /// <summary>Chooses the ad to show: <see cref="adName"/> becomes the current one. False when there is none.</summary>
    public virtual bool LoadAd()
    {
        if (Count == 0) return false;
        adName = GetAdName(currentAd);
        return true;
    }

    public string GetAdName(int index) => (uint)index < (uint)listOfAdNames.Count ? listOfAdNames[index] : "";

    public string GetLinkAddr(int index) => (uint)index < (uint)listOfLinks.Count ? listOfLinks[index] : "";

    /// <summary>Hands a link to the system's opener, which opens web addresses only: a store link is written to the log instead.</summary>
    public void OpenLink(string linkAddr) => UrlOpener.Open(linkAddr);

    public void SetAdType(string type) => adType = type;

    /// <summary>The tap on an ad: the store page of the current ad with the campaign's medium, reported as "cross_promo_" + its name.</summary>
    protected void OpenCurrentAd(string medium)
    {
        if (Count == 0) return;
        sfx.Menu_SelectSmall();
        var source = GameConfig.GetString(CAMPAIGN_SOURCE_SETTING) ?? "";
        OpenLink(GooglePlay.GetLink(GetLinkAddr(currentAd), source, medium, "", CAMPAIGN));
        Analytics.LogEventCustom(EVENT_PREFIX + adName);
    }

    /// <summary>
    /// The random starts of the rotations come from a stream of their own, seeded from the run's seed, so
    /// that choosing ads never changes the random numbers of the game itself (and a fixed seed fixes both).
    /// </summary>
    private sealed class Rotation
    {
        private readonly Rng random;
        private Rotation(int seed) => random = new Rng(RotationSeed(seed));
        public static Rng Random => Instances<Rotation>.GetOrAdd(() =>
            new Rotation(Runtime.Current.Options.Seed ?? System.Environment.TickCount)).random;
    }

    /// <summary>The seed of the rotations' stream in a run seeded with <paramref name="runSeed"/>.</summary>
    public static int RotationSeed(int runSeed) => unchecked(runSeed + 0x5EED_AD);

    /// <summary>The next position of the rotation after <paramref name="index"/>, back to 0 at the end.</summary>
    protected int After(int index) => Count == 0 ? 0 : (index + 1) % Count;
}
