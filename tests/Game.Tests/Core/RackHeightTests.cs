namespace Tenpin.Tests;

/// <summary>The pins of a rack stand alike: every pin of a rack rests at the same height on the deck.</summary>
public class RackHeightTests
{
    /// <summary>
    /// Pins 2, 5, 6 and 8 of a fresh rack once rested a millimetre lower than the others, and so did some of the
    /// pins the setter put back after a first ball: each met the deck either at once or only after sinking into it.
    /// </summary>
    [Fact]
    public void EveryPinOfARackRestsAtTheSameHeight()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        void AllAlike(string rack, IEnumerable<int> indices, float within = 5e-5f)
        {
            var ys = indices.Select(i => lane.Pins.GetPin(i)!.GetPosition().Y).ToArray();
            string heights = string.Join(" ", ys.Select(y => FormattableString.Invariant($"{y * 1000:0.000}")));
            Assert.True(ys.Max() - ys.Min() < within, $"{rack}: the pins rest at {heights} mm");
        }
        var all = Enumerable.Range(0, PinsManager.NUM_PINS).ToArray();
        lane.Host.Run(2.0);
        AllAlike("a fresh rack", all);
        lane.BowlPins(8, 9, 10);
        lane.Host.Run(2.0);
        // put down wobbling, they come to rest a little apart, but none sinks a millimetre
        AllAlike("the pins set back after a first ball", all.Where(i => !lane.Pins.IsPinFallen(i)), 3e-4f);
        lane.BowlPins(1, 2, 3, 4, 5, 6, 7);
        lane.Host.Run(2.0);
        AllAlike("the next rack", all);
        lane.Pins.Reset();
        lane.Host.Run(2.0);
        AllAlike("a rack stood up again", all);
    }
}
