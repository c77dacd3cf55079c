/*
 * Checks the download of remote settings that the game makes at start, and that the preferences it
 * keeps on disk change only through a valid file. StartWith is the common path: it lets a first
 * run settle, plants known preferences, restarts with a server configured and returns the stored
 * preferences from before and after. The tests vary the server's answer or the configuration, then
 * compare the two stores as whole JSON texts and look at the recorded outcome. Signed, Line0 and
 * Line1 build valid files and pieces of them to be broken.
 */
using System.Text.Json.Nodes;

namespace Tenpin.Tests;

/// <summary>
/// "settings.txt" downloaded at start from a loopback server, as the application root asks for it: the
/// address, what a good file changes, and every way a download or a file can fail, leaving each
/// preference as it was and showing the player nothing.
/// </summary>
public class RemoteSettingsTests
{
    /// <summary>
    /// Replaces the clock during the second start, so that the tick count in the address can be
    /// predicted.
    /// </summary>
    private static readonly DateTime Fixed = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the file helper below spells out the
    /// full name. It starts with a slash and is appended to the base address.
    /// </summary>
    private static readonly string Path = "/settings/android/tenpin/1.1/settings.txt?t=" + Fixed.Ticks;

    private static string Signed(string json) => SignedSettingsFile.Write(json, SaveFixture.Key);

    /// <summary>A settings server that answers "settings.txt" only; the ad mediation's table is not there.</summary>
    private static LoopbackServer SettingsServer(Func<LoopbackServer.Request, LoopbackServer.Reply> answer) =>
        new(r => r.PathAndQuery.Contains("/settings.txt", StringComparison.Ordinal) ? answer(r) : LoopbackServer.Reply.NotFound);

    /// <summary>
    /// Other requests, such as the one for the ad mediation's table, may reach the same server and
    /// must not be counted.
    /// </summary>
    private static IEnumerable<LoopbackServer.Request> SettingsRequests(LoopbackServer server) =>
        server.Requests.Where(r => r.PathAndQuery.Contains("/settings.txt", StringComparison.Ordinal));
    /// <summary>
    /// Differs from the 5 that StartWith stores, so a refused file that was applied after all would
    /// show in the comparison.
    /// </summary>
    private const string Six = "{\"CommercialBreak\":6}";
    /// <summary>
    /// A signed file is two lines: the Base64 content first, then its check. Taking them apart lets
    /// a case pair one file's content with another's check.
    /// </summary>
    private static string Line0(string json) => Signed(json).Split('\n')[0];
    private static string Line1(string json) => Signed(json).Split('\n')[1];

    /// <summary>Every preference of the data folder's store, as written at the end of the last frame.</summary>
    private static JsonObject Store(SaveFixture fx) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(fx.Dir, PrefsStore.FileName)))!;

    /// <summary>
    /// Edits the expected store in place. The stores are compared as text, so member order counts:
    /// a key that is already there keeps its position.
    /// </summary>
    private static void SetInt(JsonObject store, string key, int value) => ((JsonObject)store["ints"]!)[key] = value;

    /// <summary>
    /// A second start of the game with the settings server configured: its preferences from the first
    /// run (to the front end), then the download, run until its outcome is in. The store before and after.
    /// </summary>
    private static (JsonObject before, JsonObject after, SettingsDownload download) StartWith(SaveFixture fx, string? server)
    {
        // the first run up to the front end, which writes a new player's settings: the second start keeps them as they are
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE, 20), "the front end never came");
        PlayerPrefs.SetInt("CommercialBreak", 5);         // a value an earlier file wrote
        // The text and the fraction stand for preferences that no settings file may touch; they
        // must come back unchanged.
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        PlayerPrefs.SetString("LastPlayer", "Ann");
        // The store is written at the end of a frame, so the planted values are on disk only after
        // this step.
        fx.Host.Step();
        // Null leaves the setting out altogether, which differs from configuring an empty address.
        if (server is not null) fx.Configure(SettingsDownload.SERVER_SETTING, server);
        // Set through the hook so that the fixed clock is in place before the restarted game
        // builds its address.
        fx.BeforeBoot = () => SettingsDownload.UtcNow = () => Fixed;
        var before = Store(fx);
        // The first run may have logged an outcome of its own. Clearing makes a count of one mean
        // one line from the second start.
        fx.LogLines.Clear();
        fx.Restart();
        // the in-house ads are set up first, then the settings are asked for
        Assert.True(fx.FramesInRealTime(() => GameEngine.instance!.onlineSettings?.IsFinished == true), "the download never ended");
        var download = GameEngine.instance!.onlineSettings!;
        // One more frame, so that preferences changed by the download reach the disk before the
        // store is read again.
        fx.Host.Step();
        return (before, Store(fx), download);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    public void TheAddressHasOneSlashAtEachJoinAndTheFixedTicks(string baseEnd)
    {
        // The base ends in "/cdn", "/cdn/" or "/cdn//", and each must lead to the same
        // "/cdn/settings/..." address.
        using var server = SettingsServer(_ => LoopbackServer.Reply.Ok(Signed("{}")));
        using var fx = new SaveFixture(boot: true);
        var (_, _, download) = StartWith(fx, server.Url.TrimEnd('/') + "/cdn" + baseEnd);
        // Single also shows that the file is asked for once and not again.
        var asked = Assert.Single(SettingsRequests(server));
        Assert.Equal("/cdn" + Path, asked.PathAndQuery);
        Assert.Equal("GET", asked.Method);
        Assert.Equal(server.Url + "cdn" + Path, download.Address);
    }

    /// <summary>
    /// Each row is a name for the case, the body served and the whole-number preferences it should
    /// change. Whole numbers may come as text ("7") or with a zero fraction (9.0), and negative
    /// ones such as -2 are accepted.
    /// </summary>
    public static TheoryData<string, string, Dictionary<string, int>> GoodFiles => new()
    {
        { "one member", Signed("{\"CommercialBreak\":6}"), new() { ["CommercialBreak"] = 6 } },
        { "numbers as text and a line feed after the check", Signed("{\"CommercialBreak\":\"7\",\"UseCommercialBreak\":0}") + "\n",
          new() { ["CommercialBreak"] = 7, ["UseCommercialBreak"] = 0 } },
        { "all five, a whole number written with a point, other members ignored",
          Signed("{\"UseAdmobBanners\":0,\"GameOverNumGamesShowAd\":3,\"UseCommercialBreak\":0,\"CommercialBreak\":9.0,\"CommercialBreakFrame5\":-2,\"MIDGAME\":\"OSTREL\"}"),
          new() { ["UseAdmobBanners"] = 0, ["GameOverNumGamesShowAd"] = 3, ["UseCommercialBreak"] = 0, ["CommercialBreak"] = 9, ["CommercialBreakFrame5"] = -2 } },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void AGoodFileChangesOnlyThePreferencesItHolds(string why, string body, Dictionary<string, int> changed)
    {
        using var server = SettingsServer(_ => LoopbackServer.Reply.Ok(body));
        using var fx = new SaveFixture(boot: true);
        var (before, after, download) = StartWith(fx, server.Url);
        Assert.StartsWith("applied", download.Outcome);
        // The expected changes go into the old store, and then the whole stores must match. That
        // proves both that the named values arrived and that nothing else moved.
        foreach (var (key, value) in changed) SetInt(before, key, value);
        Assert.Equal(before.ToJsonString(), after.ToJsonString());
        // Nothing on top of the canvas means that no popup was shown to the player.
        Assert.Null(HostCanvas.instance?.Top);
        Assert.True(fx.LogLines.Count(l => l.StartsWith("info: Remote settings settings.txt: applied")) == 1, why);
    }

    /// <summary>
    /// One character, and so one byte, over the limit of 65536: the smallest body that has to be
    /// refused for its size.
    /// </summary>
    private static string Oversized() => new('A', SettingsDownload.MAX_BYTES + 1);

    /// <summary>
    /// The check is compared exactly, so upper case or added carriage returns spoil it. Some files
    /// are signed correctly and fail on content: 3000000000 exceeds 2147483647, and 6.5 is no whole
    /// number. Where good members come before a bad one, they must not be applied either: a file
    /// counts as a whole or not at all.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // what is wrong, the server's answer (404/hang/none stand for those), the reason recorded
        { "404", "404", "HTTP 404" },
        { "no answer in 10 s", "hang", "no answer within 10 s" },
        { "no server", "none", "no answer" },
        { "over 64 KiB", "oversized", "larger than 65536 bytes" },
        { "no second line", Line0(Six), "does not pass its check" },
        { "line 0 not Base64", "%%%not base64%%%\n" + Line1(Six), "does not pass its check" },
        { "wrong digest", Line0(Six) + "\n" + Line1("{\"CommercialBreak\":7}"), "does not pass its check" },
        { "upper-case digest", Line0(Six) + "\n" + Line1(Six).ToUpperInvariant(), "does not pass its check" },
        { "CR LF", Line0(Six) + "\r\n" + Line1(Six) + "\r\n", "does not pass its check" },
        { "not an object", Signed("[6]"), "not a JSON object" },
        { "a member twice", Signed("{\"CommercialBreak\":6,\"CommercialBreak\":7}"), "not a JSON object with each member once" },
        { "a bad member after good ones", Signed("{\"UseAdmobBanners\":0,\"CommercialBreak\":6,\"CommercialBreakFrame5\":\"four\"}"), "CommercialBreakFrame5 is not a 32-bit whole number" },
        { "a number too large", Signed("{\"CommercialBreak\":6,\"UseCommercialBreak\":3000000000}"), "UseCommercialBreak is not a 32-bit whole number" },
        { "a fraction", Signed("{\"CommercialBreak\":6.5}"), "CommercialBreak is not a 32-bit whole number" },
        { "true", Signed("{\"GameOverNumGamesShowAd\":true}"), "GameOverNumGamesShowAd is not a 32-bit whole number" },
        { "signed with another key", SignedSettingsFile.Write("{\"CommercialBreak\":6}", "Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp"), "does not pass its check" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadDownloadOrFileKeepsEveryPreferenceAndShowsNothing(string why, string answer, string reason)
    {
        // Three of the words select a special reply; any other text is served as the body. For
        // "none" this server runs too but is not asked, since the game gets a dead address.
        using var server = SettingsServer(_ => answer switch
        {
            "404" => LoopbackServer.Reply.NotFound,
            "hang" => LoopbackServer.Reply.Hang,
            "oversized" => LoopbackServer.Reply.Ok(Oversized()),
            _ => LoopbackServer.Reply.Ok(answer),
        });
        using var fx = new SaveFixture(boot: true);
        var address = answer == "none" ? LoopbackServer.DeadAddress : server.Url;
        var (before, after, download) = StartWith(fx, address);
        Assert.Contains(reason, download.Outcome);
        // Includes the planted CommercialBreak of 5, so a failed download does not fall back to
        // defaults either.
        Assert.Equal(before.ToJsonString(), after.ToJsonString());
        Assert.Null(HostCanvas.instance?.Top);
        Assert.True(fx.LogLines.Count(l => l.StartsWith("info: Remote settings settings.txt:")) == 1, why);
    }

    /// <summary>
    /// A missing and an empty setting give the same reason. The rest break the rule on addresses:
    /// plain http to another machine, a scheme other than http or https, and a base that brings its
    /// own query.
    /// </summary>
    [Theory]
    [InlineData(null, "no settings server is configured")]
    [InlineData("", "no settings server is configured")]
    [InlineData("http://example.com/", "not https (or http to this machine)")]
    [InlineData("ftp://127.0.0.1/", "not https (or http to this machine)")]
    [InlineData("https://example.com/?a=b", "not https (or http to this machine)")]
    public void WithoutAnAllowedBaseAddressNothingIsAsked(string? server, string reason)
    {
        using var fx = new SaveFixture(boot: true);
        var (before, after, download) = StartWith(fx, server);
        // No address is recorded, because the base is refused before one is built.
        Assert.Null(download.Address);
        Assert.Contains(reason, download.Outcome);
        Assert.Equal(before.ToJsonString(), after.ToJsonString());
    }

    /// <summary>
    /// The names cover a path leading upwards, an upper-case letter, a space and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../admin")]
    [InlineData("Tenpin")]
    [InlineData("ten pin")]
    [InlineData("")]
    public void AGameFolderThatIsNotAPlainNameAsksNothing(string folder)
    {
        // The server would answer with a valid file, so an unchanged store can only come from the
        // refusal of the folder name.
        using var server = SettingsServer(_ => LoopbackServer.Reply.Ok(Signed("{\"CommercialBreak\":6}")));
        using var fx = new SaveFixture(boot: true);
        // Written before StartWith, whose restart is what brings it into effect.
        fx.Configure(SettingsDownload.FOLDER_SETTING, folder);
        var (before, after, download) = StartWith(fx, server.Url);
        Assert.Empty(server.Requests);
        Assert.Contains("not a plain lower-case name", download.Outcome);
        Assert.Equal(before.ToJsonString(), after.ToJsonString());
    }
}
