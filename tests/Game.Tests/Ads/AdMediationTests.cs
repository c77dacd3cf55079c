/*
 * Boots a simulated ad set-up for a case and drives it through ShowAd. Start writes a row's lists
 * into PlayerPrefs and sets the fills before the boot, then asks for the loads a game would ask
 * for, so the theory begins with settled sources. The theory overwrites the rotation index, calls
 * ShowAd once and compares the screen, the new index, the answer and the HUD with the row. The two
 * facts cover a show that fails after a good load, and the lists present after a start.
 * Preferences and fills must go in first, since the boot itself already loads the rewarded ad.
 */
using static Tenpin.Ads.AdMediation;

namespace Tenpin.Tests;

/// <summary>
/// The mediation on the simulated network: for a placement, its lists and the state of every network
/// source, which source shows (a network ad, the in-house interstitial or the fallback alert), where the
/// rotation ends, whether play goes on after a commercial break, and what ShowAd answers.
/// </summary>
public class AdMediationTests
{
    /// <summary>
    /// Start is the rotation index put in before ShowAd, Index the one expected after it. Result is
    /// false in the rows that end in the alert and true where an ad shows. Continued is true only
    /// where a commercial break ends in the alert, so that the game has to go on without an ad.
    /// </summary>
    public sealed record Row(string Why, LOCATION At, string Main, string? Waterfall, AdFill Fill, int Start,
                             string Shown, int Index, bool Result, bool Continued = false)
    {
        /// <summary>
        /// The reason stands as the case's name in the test output, in place of the record's
        /// generated listing of its members.
        /// </summary>
        public override string ToString() => Why;
    }

    private const string InHouse = "in-house";
    private const string Alert = "alert";

    /// <summary>
    /// The index moves one place per try, waterfall tries included, and wraps on the main list's
    /// length. Three main and two waterfall entries with nothing ready make five tries from index
    /// 1: (1 + 5) % 3 = 0. With two entries from index 0, a ready interstitial takes one try and
    /// leaves 1; if it is not ready, the in-house entry takes the second try and 2 % 2 leaves 0.
    /// </summary>
    public static TheoryData<Row> Rows() => new()
    {
        new("the worked example, nothing ready", LOCATION.GAMEOVER, "ADMOB_INTERSTITIAL,OSTREL", null, AdFill.NoFill, 0, InHouse, 0, true),
        new("the worked example, the interstitial ready", LOCATION.GAMEOVER, "ADMOB_INTERSTITIAL,OSTREL", null, AdFill.Fill, 0, Admob.INTERSTITIAL_GAMEOVER_ADUNIT, 1, true),
        new("the next request starts where the last left off", LOCATION.GAMEOVER, "ADMOB_INTERSTITIAL,OSTREL", null, AdFill.Fill, 1, InHouse, 0, true),
        new("three and two entries, nothing ready: five tries", LOCATION.FREEGOLD, "ADMOB_INTERSTITIAL,ADMOB_COMMERCIAL_BREAK,ADMOB_REWARDED_VIDEO",
            "ADMOB_COMMERCIAL_BREAK_FRAMES5,ADMOB_INTERSTITIAL", AdFill.NoFill, 1, Alert, (1 + 5) % 3, false),
        new("the waterfall serves once the main list showed nothing", LOCATION.FREEGOLD, "ADMOB_INTERSTITIAL", "ADMOB_REWARDED_VIDEO", AdFill.Fill, 0,
            Admob.REWARDED_ADUNIT, 0, true),
        new("an unknown name is the in-house ad", LOCATION.MIDGAME, "SOMETHING_ELSE,ADMOB_INTERSTITIAL", null, AdFill.Fill, 0, InHouse, 1, true),
        new("names are matched exactly", LOCATION.MIDGAME, "admob_interstitial", null, AdFill.Fill, 0, InHouse, 0, true),
        new("an empty list value is one in-house entry", LOCATION.STARTUP, "", null, AdFill.Fill, 0, InHouse, 0, true),
        new("duplicates are separate tries", LOCATION.GAMEOVER, "ADMOB_INTERSTITIAL,ADMOB_INTERSTITIAL", null, AdFill.NoFill, 0, InHouse, 0, true),
        new("the free-gold video not ready", LOCATION.FREEGOLD, "ADMOB_REWARDED_VIDEO", null, AdFill.NoFill, 0, Alert, 0, false),
        new("an interstitial is never ready for free gold", LOCATION.FREEGOLD, "ADMOB_INTERSTITIAL", null, AdFill.Fill, 0, Alert, 0, false),
        new("a commercial break with nothing ready goes on with the game", LOCATION.COMMERCIAL_BREAK, "ADMOB_COMMERCIAL_BREAK", null, AdFill.NoFill, 0,
            Alert, 0, false, Continued: true),
        new("a failed load is no better than no fill", LOCATION.COMMERCIAL_BREAK_FRAMES5, "ADMOB_COMMERCIAL_BREAK_FRAMES5", null, AdFill.LoadError, 0,
            Alert, 0, false, Continued: true),
        new("the five-frame break ready", LOCATION.COMMERCIAL_BREAK_FRAMES5, "ADMOB_COMMERCIAL_BREAK_FRAMES5", null, AdFill.Fill, 0,
            Admob.COMMERCIALBREAKFRAMES5_ADUNIT, 0, true),
        new("the other break's ad does not serve", LOCATION.COMMERCIAL_BREAK, "ADMOB_COMMERCIAL_BREAK_FRAMES5", null, AdFill.NoFill, 0,
            Alert, 0, false, Continued: true),
        new("a commercial break served in-house", LOCATION.COMMERCIAL_BREAK, "OSTREL", null, AdFill.Fill, 0, InHouse, 0, true),
    };

    /// <summary>The start with the row's lists stored, every network ad of the game loaded as the row's fill allows.</summary>
    private static AdFixture Start(Row row)
    {
        var fx = new AdFixture(
            prefs: () =>
            {
                // A list is stored under the placement's own name, its waterfall under that name
                // plus the suffix. A null waterfall leaves the key absent, which is a different
                // case from storing an empty string.
                PlayerPrefs.SetString(row.At.ToString(), row.Main);
                if (row.Waterfall is not null) PlayerPrefs.SetString(row.At + WATERFALL_SUFFIX, row.Waterfall);
            },
            beforeBoot: f =>
            {
                // The fills are set before the boot because the rewarded ad is not asked for
                // below: its load comes from the boot and would otherwise be answered without the
                // row's fill.
                foreach (var unit in new[] { Admob.INTERSTITIAL_GAMEOVER_ADUNIT, Admob.INTERSTITIAL_MIDGAME_ADUNIT, Admob.INTERSTITIAL_STARTUP_ADUNIT,
                                             Admob.REWARDED_ADUNIT, Admob.COMMERCIALBREAK_ADUNIT, Admob.COMMERCIALBREAKFRAMES5_ADUNIT })
                    f.Network.SetFill(unit, row.Fill);
            });
        fx.Ready();
        // what a game asks for when it is made
        fx.Admob.RequestInterstitial(LOCATION.GAMEOVER);
        fx.Admob.RequestInterstitial(LOCATION.MIDGAME);
        fx.Admob.RequestInterstitial(LOCATION.STARTUP);
        fx.Admob.RequestCommercialBreak();
        fx.Admob.RequestCommercialBreakFrames5();
        fx.Settle();
        return fx;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachPlacementShowsTheFirstReadySourceOfItsRotationThenItsWaterfallThenItsFallback(Row row)
    {
        using var fx = Start(row);
        var hud = fx.Runtime.Build(() =>
        {
            GameHudBuilder.Build(new SceneObject(Constants.SCENE_GAME_ASSETS));
            return new GameHudController();
        });
        // the HUD panel lays itself out in its first frame
        fx.Step(1);
        // Both parts of the HUD start hidden, so a row that expects Continued can pass only if the
        // ad flow brought them back.
        hud.ShowGameHud(false, false);
        hud.HideFrameCallouts();
        // Set after the boot, directly in the live rotation, so the row decides which entry is
        // tried first.
        fx.Mediation.finalMediation[row.At].index = row.Start;

        bool result = fx.Mediation.ShowAd(row.At);
        // Read before any frame passes, while the in-house ad and the alert are looked for only
        // after three frames, as the in-house picture needs a frame to load. A network ad takes
        // precedence in the result; "nothing" matches no row and so fails with a readable value.
        var network = fx.Network.Showing?.AdUnitId;
        fx.Step(3);
        string shown = network ?? (fx.InHouse.IsVisible() ? InHouse : fx.Alert?.title == NO_VIDEO_TITLE ? Alert : "nothing");

        Assert.Equal(row.Shown, shown);
        Assert.Equal(row.Index, fx.Mediation.finalMediation[row.At].index);
        Assert.Equal(row.Result, result);
        Assert.Equal(row.Continued, hud.IsGameHudShown());
        Assert.Equal(row.Continued, hud.AreFrameCalloutsVisible());
        if (shown == Alert) Assert.Contains(NO_VIDEO_TEXT, fx.Alert!.Texts);
        else Assert.Null(fx.Alert);
        hud.Teardown();
    }

    [Fact]
    public void AnAdThatFailsToShowEndsAsACloseWithoutRewardSoTheEndScreensGoOn()
    {
        // Start reads only the placement, the lists and the fill, so the other values of this row
        // have no effect. With ShowError the load still succeeds and only the show fails, which
        // the next assertion on the loaded state confirms.
        var row = new Row("", LOCATION.GAMEOVER, "ADMOB_INTERSTITIAL", null, AdFill.ShowError, 0, "", 0, true);
        using var fx = Start(row);
        Assert.True(fx.Admob.InterstitialGameOverIsLoaded());
        // Taken after the loads made by Start, so the later loads + 1 means exactly one new
        // request caused by the failed show.
        int loads = fx.Network.LoadCount(Admob.INTERSTITIAL_GAMEOVER_ADUNIT);

        Assert.True(fx.Mediation.ShowAd(LOCATION.GAMEOVER));
        Assert.Null(fx.Network.Showing);
        fx.Step(2);
        // handled as the close: asked again, nothing waits and the sound was never stopped
        Assert.False(fx.Admob.IsShowPending());
        Assert.Equal(loads + 1, fx.Network.LoadCount(Admob.INTERSTITIAL_GAMEOVER_ADUNIT));
        Assert.False(AudioListener.pause);
        Assert.Contains(fx.Infos, l => l.Contains("could not be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDefaultsFillOnlyTheMissingMainListsAndAStoredListIsKept()
    {
        using var fx = new AdFixture(prefs: () => PlayerPrefs.SetString("GAMEOVER", "OSTREL,ADMOB_INTERSTITIAL"));
        fx.Step();
        var expected = new Dictionary<string, string>
        {
            ["STARTUP"] = "OSTREL", ["GAMEOVER"] = "OSTREL,ADMOB_INTERSTITIAL", ["FREEGOLD"] = "ADMOB_REWARDED_VIDEO",
            ["COMMERCIAL_BREAK"] = "ADMOB_COMMERCIAL_BREAK", ["MIDGAME"] = "ADMOB_INTERSTITIAL", ["COMMERCIAL_BREAK_FRAMES5"] = "ADMOB_COMMERCIAL_BREAK_FRAMES5",
        };
        // The "(missing)" default makes an unwritten key fail visibly. The waterfall keys must
        // stay absent: defaults are written for main lists only.
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, PlayerPrefs.GetString(key, "(missing)"));
            Assert.False(PlayerPrefs.HasKey(key + WATERFALL_SUFFIX));
        }
        // The parsed networks keep the order of the stored text, and an absent waterfall key gives
        // null, not an empty array.
        Assert.Equal(new[] { NETWORK.OSTREL, NETWORK.ADMOB_INTERSTITIAL }, fx.Mediation.finalMediation[LOCATION.GAMEOVER].networks);
        Assert.Null(fx.Mediation.finalMediation[LOCATION.GAMEOVER].waterfallNetworks);
    }
}
