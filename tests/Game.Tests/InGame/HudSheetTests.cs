/*
 * Plays scripted games through LaneFixture and compares the text of the HUD's score sheets with
 * the marks and totals recorded for the same balls. A sheet has nine ordinary cells and a separate
 * last frame with a third box, and shorter games fill it from the right. Further tests check a
 * split followed by a miss against literal text, and the arrows that switch between bowlers'
 * sheets.
 */
using System.Globalization;

namespace Tenpin.Tests;

/// <summary>
/// The score sheets on the HUD against the score keeper, on the real scenes: whole games of 1 to 4 bowlers
/// and 3, 5 and 10 frames, every box, running total and frame number read from the HUD's labels.
/// </summary>
public class HudSheetTests
{
    /// <summary>
    /// Balls holds one row per bowler, listing the pins felled by each ball in turn; a strike takes
    /// a single entry. The row count also sets the number of bowlers.
    /// </summary>
    public sealed record SheetCase(string Name, int Frames, int[][] Balls)
    {
        /// <summary>
        /// Gives the test case a readable name, since the generated text would show the nested
        /// array only as a type name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Twelve strikes: one in each of the first nine frames and three in the tenth.
    /// </summary>
    private static readonly int[] Perfect = Enumerable.Repeat(10, 12).ToArray();

    public static TheoryData<SheetCase> Games => new()
    {
        new("a perfect game", 10, new[] { Perfect }),
        new("strikes, spares, misses and a spare in the tenth with its bonus", 10,
            new[] { new[] { 10, 7, 3, 0, 0, 10, 10, 4, 5, 9, 1, 0, 10, 3, 3, 8, 2, 10 } }),
        new("two bowlers, five frames, the second with three strikes at the end", 5,
            new[] { new[] { 3, 4, 10, 5, 5, 0, 9, 2, 2 }, new[] { 1, 1, 6, 4, 0, 0, 10, 10, 10, 10 } }),
        new("three bowlers, three frames", 3,
            new[] { new[] { 10, 10, 10, 10, 10 }, new[] { 5, 5, 5, 5, 5, 5, 5 }, new[] { 0, 0, 1, 2, 3, 4 } }),
        new("four bowlers, five frames", 5,
            new[] { new[] { 9, 0, 9, 0, 9, 0, 9, 0, 9, 0 }, new[] { 10, 10, 10, 10, 10, 10, 10 }, new[] { 0, 10, 0, 10, 0, 10, 0, 10, 0, 10, 4 },
                    new[] { 2, 3, 4, 5, 6, 1, 7, 0, 8, 1 } }),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryBoxTotalAndFrameNumberOnTheHudIsTheScoreKeepers(SheetCase c)
    {
        using var lane = new LaneFixture(c.Balls.Length, c.Frames);
        lane.BowlGame(c.Balls);
        var view = lane.Hud.gameHudViewPresenter!;
        // Index of the cell holding frame 1. Five frames give 5, so cells 5 to 8 hold frames 1 to
        // 4 and LastFrame holds frame 5; ten frames give 0.
        int first = 10 - c.Frames;
        for (int p = 0; p < c.Balls.Length; p++)
        {
            var sheet = view.ScoreSheet![p];
            // Marks is keyed by bowler, frame and box, all counted from 0; a box with no entry is
            // expected to be blank.
            string Mark(int frameIndex, int box) => lane.Marks.TryGetValue((p, frameIndex, box), out var m) ? m : "";
            // GetScore counts bowlers and frames from 1, unlike Marks. A negative result means no
            // total, for which the label must be empty.
            string Total(int frame) => lane.Sheet.GetScore(p + 1, frame) is var s and >= 0 ? s.ToString(CultureInfo.InvariantCulture) : "";
            for (int cell = 0; cell < 9; cell++)
            {
                var f = sheet.Frames![cell];
                string where = $"bowler {p + 1}, cell {cell}";
                if (cell < first)
                {
                    // cells before the game's first hold no marks and no totals
                    Assert.True(f.PinsOne!.GetText() == "" && f.PinsTwo!.GetText() == "" && f.Score!.GetText() == "", where + " is not empty");
                    continue;
                }
                int frame = cell - first;
                Assert.Equal(Mark(frame, 0), f.PinsOne!.GetText());
                Assert.Equal(Mark(frame, 1), f.PinsTwo!.GetText());
                Assert.Equal(Total(frame + 1), f.Score!.GetText());
                Assert.Equal((frame + 1).ToString(CultureInfo.InvariantCulture), f.FrameNumber!.GetText());
            }
            var last = sheet.LastFrame!;
            Assert.Equal(Mark(c.Frames - 1, 0), last.PinsOne!.GetText());
            Assert.Equal(Mark(c.Frames - 1, 1), last.PinsTwo!.GetText());
            Assert.Equal(Mark(c.Frames - 1, 2), last.PinsThree!.GetText());
            Assert.Equal(Total(c.Frames), last.Score!.GetText());
            Assert.Equal(c.Frames.ToString(CultureInfo.InvariantCulture), last.FrameNumber!.GetText());
            // unused cells of a short game carry no number in a three-frame game, and keep theirs in a five-frame one
            if (c.Frames == 3) Assert.All(sheet.Frames!.Take(7), f => Assert.Equal("", f.FrameNumber!.GetText()));
            // Cell 5 also reads "1" here, as the game's real first frame, so a number alone
            // doesn't show that a cell is in use.
            if (c.Frames == 5) Assert.Equal("1", sheet.Frames![0].FrameNumber!.GetText());
        }
        // A fixed figure, needed because the checks above only prove that the HUD and the score
        // keeper agree, not that the sum is right.
        if (c.Balls.Length == 1 && c.Balls[0].SequenceEqual(Perfect)) Assert.Equal("300", view.ScoreSheet![0].LastFrame!.Score!.GetText());
    }

    [Fact]
    public void ASplitAndAMissShowAsTheScoreKeeperMarksThem()
    {
        using var lane = new LaneFixture(1, 10);
        // every pin but the 7 and the 10: a split of eight
        lane.BowlPins(1, 2, 3, 4, 5, 6, 8, 9);
        lane.Bowl(0);
        var cell = lane.Hud.gameHudViewPresenter!.ScoreSheet![0].Frames![0];
        // Expected as literal text: "S" marks the split and 8 the pins felled. The next ball fells
        // none, giving "-" and leaving the total at 8.
        Assert.Equal("S8", cell.PinsOne!.GetText());
        Assert.Equal("-", cell.PinsTwo!.GetText());
        Assert.Equal("8", cell.Score!.GetText());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheArrowsStepThroughTheBowlersAndWrapAround(int players)
    {
        using var lane = new LaneFixture(players, 5);
        var view = lane.Hud.gameHudViewPresenter!;
        // Checks every bowler's sheet as well as the index, so a previous sheet left visible fails
        // the test.
        void ShowsOnly(int player)
        {
            Assert.Equal(player, lane.Hud.currentPlayer);
            for (int i = 0; i < players; i++) Assert.Equal(i == player, view.ScoreSheet![i].IsVisible());
        }
        // Starting from bowler 0 makes the first left click wrap to the last bowler and the next
        // right click wrap back. With three bowlers the path is 0, 2, 0, 1.
        lane.Hud.ShowCurrentPlayerScoreSheet(0);
        view.ButtonLeft!.OnButtonClicked();
        ShowsOnly(players - 1);
        view.ButtonRight!.OnButtonClicked();
        ShowsOnly(0);
        view.ButtonRight!.OnButtonClicked();
        ShowsOnly(1);
    }
}
