/*
 * Feeds balls straight into SetScore without rolling any, then checks the stored frames, the
 * scores and the events raised on the way. Every test builds its own lane, so no score carries
 * over from one to the next. Players, frames and balls count from 1 in these calls, while the
 * frame and box numbers in the display events count from 0. Balls are sent in playing order,
 * because a mark or a score can depend on the balls before it.
 */
namespace Tenpin.Tests;

/// <summary>The score keeper's guards and its last-frame boxes, called directly.</summary>
public class ScoreSheetTests
{
    [Theory]
    [InlineData(1, 1, 3, 5)]    // no third ball in a frame
    [InlineData(1, 0, 1, 5)]    // frames count from 1
    [InlineData(1, 13, 1, 5)]   // past the two bonus records
    [InlineData(0, 1, 1, 5)]    // bowlers count from 1
    [InlineData(3, 1, 1, 5)]    // past the last bowler
    [InlineData(1, 1, 1, 11)]   // more pins than a rack holds
    [InlineData(1, 1, 1, -1)]   // fewer than none
    public void ABallOutsideTheSheetChangesNothingAndRaisesNothing(int player, int frame, int turn, int pins)
    {
        using var lane = new LaneFixture(2, 10);
        int raised = 0;
        lane.Sheet.PinsDisplayUpdate += (_, _) => raised++;
        lane.Sheet.ScoreUpdate += (_, _) => raised++;
        lane.Sheet.SetScore(player, frame, turn, pins);
        Assert.Equal(0, raised);
        Assert.Empty(lane.GameEvents);
        // Ten frames and two bonus records per bowler must still hold -1, the value of a ball not
        // yet thrown.
        for (int p = 1; p <= 2; p++)
            for (int f = 1; f <= 12; f++)
                Assert.Equal(new[] { -1, -1 }, lane.Sheet.GetFrameData(p, f)!.pins);
        // Asked with the same bad numbers, so bowler 0 or frame 13 must give -1 here and not
        // throw.
        Assert.Equal(-1, lane.Sheet.GetScore(player, frame));
    }

    /// <summary>
    /// A first bonus ball goes to box 1 after a strike but to box 2 after a spare, whose two balls
    /// already fill boxes 0 and 1. Record 11 shows up as index 10 in the event.
    /// </summary>
    public static TheoryData<int[][], string> LastFrames => new()
    {
        // (frame from 1, ball, pins) in the order the rules send them; the boxes of frame 10 as sent (frame index:box=mark)
        { new[] { new[] { 10, 1, 10 }, new[] { 11, 1, 10 }, new[] { 12, 1, 10 } }, "9:0=X 10:1=X 11:2=X" },
        { new[] { new[] { 10, 1, 10 }, new[] { 11, 1, 7 }, new[] { 11, 2, 3 } }, "9:0=X 10:1=7 10:2=/" },
        { new[] { new[] { 10, 1, 7 }, new[] { 10, 2, 3 }, new[] { 11, 1, 10 } }, "9:0=7 9:1=/ 10:2=X" },
        { new[] { new[] { 10, 1, 7 }, new[] { 10, 2, 3 }, new[] { 11, 1, 0 } }, "9:0=7 9:1=/ 10:2=-" },
    };

    [Theory]
    [MemberData(nameof(LastFrames))]
    public void TheLastFramesBonusBallsGoIntoItsThreeBoxes(int[][] balls, string boxes)
    {
        using var lane = new LaneFixture(1, 10);
        var sent = new List<string>();
        // Indexes 0 to 8 are the nine filler frames, whose marks are left out.
        lane.Sheet.PinsDisplayUpdate += (_, e) => { if (e.ValueInt2 >= 9) sent.Add($"{e.ValueInt2}:{e.ValueInt3}={e.ValueString}"); };
        for (int f = 1; f <= 9; f++) { lane.Sheet.SetScore(1, f, 1, 0); lane.Sheet.SetScore(1, f, 2, 0); }
        foreach (var b in balls) lane.Sheet.SetScore(1, b[0], b[1], b[2]);
        Assert.Equal(boxes, string.Join(" ", sent));
    }

    [Fact]
    public void MarksAreStoredBeforeTheCalloutEventAndAnnouncedAfterIt()
    {
        using var lane = new LaneFixture(1, 10);
        var order = new List<string>();
        // Reads the sheet while the Spare event is being raised, so the slash can only appear if
        // it was stored beforehand.
        lane.Game.Spare += (_, _) => order.Add("Spare box 1 = " + lane.Sheet.GetFrameData(1, 1)!.displayPins[1]);
        lane.Sheet.PinsDisplayUpdate += (_, e) => order.Add("PinsDisplayUpdate " + e.ValueString);
        lane.Sheet.ScoreUpdate += (_, e) => order.Add("ScoreUpdate " + e.Value3);
        lane.Sheet.SetScore(1, 1, 1, 6);
        lane.Sheet.SetScore(1, 1, 2, 4);
        lane.Sheet.SetScore(1, 2, 1, 3);
        // Frame 1 is a spare and waits for the next ball: 6 + 4 + 3 = 13. Frame 2 has one ball and
        // gets no score yet.
        Assert.Equal(new[] { "PinsDisplayUpdate 6", "Spare box 1 = /", "PinsDisplayUpdate /", "PinsDisplayUpdate 3", "ScoreUpdate 13" }, order);
    }

    [Fact]
    public void EachBowlersSheetAndRunOfStrikesIsTheirOwn()
    {
        using var lane = new LaneFixture(3, 10);
        lane.Sheet.SetScore(1, 1, 1, 10);
        lane.Sheet.SetScore(2, 1, 1, 10);
        lane.Sheet.SetScore(3, 1, 1, 4);
        lane.Sheet.SetScore(3, 1, 2, 5);
        // Bowler 1 strikes again after the others have bowled, and the run must still reach 2. The
        // run is looked up by an index from 0, unlike the sheet's bowler numbers.
        lane.Sheet.SetScore(1, 2, 1, 10);
        Assert.Equal(2, lane.Sheet.GetNumConsecutiveStrikes(0));
        Assert.Equal(1, lane.Sheet.GetNumConsecutiveStrikes(1));
        Assert.Equal(0, lane.Sheet.GetNumConsecutiveStrikes(2));
        Assert.Equal(new[] { 1, 1, 2 }, lane.StrikeRuns);
        Assert.Equal(9, lane.Sheet.GetScore(3, 1));
        // A strike needs two more balls before it counts; bowler 1 has thrown one and bowler 2
        // none, so both frames stay at -1.
        Assert.Equal(-1, lane.Sheet.GetScore(1, 1));
        Assert.Equal(-1, lane.Sheet.GetScore(2, 1));
    }
}
