namespace Tenpin.Tests;

/// <summary>The pins of a rack stand alike: set on their spots, each rests at the height it was set at.</summary>
public class RackHeightTests
{
    /// <summary>
    /// The game's fresh rack once rested pins 2, 5, 6 and 8 a millimetre lower than the others (they fell through
    /// their first pass before the deck caught them), and a rack stood up again by the pins manager all of them.
    /// </summary>
    [Fact]
    public void EveryPinOfAFreshRackAndOfARackStoodUpAgainRestsOnTheDeckAlike()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        string Heights() => string.Join(" ", Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => FormattableString.Invariant($"{lane.Pins.GetPin(i)!.GetPosition().Y * 1000:0.00}")));
        void AllAlike(string rack)
        {
            var ys = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!.GetPosition().Y).ToArray();
            Assert.True(ys.Max() - ys.Min() < 5e-5f, $"{rack}: the pins rest at {Heights()} mm");
        }
        lane.Host.Run(2.0);
        AllAlike("fresh rack");
        lane.Pins.Reset();
        lane.Host.Run(2.0);
        AllAlike("stood up again");
    }
}
