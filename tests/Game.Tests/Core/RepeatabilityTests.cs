namespace Tenpin.Tests;

/// <summary>
/// The same seeded game plays the same way: ball for ball, pin for pin and bit for bit, whatever ran
/// before it in the process, in a process of its own, and when it is played again in the same run.
/// </summary>
public class RepeatabilityTests
{
    private static readonly string[] Names = Repeatability.Games.Keys.ToArray();

    [Fact]
    public void EachGameRepeatsInThisProcessAfterOtherGamesAndAloneInAProcessOfItsOwn()
    {
        // alone in one child, after the other game in another, while this process plays them twice over
        using var alone = Repeatability.StartChild(Names[0]);
        using var after = Repeatability.StartChild(Names[1], Names[0], Repeatability.Throw);
        var here = new Dictionary<string, List<Repeatability.Record>>();
        foreach (var name in Names.Concat(Names))
            (here.TryGetValue(name, out var l) ? l : here[name] = new()).Add(Repeatability.PlayGame(name));
        var aloneLines = Repeatability.Lines(alone);
        var afterLines = Repeatability.Lines(after);

        foreach (var name in Names)
        {
            Assert.All(here[name], r => Assert.Equal(here[name][0], r));
            Assert.Equal(here[name][0], afterLines[name]);
        }
        Assert.Equal(here[Names[0]][0], aloneLines[Names[0]]);

        // a ball really rolled: the same capture, the same pins and poses in both processes
        Assert.Equal(Repeatability.RollThrow(), afterLines[Repeatability.Throw]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGamePlayedAgainInTheSameRunPlaysBallForBallLikeTheFirst(bool viaMenu)
    {
        var (frames, balls) = Repeatability.Games[Names[1]];
        using var lane = new LaneFixture(1, frames);
        var first = Repeatability.Bowl(lane, balls);
        lane.PlayAgain(viaMenu);
        var again = Repeatability.Bowl(lane, balls);
        Assert.Equal(first.Outcome, again.Outcome);
        Assert.Equal(Repeatability.PlayGame(Names[1]).Outcome, again.Outcome);
    }
}
