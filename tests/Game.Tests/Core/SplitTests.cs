namespace Tenpin.Tests;

/// <summary>Split leaves: the table, the test on the pins left standing, and the mark on the sheet.</summary>
public class SplitTests
{
    [Fact]
    public void TheSplitsTableHoldsThirtySevenDistinctAscendingLeavesWithoutTheHeadPin()
    {
        var leaves = PinsManager.listOfSplits.InstantiateSplits;
        Assert.Equal(37, leaves.Count);
        Assert.Equal(37, leaves.Select(l => string.Join(",", l)).Distinct().Count());
        Assert.All(leaves, l =>
        {
            Assert.Equal(l.OrderBy(n => n), l);
            Assert.All(l, n => Assert.InRange(n, 2, 10));
        });
        Assert.NotSame(leaves, PinsManager.listOfSplits.InstantiateSplits);
        Assert.Equal(new[] { 2, 7 }, leaves[0]);
        Assert.Equal(new[] { 2, 3, 4, 6, 7, 10 }, leaves[^1]);
    }

    [Theory]
    [InlineData(new[] { 7, 10 }, true)]              // bed posts
    [InlineData(new[] { 4, 7, 10 }, true)]           // the last of the lettered splits
    [InlineData(new[] { 2, 3, 4, 6, 7, 10 }, true)]  // spread eagle
    [InlineData(new[] { 1, 7, 10 }, false)]          // the head pin stands
    [InlineData(new[] { 2, 4, 8 }, false)]           // not a leave of the table
    [InlineData(new[] { 7 }, false)]                 // one pin
    [InlineData(new int[0], false)]                  // nothing standing
    public void ASplitIsExactlyALeaveOfTheTableWithTheHeadPinDown(int[] standing, bool split)
    {
        using var lane = new LaneFixture(1, 10);
        var down = Enumerable.Range(1, 10).Except(standing).ToArray();
        lane.KnockDown(down.Select(PinsManager.PinIndex).ToArray());
        lane.Pins.UpdateStandingPins();
        Assert.Equal(standing, lane.Pins._standingPins);
        Assert.Equal(split, lane.Pins.CheckIfSplit());
    }

    [Theory]
    [InlineData(new[] { 7, 10 }, "S8", true)]
    [InlineData(new[] { 1, 7, 10 }, "7", false)]
    [InlineData(new[] { 2, 4, 8 }, "7", false)]
    public void AFirstBallThatLeavesASplitIsMarkedWithAnS(int[] left, string mark, bool splitCalled)
    {
        using var lane = new LaneFixture(1, 10);
        lane.BowlPins(Enumerable.Range(1, 10).Except(left).ToArray());
        Assert.Equal(mark + "||", lane.FrameMarks(0, 0));
        Assert.Equal(splitCalled, lane.GameEvents.Contains("Split"));
        // the second ball is never a split, whatever it leaves
        lane.BowlPins(left.Where(p => p != 10).ToArray());
        Assert.DoesNotContain("S", lane.FrameMarks(0, 0).Split('|')[1]);
    }

    [Fact]
    public void ABonusBallOnAFreshRackCanBeASplit()
    {
        using var lane = new LaneFixture(1, 3);
        foreach (var b in new[] { 1, 1, 1, 1, 10 }) lane.Bowl(b);
        lane.BowlPins(1, 2, 3, 4, 5, 6, 8, 9);
        Assert.Equal("X|S8|", lane.FrameMarks(0, 2));
    }
}
