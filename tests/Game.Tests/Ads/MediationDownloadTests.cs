/*
 * Runs the settings download over a local HTTP server and checks what it does to the stored
 * preferences and to finalMediation, the lists ShowAd works from. Served starts a server that
 * answers NotFound, then the game, and waits until the first download is over. Its Download method
 * then serves a body, runs the download again and returns the Outcome. Signed writes a file in the
 * form the game accepts, and the bad bodies are judged against that form. The last test has no
 * server and uses an AdFixture alone.
 */
using static Tenpin.Ads.AdMediation;

namespace Tenpin.Tests;

/// <summary>
/// "mediation.txt" from a loopback settings server: a valid table replaces every placement's lists for
/// good (a member that is absent clears its list) and starts each rotation again; a file that fails its
/// check, has CR LF lines, does not decrypt or is not an object changes nothing; without a server
/// nothing is asked.
/// </summary>
public class MediationDownloadTests
{
    private static readonly string[] Keys = Enum.GetNames<LOCATION>().SelectMany(n => new[] { n, n + WATERFALL_SUFFIX }).ToArray();

    /// <summary>
    /// A key that is not stored maps to null, so a removed list can be told from one stored as
    /// empty text.
    /// </summary>
    private static Dictionary<string, string?> Stored() =>
        Keys.ToDictionary(k => k, k => PlayerPrefs.HasKey(k) ? PlayerPrefs.GetString(k, "") : null);

    private static string Signed(string json) => SignedSettingsFile.Write(json, AdFixture.ShippedKey());

    /// <summary>A start with a settings server whose "mediation.txt" is <paramref name="body"/> from the second download on.</summary>
    private sealed class Served : IDisposable
    {
        public readonly LoopbackServer Server;
        public readonly AdFixture Fx;
        public string? Body;

        public Served()
        {
            // Body is read at each request, so the download made at start finds nothing and a
            // later one gets whatever Download has set by then.
            Server = new LoopbackServer(r => Body is not null && r.PathAndQuery.Contains("/mediation.txt", StringComparison.Ordinal)
                ? LoopbackServer.Reply.Ok(Body) : LoopbackServer.Reply.NotFound);
            Fx = new AdFixture(config: new Dictionary<string, string> { [SettingsDownload.SERVER_SETTING] = Server.Url });
            Fx.Ready();
            Assert.True(Fx.FramesInRealTime(() => Fx.Mediation.mediationDownload?.IsFinished == true), "the first download never ended");
        }

        /// <summary>Downloads the table again, now that the server has <paramref name="body"/>; what became of it.</summary>
        public string Download(string body)
        {
            Body = body;
            var m = Fx.Mediation;
            // The wait below looks at mediationDownload, which still holds the finished earlier
            // download. The coroutine must put a new one there before that check, or the old
            // Outcome would be returned.
            m.StartCoroutine(m.GetMediationSettings());
            Assert.True(Fx.FramesInRealTime(() => m.mediationDownload?.IsFinished == true), "the download never ended");
            return m.mediationDownload!.Outcome;
        }

        public void Dispose()
        {
            Fx.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void AValidTableReplacesTheListsForGoodAndStartsEveryRotationAgain()
    {
        using var s = new Served();
        var m = s.Fx.Mediation;
        // Moved off 0, so that the check for 0 on every placement can tell that the rotation was
        // restarted.
        m.finalMediation[LOCATION.GAMEOVER].index = 1;
        m.finalMediation[LOCATION.FREEGOLD].index = 0;
        // A number is taken as well as a string: 5 is stored as the text 5 and gives the list
        // OSTREL. Other is not a placement, so it is not stored.
        const string table = "{\"STARTUP\":\"ADMOB_INTERSTITIAL,OSTREL\",\"GAMEOVER\":\"OSTREL,ADMOB_INTERSTITIAL\",\"GAMEOVER-WATERFALL\":\"ADMOB_INTERSTITIAL\","
                           + "\"FREEGOLD\":\"ADMOB_REWARDED_VIDEO\",\"COMMERCIAL_BREAK\":\"ADMOB_COMMERCIAL_BREAK\",\"COMMERCIAL_BREAK_FRAMES5\":5,\"Other\":\"x\"}";
        Assert.Equal("applied", s.Download(Signed(table) + "\n"));

        var stored = Stored();
        Assert.Equal("OSTREL,ADMOB_INTERSTITIAL", stored["GAMEOVER"]);
        Assert.Equal("ADMOB_INTERSTITIAL", stored["GAMEOVER-WATERFALL"]);
        Assert.Equal("5", stored["COMMERCIAL_BREAK_FRAMES5"]);
        // the table has no MIDGAME: its list is gone
        Assert.Null(stored["MIDGAME"]);
        Assert.Null(m.finalMediation[LOCATION.MIDGAME].networks);
        Assert.False(PlayerPrefs.HasKey("Other"));
        Assert.Equal(new[] { NETWORK.ADMOB_INTERSTITIAL, NETWORK.OSTREL }, m.finalMediation[LOCATION.STARTUP].networks);
        Assert.Equal(new[] { NETWORK.OSTREL }, m.finalMediation[LOCATION.COMMERCIAL_BREAK_FRAMES5].networks);
        Assert.All(m.finalMediation.Values, info => Assert.Equal(0, info.index));

        // the mid-game placement now has nothing to try but its fallback
        Assert.True(m.ShowAd(LOCATION.MIDGAME));
        s.Fx.Step(2);
        Assert.True(s.Fx.InHouse.IsVisible());
    }

    [Fact]
    public void AWaterfallWithNoMainListMovesNoRotationAndFallsBack()
    {
        using var s = new Served();
        Assert.Equal("applied", s.Download(Signed("{\"GAMEOVER-WATERFALL\":\"ADMOB_INTERSTITIAL,ADMOB_INTERSTITIAL\"}")));
        var m = s.Fx.Mediation;
        Assert.Null(m.finalMediation[LOCATION.GAMEOVER].networks);
        Assert.True(m.ShowAd(LOCATION.GAMEOVER));
        // The index counts through the main list; with none there is nothing to step through, so
        // it stays at 0 although an ad was shown.
        Assert.Equal(0, m.finalMediation[LOCATION.GAMEOVER].index);
        s.Fx.Step(2);
        Assert.True(s.Fx.InHouse.IsVisible());
    }

    /// <summary>
    /// A sound file is two lines, the encrypted table and its check, split here so that one can be
    /// spoiled while the other stays good. The upper-case case shows that the check is compared by
    /// exact case. The array and the repeated member are properly signed, so they must be turned
    /// away for their JSON.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        const string json = "{\"GAMEOVER\":\"OSTREL\"}";
        var good = Signed(json);
        return new TheoryData<string, string>
        {
            { "an upper-case check", good.Split('\n')[0] + "\n" + good.Split('\n')[1].ToUpperInvariant() },
            { "a wrong check", good.Split('\n')[0] + "\n" + new string('0', 32) },
            { "CR LF line ends", good.Replace("\n", "\r\n") + "\r\n" },
            { "no second line", good.Split('\n')[0] },
            { "a first line that does not decrypt", "bm90IGEgdGFibGU=\n" + good.Split('\n')[1] },
            { "under another key", SignedSettingsFile.Write(json, "Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp") },
            { "an array", Signed("[\"GAMEOVER\"]") },
            { "a member twice", Signed("{\"GAMEOVER\":\"OSTREL\",\"GAMEOVER\":\"ADMOB_INTERSTITIAL\"}") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAValidTableChangesNothing(string why, string body)
    {
        _ = why;
        using var s = new Served();
        var m = s.Fx.Mediation;
        m.finalMediation[LOCATION.GAMEOVER].index = 0;
        m.finalMediation[LOCATION.STARTUP].index = 0;
        var before = Stored();
        var lists = m.finalMediation.ToDictionary(e => e.Key, e => (e.Value.networks, e.Value.waterfallNetworks));

        Assert.StartsWith("not used", s.Download(body));
        Assert.Equal(before, Stored());
        foreach (var (at, info) in m.finalMediation)
        {
            // Same, not Equal: the very arrays must still be in place, so even a rebuild with
            // equal contents would fail.
            Assert.Same(lists[at].networks, info.networks);
            Assert.Same(lists[at].waterfallNetworks, info.waterfallNetworks);
        }
        Assert.Null(s.Fx.Alert);
    }

    [Fact]
    public void WithoutASettingsServerNothingIsAskedAndTheStoredListsStay()
    {
        using var fx = new AdFixture(prefs: () => PlayerPrefs.SetString("GAMEOVER", "OSTREL"));
        fx.Ready();
        var download = fx.Mediation.mediationDownload!;
        Assert.True(download.IsFinished);
        // A download object exists even without a server, but it is finished and has no address,
        // which shows that no request was made.
        Assert.Null(download.Address);
        Assert.Equal("OSTREL", PlayerPrefs.GetString("GAMEOVER", ""));
    }
}
