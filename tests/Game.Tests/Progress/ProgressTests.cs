/*
 * Exercises the player's progress beyond plain saving: unlock lists, the bounds of gold, use
 * without a loaded save, replacement by a cloud copy, and saved player names. Tests that touch
 * files use a SaveFixture and restart the game to see what really reached the disk; the others
 * work on a SaveLoadManager in memory. SaveLoadManager holds the values, while SaveLoad is asked
 * directly for the stored text. One more test calls the analytics before and after its Init.
 */
using THEME = Tenpin.Alleys.Environment.THEME;

namespace Tenpin.Tests;

public class ProgressTests
{
    [Fact]
    public void UnlockedListsKeepOneEntryPerIdAndSaveWithoutEmptyIdsOrTrailingComma()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();                          // the default document's empty list gives one empty entry
        Assert.False(m.UnlockedBall("BallA"));
        // A is added twice and B is taken out again, so the list ends as A, C. Locking an id that
        // is not in the list changes nothing.
        m.UnlockBall("BallA");
        m.UnlockBall("BallB");
        m.UnlockBall("BallA");
        m.UnlockBall("BallC");
        m.LockBall("BallB");
        m.LockBall("NotThere");
        Assert.True(m.UnlockedBall("BallA"));
        Assert.False(m.UnlockedBall("BallB"));
        m.SaveData();
        Assert.Contains("<UnlockedBalls hash=", SaveFixture.Plain(fx.SavePath));
        Assert.Equal("BallA,BallC", SaveLoad.GetNodeValue(SaveLoadManager.UNLOCKED_BALLS, true));
        Assert.Equal("", SaveLoad.GetNodeValue(SaveLoadManager.UNLOCKED_PINS, true));
        // Exactly two entries after the restart: the empty one from the default document was not
        // saved along.
        Assert.Equal(["BallA", "BallC"], fx.Restart().unlockedBalls!);
    }

    /// <summary>
    /// Start, amount set, amount added, result; a null skips that step. The fourth row starts 10
    /// below the largest long and adds 50, which must stop at the largest value and not wrap to a
    /// negative one.
    /// </summary>
    [Theory]
    [InlineData(40L, -10L, null, 0L)]                                  // set below zero
    [InlineData(40L, null, -100L, 0L)]                                 // more taken than there is
    [InlineData(40L, null, 50L, 90L)]
    [InlineData(long.MaxValue - 10, null, 50L, long.MaxValue)]          // a reward at the top does not wrap
    [InlineData(long.MaxValue, null, long.MaxValue, long.MaxValue)]
    public void GoldStaysBetweenZeroAndTheLargestAmount(long start, long? set, long? add, long expected)
    {
        // A new holder without any loaded document is enough, because the bounds belong to the
        // holder itself.
        var m = new SaveLoadManager { currency = start };
        if (set is long s) m.currency = s;
        if (add is long a) m.AddCurrency(a);
        Assert.Equal(expected, m.currency);
    }

    [Fact]
    public void ProgressCallsAreSafeBeforeAnyLoadAndAfterDestroy()
    {
        using var host = new HeadlessHost(1);
        var m = SaveLoadManager.instance;
        m.Destroy();
        // Nothing was loaded and the holder is already destroyed, yet reads give zero and the
        // counters below still work on the old object.
        Assert.Equal(0, m.GetHighScore(THEME.CANDY));
        m.PerfectGame(THEME.CANDY);
        m.AddGamesPlayed();
        Assert.Equal(1, m.GetNumPerfectGames(THEME.CANDY));
        Assert.Equal(1, m.GetGamesPlayed());
        Assert.False(m.UnlockedPin("x"));
        Assert.NotSame(m, SaveLoadManager.instance);      // destroyed: the next use makes a new holder
    }

    /// <summary>
    /// An encrypted save document without digests and with only three values, so that a test can
    /// see what becomes of the values it lacks.
    /// </summary>
    private static string CloudCopy(long gold, string ball) => DecryptEncrypt.Encrypt(
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?><Data><Currency>{gold}</Currency><CurrentBall>{ball}</CurrentBall><GamesPlayed>40</GamesPlayed></Data>",
        SaveFixture.Key);

    [Fact]
    public void CloudCopyReplacesTheLocalSaveAtOnce()
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        m.currency = 10;
        m.SetHighScore(200, THEME.STANDARD);
        m.SaveData();

        var copy = CloudCopy(4242, "BallCloud");
        // There is no SaveData after this call: the assertions on the file show that loading a
        // cloud copy writes it as well.
        m.CloudLoadData(copy);
        Assert.Equal(4242, m.currency);
        Assert.Equal("BallCloud", m.currentBall);
        Assert.Equal(40, m.GetGamesPlayed());
        // The local score was 200 and the copy has none, so 0 shows that the two are not merged.
        Assert.Equal(0, m.GetHighScore(THEME.STANDARD));    // the copy always wins
        // The file holds the copy's own text, not a new encryption of it. The trim removes a byte
        // order mark should the read leave one.
        Assert.Equal(copy, File.ReadAllText(fx.SavePath).TrimStart('\uFEFF'));
        Assert.Equal(4242, fx.Restart().currency);
    }

    /// <summary>
    /// The prefix "encrypted:" marks text that the test encrypts with the right key first. Those
    /// rows get past decryption and fail later, as bad XML or as a document with the wrong root.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a cloud copy")]
    [InlineData("encrypted:this is no XML")]
    [InlineData("encrypted:<Settings />")]
    public void UnreadableCloudCopyChangesNothing(string? copy)
    {
        using var fx = new SaveFixture();
        var m = SaveLoadManager.instance;
        m.LoadData();
        m.currency = 10;
        m.SaveData();
        // Compared byte for byte afterwards, so even rewriting the same values in another form
        // would fail.
        var before = File.ReadAllBytes(fx.SavePath);
        if (copy is not null && copy.StartsWith("encrypted:"))
            copy = DecryptEncrypt.Encrypt(copy["encrypted:".Length..], SaveFixture.Key);

        m.CloudLoadData(copy);
        Assert.Equal(10, m.currency);
        Assert.Equal(before, File.ReadAllBytes(fx.SavePath));
    }

    [Fact]
    public void SavedPlayersAreReadFromTheDocument()
    {
        using var fx = new SaveFixture();
        File.WriteAllBytes(fx.SavePath, SaveFixture.FileBytes(
            "<Data><Currency>0</Currency><GamesPlayed>0</GamesPlayed><SavedPlayers lastused=\"p2\"><p1 playername=\"Ann\" /><p2 playername=\"Bo\" /></SavedPlayers></Data>"));
        var m = fx.Restart();
        m.LoadPlayerData();
        Assert.Equal("p2", m.currentPlayer);
        // The keys are the element names, in document order.
        Assert.Equal(["p1", "p2"], m.savedPlayers!.Keys);
        // the names carry no digest, so they read as empty
        Assert.Equal("", m.LoadPlayer("p1")!.playerName);
        Assert.Null(m.LoadPlayer("p3"));
    }

    /// <summary>
    /// Most calls have no result to compare; the test passes when none of them throws, whether
    /// before or after Init.
    /// </summary>
    [Fact]
    public void AnalyticsCallsDoNothingBeforeOrAfterInit()
    {
        Analytics.TrackScreen("Loading");
        Analytics.LogEventCustom("level_start_TEN_PIN_1_10");
        Analytics.Init();
        Analytics.LogEventEarnVirtualCurrency("Gold", 50);
        Analytics.LogEventSpendVirtualCurrency("Ball_1", "Gold", 500);
        Analytics.LogEventPostScore("TEN_PIN", 180, 10);
        Analytics.LogEventCustom("App Tracking Transparency", "Authorization", "accept");
        Assert.Equal("num_frames", Analytics.NUM_FRAMES);
        Assert.Equal("num_players", Analytics.NUM_PLAYERS);
    }
}
