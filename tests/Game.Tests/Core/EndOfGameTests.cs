/*
 * Bowls whole games through LaneFixture and checks what remains: the stored best for an alley, the
 * count of perfect games, the scores given to the menu, and the state of pins and turns. Bests and
 * settings that must exist beforehand are written in the beforeLoad callback, and results are read
 * back through SaveLoadManager.instance. The pass-and-play test goes one step further, closing the
 * lane and booting a second host on the same data directory to see what was really saved.
 */
namespace Tenpin.Tests;

/// <summary>What the end of a game hands over and keeps.</summary>
public class EndOfGameTests
{
    /// <summary>
    /// A strike in the last frame earns two bonus balls, so a perfect game takes frames + 2 balls:
    /// 12 for ten frames, 5 for three.
    /// </summary>
    private static int[] Strikes(int frames) => Enumerable.Repeat(10, frames + 2).ToArray();

    /// <summary>
    /// The first two rows bowl the same twelve strikes, so only the bumpers can account for the
    /// different outcome. The shorter games are perfect too, yet must leave both records at zero.
    /// </summary>
    public static TheoryData<string, int, bool, int, int, int> Endings => new()
    {
        // name, frames, bumpers on, stored best before, best after, perfect games after
        { "perfect ten frames", 10, false, 0, 300, 1 },
        { "perfect ten frames, bumpers on", 10, true, 0, 0, 0 },
        { "perfect three frames", 3, false, 0, 0, 0 },
        { "perfect five frames", 5, false, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void OnlyAGameThatCountsKeepsAHighScoreOrAPerfectGame(string name, int frames, bool bumpersOn, int bestBefore, int bestAfter, int perfectAfter)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var lane = new LaneFixture(1, frames, beforeLoad: l =>
        {
            if (bumpersOn) PlayerPrefs.SetInt(Constants.BUMPERS_ON, 1);
            SaveLoadManager.instance.SetHighScore(bestBefore, Environment.THEME.STANDARD);
        });
        // Eligibility is already settled when the fixture returns, before a ball is bowled, which
        // is why the bumper setting has to be written in beforeLoad.
        Assert.Equal(frames == 10 && !bumpersOn, lane.Menu._eligibleForLeaderboards);
        lane.BowlGame(new[] { Strikes(frames) });

        var progress = SaveLoadManager.instance;
        Assert.Equal(bestAfter, progress.GetHighScore(Environment.THEME.STANDARD));
        Assert.Equal(perfectAfter, progress.GetNumPerfectGames(Environment.THEME.STANDARD));
        // the final score and the best stored before the game reach the game-over view either way
        Assert.Equal(30 * frames, lane.Menu.GetGameScore());
        Assert.Equal(bestBefore, lane.Menu.GetGameHighScore());
        Assert.False(lane.Hud.IsGameHudShown());
    }

    [Fact]
    public void BumpersSwitchedOnDuringTheGameStopTheScoreBeingKept()
    {
        using var lane = new LaneFixture(1, 10);
        lane.Bowl(10);
        // The flag is dropped after one counted strike. Skip(1) leaves eleven of the twelve, so
        // the game still totals 300 and the empty records can't be put down to a lower score.
        lane.Menu._eligibleForLeaderboards = false;
        lane.BowlGame(new[] { Strikes(10).Skip(1).ToArray() });
        Assert.Equal(300, lane.Menu.GetGameScore());
        Assert.Equal(0, SaveLoadManager.instance.GetHighScore(Environment.THEME.STANDARD));
        Assert.Equal(0, SaveLoadManager.instance.GetNumPerfectGames(Environment.THEME.STANDARD));
    }

    [Theory]
    [InlineData(150, 120, 150)]   // a better game replaces the best
    [InlineData(150, 150, 150)]   // an equal one leaves it
    [InlineData(150, 200, 200)]   // a worse one leaves it
    public void TheBestIsKeptPerAlleyAndOnlyReplacedByABetterGame(int score, int bestBefore, int bestAfter)
    {
        using var lane = new LaneFixture(1, 10, beforeLoad: l =>
        {
            // Choosing the theme before loading makes the game belong to this alley; the standard
            // alley's best staying at 0 then shows that bests are kept apart.
            l.Loader.currentTheme = Environment.THEME.PIRATE;
            SaveLoadManager.instance.SetHighScore(bestBefore, Environment.THEME.PIRATE);
        });
        // The score column does not drive the throws, so this ties it to the fixed balls below.
        Assert.Equal(150, score);
        // Twenty-one fives make ten spares of 10 + 5 each, hence 150; the last ball is the final
        // spare's bonus.
        lane.BowlGame(new[] { Enumerable.Repeat(5, 21).ToArray() });
        Assert.Equal(bestAfter, SaveLoadManager.instance.GetHighScore(Environment.THEME.PIRATE));
        Assert.Equal(0, SaveLoadManager.instance.GetHighScore(Environment.THEME.STANDARD));
        Assert.Equal(bestBefore, lane.Menu.GetGameHighScore());
    }

    [Fact]
    public void AfterTheLastBallThePinsStandAgainAndNoFurtherTurnOrShotFollows()
    {
        using var lane = new LaneFixture(1, 3);
        int nextTurns = 0;
        lane.Game.NextTurn += (_, _) => nextTurns++;
        lane.BowlGame(new[] { new[] { 1, 1, 1, 1, 1, 1 } });
        int shots = lane.NextShots;
        // Three frames with one bowler have two changes of turn, 1 to 2 and 2 to 3. The counts are
        // taken before the host runs on, so a late event after the last ball would show as a
        // difference.
        Assert.Equal(2, nextTurns);
        lane.Host.Run(10);
        Assert.Equal(shots, lane.NextShots);
        Assert.Equal(2, nextTurns);
        Assert.Equal(1, lane.EndOfGames);
        Assert.Equal(10, lane.Pins.GetNumStandingPins());
        Assert.True(lane.Mode.isEndOfGame);
    }

    public static TheoryData<string, int[], int, int> PassAndPlayRecords => new()
    {
        // bowler 1's balls (bowler 2 bowls fives) → the best and the perfect games the next run reads
        { "a perfect game", Strikes(10), 300, 1 },
        { "a first best", Enumerable.Repeat(5, 21).ToArray(), 150, 0 },
        { "nothing kept", Enumerable.Repeat(0, 20).ToArray(), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PassAndPlayRecords))]
    public void WhatAPassAndPlayGameKeepsForBowlerOneIsSavedForTheNextRun(string name, int[] bowlerOne, int best, int perfect)
    {
        _ = name;
        // A fresh directory means no earlier save can supply the expected values. The finally
        // block removes it even when an assertion fails, after the hosts declared inside the try
        // have been disposed.
        var dir = Directory.CreateTempSubdirectory("tenpin-records-").FullName;
        try
        {
            var save = Path.Combine(dir, SaveLoad.saveLoadFilename);
            DateTime? written;
            // The block form disposes the first lane before the second host boots on the same
            // directory.
            using (var lane = new LaneFixture(2, 10, dataDir: dir))
            {
                // Taken after loading, so that a write made by loading is not mistaken for one
                // made by the game. Null stands for no file, and comparing it later also catches a
                // file that newly appears.
                written = File.Exists(save) ? File.GetLastWriteTimeUtc(save) : null;
                lane.BowlGame(new[] { bowlerOne, Enumerable.Repeat(5, 21).ToArray() });
                Assert.Equal(best, SaveLoadManager.instance.GetHighScore(Environment.THEME.STANDARD));
                // a game that kept nothing writes nothing, as pass-and-play games never did
                if (best == 0) Assert.Equal(written, File.Exists(save) ? File.GetLastWriteTimeUtc(save) : null);
            }

            using var next = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDir = dir });
            Program.AddModules(next.Runtime, new InputModule(null, next.Runtime));
            Program.Boot(next.Runtime);
            // Fetched again after Boot, so the values come from the new run and not from the
            // manager used during the game.
            var progress = SaveLoadManager.instance;
            Assert.Equal(best, progress.GetHighScore(Environment.THEME.STANDARD));
            Assert.Equal(perfect, progress.GetNumPerfectGames(Environment.THEME.STANDARD));
            // a pass-and-play game still counts no game played
            Assert.Equal(0, progress.GetGamesPlayed());
        }
        finally { Directory.Delete(dir, true); }
    }
}
