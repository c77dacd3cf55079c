
/*
 * Plays bowling games through LaneFixture and checks what the score sheet, game mode, HUD and pin
 * setter report. Each test builds its own fixture, feeds it pin counts ball by ball and then reads
 * the records the fixture gathered from the game's events. Larger scenarios are kept as theory
 * data, built with the small array helpers at the top. Indexing differs between the sources:
 * FrameMarks and the Totals keys count bowlers and frames from 0, while GetScore, GetFrameData and
 * BallAt count from 1.
 */
namespace Tenpin.Tests;

/// <summary>Whole games bowled ball by ball through the game root and the ten-pin rules.</summary>
public class TenPinGameTests
{
    /// <summary>
    /// One scripted game for a single bowler. Balls lists the pins per ball in order, and Marks and
    /// Totals need an entry for each frame because the test indexes both by frame. A mark string
    /// holds three boxes split by bars: a strike before the last frame sits in the second box
    /// ("|X|"), while the last frame fills its boxes from the left ("X|7|2"). Totals are running
    /// totals, not single frame scores.
    /// </summary>
    public sealed record GameCase(string Name, int Frames, int[] Balls, string[] Marks, int[] Totals, bool ZerosInGutter = false)
    {
        /// <summary>
        /// The record's generated text would print the arrays as type names, so the name is
        /// returned to keep test cases readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Repeats the whole group, not each number: Repeat(9, 3, 4) gives 18 balls, 3, 4, 3, 4 and so
    /// on.
    /// </summary>
    private static int[] Repeat(int times, params int[] balls) => Enumerable.Range(0, times).SelectMany(_ => balls).ToArray();
    private static T[] Concat<T>(params T[][] parts) => parts.SelectMany(p => p).ToArray();
    private static string[] RepeatMarks(int times, string marks) => Enumerable.Repeat(marks, times).ToArray();
    private static int[] Running(params int[] frameScores)
    {
        var r = new int[frameScores.Length];
        // The assignment adds to t first and then stores it, so 15, 5, 0 becomes 15, 20, 20.
        for (int i = 0, t = 0; i < r.Length; i++) r[i] = t += frameScores[i];
        return r;
    }

    // nine frames of 3 and 4 (63) before each tenth frame below
    private static readonly int[] NineOpen = Repeat(9, 3, 4);
    private static readonly string[] NineOpenMarks = RepeatMarks(9, "3|4|");
    /// <summary>
    /// Nine frames of 7 come to 63, so a tenth frame worth 30 ends the game on 93.
    /// </summary>
    private static int[] NineOpenThen(int tenth) => Running(Concat(Enumerable.Repeat(7, 9).ToArray(), new[] { tenth }));

    /// <summary>
    /// Frame scores include the bonus from later balls. In the case with strikes in 9 and 10, the
    /// ninth scores 10 + 10 + 7 = 27 and the tenth 10 + 7 + 2 = 19, for 56 + 46 = 102. The short
    /// games show that the last frame gets its bonus balls whatever the game's length: three frames
    /// give 20, 20 and 10 + 10 + 5 = 25, a total of 65.
    /// </summary>
    public static TheoryData<GameCase> Games => new()
    {
        new("perfect game", 10, Repeat(12, 10),
            Concat(RepeatMarks(9, "|X|"), new[] { "X|X|X" }), Enumerable.Range(1, 10).Select(i => 30 * i).ToArray()),
        new("all spares and a final 5", 10, Concat(Repeat(10, 5, 5), new[] { 5 }),
            Concat(RepeatMarks(9, "5|/|"), new[] { "5|/|5" }), Enumerable.Range(1, 10).Select(i => 15 * i).ToArray()),
        new("gutter game", 10, Repeat(10, 0, 0), RepeatMarks(10, "-|-|"), new int[10], ZerosInGutter: true),
        new("9 and 1 then 5", 10, Concat(new[] { 9, 1, 5, 0 }, Repeat(8, 0, 0)),
            Concat(new[] { "9|/|", "5|-|" }, RepeatMarks(8, "-|-|")), Running(15, 5, 0, 0, 0, 0, 0, 0, 0, 0)),
        new("strike then 3 and 4", 10, Concat(new[] { 10, 3, 4 }, Repeat(8, 0, 0)),
            Concat(new[] { "|X|", "3|4|" }, RepeatMarks(8, "-|-|")), Running(17, 7, 0, 0, 0, 0, 0, 0, 0, 0)),
        new("tenth XXX", 10, Concat(NineOpen, new[] { 10, 10, 10 }), Concat(NineOpenMarks, new[] { "X|X|X" }), NineOpenThen(30)),
        new("tenth XX7", 10, Concat(NineOpen, new[] { 10, 10, 7 }), Concat(NineOpenMarks, new[] { "X|X|7" }), NineOpenThen(27)),
        new("tenth X7/", 10, Concat(NineOpen, new[] { 10, 7, 3 }), Concat(NineOpenMarks, new[] { "X|7|/" }), NineOpenThen(20)),
        new("tenth X72", 10, Concat(NineOpen, new[] { 10, 7, 2 }), Concat(NineOpenMarks, new[] { "X|7|2" }), NineOpenThen(19)),
        new("tenth 7/X", 10, Concat(NineOpen, new[] { 7, 3, 10 }), Concat(NineOpenMarks, new[] { "7|/|X" }), NineOpenThen(20)),
        new("tenth 7/5", 10, Concat(NineOpen, new[] { 7, 3, 5 }), Concat(NineOpenMarks, new[] { "7|/|5" }), NineOpenThen(15)),
        new("open tenth", 10, Concat(NineOpen, new[] { 7, 2 }), Concat(NineOpenMarks, new[] { "7|2|" }), NineOpenThen(9)),
        new("strikes in 9 and 10 then 7 and 2", 10, Concat(Repeat(8, 3, 4), new[] { 10, 10, 7, 2 }),
            Concat(RepeatMarks(8, "3|4|"), new[] { "|X|", "X|7|2" }), Running(7, 7, 7, 7, 7, 7, 7, 7, 27, 19)),
        new("three frames", 3, new[] { 10, 7, 3, 10, 10, 5 }, new[] { "|X|", "7|/|", "X|X|5" }, Running(20, 20, 25)),
        new("five frames", 5, new[] { 9, 0, 0, 9, 10, 5, 5, 7, 2 }, new[] { "9|-|", "-|9|", "|X|", "5|/|", "7|2|" }, Running(9, 9, 20, 17, 9)),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AGameIsScoredBoxByBoxFrameByFrameAndInTotal(GameCase c)
    {
        using var lane = new LaneFixture(1, c.Frames);
        lane.BowlGame(new[] { c.Balls }, c.ZerosInGutter);

        // The game must use up exactly the scripted balls, so ending a ball early or asking for
        // one more both fail.
        Assert.Equal(c.Balls.Length, lane.BallsBowled.Count);
        Assert.Equal(1, lane.EndOfGames);
        for (int f = 0; f < c.Frames; f++)
        {
            Assert.Equal(c.Marks[f], lane.FrameMarks(0, f));
            Assert.Equal(c.Totals[f], lane.Totals[(0, f)].total);
            // The same total is read twice, from the reported event and from the sheet, whose
            // bowler and frame numbers start at 1.
            Assert.Equal(c.Totals[f], lane.Sheet.GetScore(1, f + 1));
        }
        // The menu's final score has to agree with the last running total.
        Assert.Equal(c.Totals[^1], lane.Menu.GetGameScore());
        // no total is reported for the bonus records
        Assert.DoesNotContain(lane.Totals.Keys, k => k.frame >= c.Frames);
    }

    [Fact]
    public void APerfectGameCountsEveryStrikeInARowAndReportsThreeHundredOnTheTwelfthBall()
    {
        using var lane = new LaneFixture(1, 10);
        lane.BowlGame(new[] { Enumerable.Repeat(10, 12).ToArray() });

        // The run length is reported on each strike and keeps growing through the two bonus balls,
        // giving 1 to 12 without a restart.
        Assert.Equal(Enumerable.Range(1, 12), lane.StrikeRuns);
        Assert.Equal((300, 12), lane.Totals[(0, 9)]);
        // the last two strikes belong to the bonus records, frames 11 and 12
        Assert.Equal(new BallAt(1, 11, 1), lane.BallsBowled[10]);
        // Each bonus strike opens a record of its own, so the shot number is 1 both times.
        Assert.Equal(new BallAt(1, 12, 1), lane.BallsBowled[11]);
    }

    [Fact]
    public void TotalsAreReportedAsSoonAsTheBallsTheyNeedAreKnownOldestFirst()
    {
        using var lane = new LaneFixture(1, 10);
        var order = new List<(int frame, int total)>();
        // Subscribed before the first ball so no report is missed; the list keeps the order of
        // arrival, with frames counted from 0.
        lane.Sheet.ScoreUpdate += (_, e) => order.Add((e.Value2, e.Value3));

        lane.Bowl(9);
        lane.Bowl(1);
        // The first frame is a spare and cannot be totalled until one more ball is known.
        Assert.Empty(order);
        lane.Bowl(5);
        // The spare takes the 5 as its bonus: 10 + 5 = 15.
        Assert.Equal(new[] { (0, 15) }, order);
        lane.Bowl(0);
        lane.Bowl(10);
        lane.Bowl(3);
        // The 0 closes the second frame at 15 + 5 = 20. The strike after it has only one of its
        // two bonus balls, so nothing new is reported.
        Assert.Equal(new[] { (0, 15), (1, 20) }, order);
        lane.Bowl(4);
        // The 4 settles two frames at once: the strike is worth 10 + 3 + 4 = 17, making 37, and
        // the open frame adds 7, making 44. The older frame has to be reported first.
        Assert.Equal(new[] { (0, 15), (1, 20), (2, 37), (3, 44) }, order);
    }

    [Theory]
    [InlineData(true, "GutterBall")]
    [InlineData(false, "MissPins")]
    public void ANoughtIsMarkedWithADashAndCalledAGutterBallOnlyWhenTheBallWasInAGutter(bool inGutter, string expected)
    {
        using var lane = new LaneFixture(1, 10);
        lane.Bowl(0, inGutter);
        lane.Bowl(7);
        lane.Bowl(7);
        // The noughts are placed once as a first ball and once as a second, so both positions are
        // covered.
        lane.Bowl(0, inGutter);
        Assert.Equal("-|7|", lane.FrameMarks(0, 0));
        Assert.Equal("7|-|", lane.FrameMarks(0, 1));
        // Comparing the whole list also proves that the two sevens raised no event.
        Assert.Equal(new[] { expected, expected }, lane.GameEvents);
    }

    /// <summary>
    /// Each entry holds the number of bowlers, the balls per bowler, the expected order of shots
    /// from frame 10 on, and the final scores. Twenty-one fives make ten spares of 15 plus a bonus
    /// ball, 150 in all; ten frames of 9 and 0 make 90. The bonus ball after a tenth-frame spare is
    /// recorded as frame 11, shot 1.
    /// </summary>
    public static TheoryData<int, int[][], BallAt[], int[]> Multiplayer => new()
    {
        {
            2,
            new[] { Enumerable.Repeat(10, 12).ToArray(), Enumerable.Repeat(5, 21).ToArray() },
            new BallAt[] { new(1, 10, 1), new(1, 11, 1), new(1, 12, 1), new(2, 10, 1), new(2, 10, 2), new(2, 11, 1) },
            new[] { 300, 150 }
        },
        {
            4,
            new[]
            {
                Enumerable.Repeat(10, 12).ToArray(),
                Enumerable.Repeat(5, 21).ToArray(),
                new int[20],
                Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? 9 : 0).ToArray(),
            },
            new BallAt[]
            {
                new(1, 10, 1), new(1, 11, 1), new(1, 12, 1), new(2, 10, 1), new(2, 10, 2), new(2, 11, 1),
                new(3, 10, 1), new(3, 10, 2), new(4, 10, 1), new(4, 10, 2),
            },
            new[] { 300, 150, 0, 90 }
        },
    };

    [Theory]
    [MemberData(nameof(Multiplayer))]
    public void EachBowlerFinishesTheTenthFrameAndItsBonusBallsBeforeTheNext(int players, int[][] balls, BallAt[] tenthOnwards, int[] finals)
    {
        using var lane = new LaneFixture(players, 10);
        lane.BowlGame(balls);

        // frames 1 to 9 go round the bowlers in order, then each bowler's tenth in a row
        var firstNine = lane.BallsBowled.TakeWhile(b => b.Frame < 10).ToList();
        // The sort keys are frame, bowler, then shot, so the list equals its sorted copy only if
        // play went round in that order.
        Assert.Equal(firstNine.OrderBy(b => b.Frame).ThenBy(b => b.Player).ThenBy(b => b.Shot), firstNine);
        // The first part stopped at the first ball of frame 10, so an earlier frame bowled after
        // that point would turn up here and fail the comparison.
        Assert.Equal(tenthOnwards, lane.BallsBowled.Skip(firstNine.Count));

        for (int p = 0; p < players; p++) Assert.Equal(finals[p], lane.Sheet.GetScore(p + 1, 10));
        // a total only ever moves for the bowler who is bowling
        Assert.All(lane.TotalReports, r => Assert.Equal(r.bowling, r.reportedFor + 1));
        // The game ends once for the whole group, not once per bowler.
        Assert.Equal(1, lane.EndOfGames);
        // the end of the game reports bowler 1
        Assert.Equal(300, lane.Menu.GetGameScore());
    }

    /// <summary>
    /// Balls is split by bowler, but StripAfterEachBall follows the order of play, with one entry
    /// for each ball bowled by either. An entry lists frame numbers with their marks or running
    /// total. In the first case the eighth ball gives "2:36 3:X7": 9 from frame 1 plus 10 + 10 + 7
    /// for the strike in frame 2.
    /// </summary>
    public sealed record PreviewCase(string Name, int[][] Balls, string[] StripAfterEachBall)
    {
        public override string ToString() => Name;
    }

    // Two bowlers, three frames. After each ball the strip shows the bowler and frame the score keeper
    // sends it to: the same bowler while the turn goes on, the next bowler (or bowler 1 in the next
    // frame) once it ends, and in the last frame the bowler's own last frame until its bonus balls are done.
    public static TheoryData<PreviewCase> Previews => new()
    {
        new("strike then an open bonus pair; spare and bonus",
            new[] { new[] { 7, 2, 10, 10, 7, 2 }, new[] { 10, 6, 4, 6, 4, 5 } },
            new[] { "1:7", "1:", "1:9 2:", "1:X 2:", "1:X 2:6", "1:9 2:X 3:", "1:9 2:X 3:X", "2:36 3:X7", "2:36 3:X7", "2:36 3:6", "2:36 3:/", "2:36 3:/" }),
        new("three strikes in the last frame; open last frame",
            new[] { new[] { 10, 10, 10, 10, 10 }, new[] { 0, 0, 0, 0, 3, 4 } },
            new[] { "1:", "1:-", "1:X 2:", "1:0 2:", "1:0 2:-", "1:X 2:X 3:", "1:30 2:X 3:X", "2:60 3:XX", "2:0 3:", "2:0 3:3", "2:0 3:3" }),
        new("open frames throughout",
            new[] { new[] { 1, 1, 1, 1, 7, 2 }, new[] { 1, 1, 1, 1, 1, 1 } },
            new[] { "1:1", "1:", "1:1", "1:2 2:", "1:2 2:1", "1:2 2:", "1:2 2:1", "2:4 3:", "2:4 3:7", "2:4 3:", "2:4 3:1", "2:4 3:1" }),
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void TheScorePreviewFollowsTheBowlerAndFrameComingUp(PreviewCase c)
    {
        using var lane = new LaneFixture(2, 3);
        var strips = new List<string>();
        // One position per bowler, because the turns interleave and each bowler reads from a
        // separate list.
        var next = new int[2];
        while (!lane.IsOver)
        {
            // The mode decides whose turn it is, so the script follows the game's own turn order.
            // It has to be asked before the ball, since bowling may pass the turn on.
            int p = lane.Mode.GetPlayer() - 1;
            lane.Bowl(c.Balls[p][next[p]++]);
            strips.Add(lane.Preview());
        }
        // The lists must match in length too, so a game that takes more or fewer balls than
        // expected fails.
        Assert.Equal(c.StripAfterEachBall, strips);
    }

    /// <summary>
    /// In the first case the 0 only lowers the bar, the 5 ends the turn, the 3 leaves pins to pick
    /// up, the next 0 ends the turn although it hits nothing, and the strike clears the deck. In
    /// the last case the 10 after a nought is a spare in the tenth, so a full rack is set for the
    /// bonus ball.
    /// </summary>
    public static TheoryData<string, int[], string[]> Sweeps => new()
    {
        // a first ball that hits nothing only lowers the bar; one that hits some has the rest picked up and set again;
        // a strike or the end of a turn sweeps the deck and sets a new rack
        { "nothing, then some", new[] { 0, 5, 3, 0, 10 }, new[] { "DownUp", "Reset", "PickupReset", "Reset", "Reset" } },
        { "tenth: strike, 7 and 2", Concat(Repeat(9, 10), new[] { 10, 7, 2 }), Concat(Enumerable.Repeat("Reset", 10).ToArray(), new[] { "PickupReset", "Reset" }) },
        { "tenth: nothing then a spare", Concat(Repeat(9, 10), new[] { 0, 10, 4 }), Concat(Enumerable.Repeat("Reset", 9).ToArray(), new[] { "DownUp", "Reset", "Reset" }) },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void ThePinSetterSweepsAfterEveryBallAsTheBallLeftTheDeck(string name, int[] balls, string[] expected)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        using var lane = new LaneFixture(1, 10);
        foreach (var b in balls) lane.Bowl(b);
        // A sweep of a kind not listed here makes the lookup below throw, which fails the test.
        var names = new Dictionary<int, string>
        {
            [PinsSweeper.SWEEP_DOWN_UP] = "DownUp",
            [PinsSweeper.SWEEP_PICKUP_RESET_TRIGGER] = "PickupReset",
            [PinsSweeper.SWEEP_RESET_TRIGGER] = "Reset",
        };
        Assert.Equal(expected, lane.SweepKinds.Select(k => names[k]));
    }

    [Fact]
    public void WithoutAPinSetterTheGameMovesOnAsSoonAsTheShotEnds()
    {
        using var lane = new LaneFixture(1, 3, withSweeper: false);
        var waits = new List<int>();
        // Shared by the three handlers: the end of a shot stores its frame number, and the next
        // shot or the end of the game measures from it.
        int endedAt = 0;
        lane.Game.EndOfShot += (_, _) => endedAt = lane.Host.Runtime.Clock.frameCount;
        lane.Game.NextShot += (_, _) => waits.Add(lane.Host.Runtime.Clock.frameCount - endedAt);
        lane.Game.EndOfGame += (_, _) => waits.Add(lane.Host.Runtime.Clock.frameCount - endedAt);
        lane.BowlGame(new[] { new[] { 10, 10, 10, 10, 10 } });
        // the end-of-shot sequence runs at once: the strike's callout, the shutter's close and a frame or two
        // from the end of each shot to the next ball
        var callouts = lane.Hud.gameHudViewPresenter!.GetCalloutTweens()!;
        // Durations are turned into whole frames, rounded up because a wait cannot finish partway
        // through a frame.
        int shutterFrames = (int)Math.Ceiling(TransitionsController.instance!.GetHalfTransitionDuration() / lane.Host.FrameTime);
        // a callout ends in the frame after its clock passes its length
        int calloutFrames = (int)Math.Ceiling(callouts._calloutDuration / lane.Host.FrameTime) + 1;
        // Five strikes make a three-frame game: four are followed by another shot and the last by
        // the end of the game, so both handlers are needed to reach five.
        Assert.Equal(5, waits.Count);
        Assert.All(waits, w => Assert.InRange(w, 0, calloutFrames + shutterFrames + 2));
        Assert.Equal(90, lane.Sheet.GetScore(1, 3));
    }

    [Fact]
    public void ASecondBallIsCountedOnlyForThePinsItKnockedDown()
    {
        using var lane = new LaneFixture(1, 10);
        lane.Bowl(6);
        // The six fallen pins must stay out of the count, otherwise the next ball would be
        // credited with nine instead of three.
        Assert.Equal(4, lane.Pins.GetNumStandingPins());
        lane.Bowl(3);
        Assert.Equal("6|3|", lane.FrameMarks(0, 0));
        Assert.Equal(9, lane.Sheet.GetScore(1, 1));
        // the next turn stands a full rack again
        Assert.Equal(10, lane.Pins.GetNumStandingPins());
    }

    [Theory]
    [InlineData(-2, 7, "-|7|", 7)]    // a count below nothing is nothing
    [InlineData(7, 4, "7|/|", -1)]    // a second ball counted past the pins left makes a spare, waiting for its bonus
    [InlineData(12, 0, "|X|", -1)]    // a first ball counted past ten is a strike
    public void AMiscountedBallIsBroughtIntoRangeSoTheFrameStillCloses(int first, int second, string marks, int frameScore)
    {
        using var lane = new LaneFixture(1, 10);
        // The pins really knocked down are kept between 0 and 10, while countedAs passes on the
        // raw wrong number for the game to correct.
        lane.Bowl(first < 0 ? 0 : Math.Min(first, 10), countedAs: first);
        // A first count of 10 or more closes the frame, so a second ball would belong to the next
        // one. With 7 then 4, three pins really fall but four are counted.
        if (first < 10) lane.Bowl(Math.Min(second, lane.Pins.GetNumStandingPins()), countedAs: second);
        Assert.Equal(marks, lane.FrameMarks(0, 0));
        // A score of -1 means the frame still waits for its bonus balls.
        Assert.Equal(frameScore, lane.Sheet.GetFrameData(1, 1)!.score);
        // The turn moves on even while the score is pending.
        Assert.Equal(2, lane.Mode.GetFrame());
    }

    [Fact]
    public void TheLastTurnOfTheLastBowlerInFrameNineCallsOutFrameTen()
    {
        using var lane = new LaneFixture(2, 10);
        var callouts = new List<int>();
        while (lane.Mode.GetFrame() < 10)
        {
            // Strikes make each turn one ball long, so nine frames for two bowlers give 18
            // callouts. The value is read after the ball: it stays the same after the first bowler
            // and goes up after the second.
            lane.Bowl(10);
            callouts.Add(lane.Hud.GreetedFrame());
        }
        // the first frame is greeted as the game loads; then once per round, after the last bowler
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10 }, callouts);
    }

    [Fact]
    public void FramesPlayedCountsTheTurnsOfSinglePlayerGamesOnly()
    {
        // The braces dispose of the first lane before the second is built, so the two games never
        // overlap.
        using (var lane = new LaneFixture(1, 10))
        {
            lane.BowlGame(new[] { Enumerable.Repeat(1, 20).ToArray() });
            Assert.Equal(10, lane.Mode.GetFramesPlayed());
            // The count must also reach the stored preferences, not just the mode's own value.
            Assert.Equal(10, PlayerPrefs.GetInt(GameMode.FRAMES_PLAYED));
        }
        using (var lane = new LaneFixture(2, 3))
        {
            lane.BowlGame(new[] { new int[6], new int[6] });
            // Zero here also shows that the ten turns from the first game are not carried over.
            Assert.Equal(0, lane.Mode.GetFramesPlayed());
        }
    }

    [Fact]
    public void NoBallMayBeThrownWhileTheShotIsBeingSettled()
    {
        using var lane = new LaneFixture(1, 10);
        lane.Pins.SetPreviousPins();
        lane.Balls.SetBallCanBeThrown(false);
        lane.Game.TriggerLaunchBallEvent();
        Assert.False(lane.Game.CanBallBeThrown());
        lane.Replay.isReplay = true;
        // With the ball flag back on, the refusal below can come only from the replay; clearing
        // that flag alone then allows the throw.
        lane.Balls.SetBallCanBeThrown(true);
        Assert.False(lane.Game.CanBallBeThrown());
        lane.Replay.isReplay = false;
        Assert.True(lane.Game.CanBallBeThrown());
    }

    [Fact]
    public void TheDeveloperStrikeCountsEveryBallAsAStrike()
    {
        using var lane = new LaneFixture(1, 3);
        lane.Game.debugStrike = true;
        // None of these counts is a strike, so finishing in five balls, three frames plus two
        // bonus balls, depends on the flag. Each frame then scores 30, which makes 90.
        lane.BowlGame(new[] { new[] { 0, 3, 0, 0, 0 } });
        Assert.Equal(90, lane.Sheet.GetScore(1, 3));
        Assert.Equal(5, lane.StrikeRuns.Count);
    }
}
