namespace Tenpin.Tests;

/// <summary>
/// The bowlers' names on the real scenes, from what the front end stored to every place a game shows them:
/// the header, the tabs, the tally's bars and the winners screen. A name is shown as it was typed, markup and
/// all; a bowler without one gets the name the setup screens give one who types none.
/// </summary>
public class HudNamesTests
{
    public sealed record NamesCase(string Name, int Players, (string key, string value)[] Stored, string[] Shown)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<NamesCase> Cases => new()
    {
        new("one bowler without a name has the gear hub's", 1, Array.Empty<(string, string)>(), new[] { "Bowler" }),
        new("one bowler's markup is letters", 1, new[] { (Constants.NAME_OWNER, "<i>Me</i>") }, new[] { "<i>Me</i>" }),
        new("two bowlers, one named with markup", 2, new[] { (Constants.NAME_PLAYER1, "<b>Al</b>") }, new[] { "<b>Al</b>", "Player 2" }),
        new("four bowlers: a blank name, a long one cut", 4,
            new[] { (Constants.NAME_PLAYER2, "<i>Bo</i>"), (Constants.NAME_PLAYER3, "   "), (Constants.NAME_PLAYER4, "Bartholomew the Great") },
            new[] { "Player 1", "<i>Bo</i>", "Player 3", "Bartholomew " }),
    };

    private static string Shown(LabelViewPresenter label) => label.GetComponent<Text>()!.displayedText;

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPlaceShowsTheNamesAsTyped(NamesCase c)
    {
        using var lane = MenuLane.Lane(c.Players, 3, beforeLoad: _ =>
        {
            foreach (var key in PassAndPlayController.NameKeys.Append(Constants.NAME_OWNER)) PlayerPrefs.DeleteKey(key);
            foreach (var (key, value) in c.Stored) PlayerPrefs.SetString(key, value);
        });
        var view = lane.Hud.gameHudViewPresenter!;
        Assert.Equal(c.Shown, lane.Hud.GetPlayerNames().Take(c.Players));
        Assert.Equal(c.Shown[0], Shown(view.PlayerName!));
        if (c.Players == 1) return;
        for (int p = 0; p < c.Players; p++) Assert.Equal(c.Shown[p], Shown(view.PlayerNames[p]));
        lane.Hud.ShowCurrentPlayerScoreSheet(c.Players - 1);
        Assert.Equal(c.Shown[^1], Shown(view.PlayerName!));

        // a game where every bowler ties, so the winners screen names them all in turn
        lane.BowlGame(Enumerable.Repeat(new int[6], c.Players).ToArray());
        var tally = lane.Menu.GetScoreTallyView()!;
        Assert.Same(tally, lane.Menu.CurrentView());
        for (int p = 0; p < c.Players; p++) Assert.Equal(c.Shown[p], Shown(tally.PlayerBars[p].PlayerName!));
        lane.Settle();
        lane.Click(tally.Continue!);
        var winners = lane.Menu.GetGameOverMultiplayerView()!;
        Assert.True(lane.Host.RunUntil(() => winners.namesShown.Count >= c.Players, 3 * c.Players + 2), "the winners were not all named");
        Assert.Equal(c.Shown, winners.namesShown.Take(c.Players));
        Assert.Equal(c.Shown[c.Players - 1], Shown(winners.WinnerText!));
    }
}
