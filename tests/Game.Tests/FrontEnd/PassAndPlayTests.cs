namespace Tenpin.Tests;

/// <summary>
/// The pass-and-play setup by clicks on the real front end: adding and removing players 3 and 4 with
/// the widgets each count shows, the reset every opening makes, the names stored (placeholders for
/// empty fields, cut to the sheet's length, duplicates kept) before the game loads and back after a
/// restart.
/// </summary>
public class PassAndPlayTests
{
    private static PassAndPlayController Controller => PassAndPlayController.instance!;
    private static PassAndPlayViewPresenter View => Controller._passAndPlayViewPresenter!;

    private static void Open(FrontEndFixture fx)
    {
        fx.Click(fx.Menu.PassAndPlayButton!);
        Assert.Same(View, fx.Current);
        fx.Settle();
    }

    private static bool Editable(int index)
    {
        var field = View.PlayerNames[index]!.GetComponent<InputField>()!;
        return field.interactable && field.GetComponent<Image>()!.enabled;
    }

    /// <summary>What the screen shows for players 3 and 4: (add 3, remove 3, field 3, add 4, remove 4, field 4).</summary>
    private static (bool, bool, bool, bool, bool, bool) Widgets() =>
        (View.AddPlayer3!.IsVisible(), View.RemovePlayer3!.IsVisible(), Editable(2), View.AddPlayer4!.IsVisible(), View.RemovePlayer4!.IsVisible(), Editable(3));

    private static readonly Dictionary<int, (bool, bool, bool, bool, bool, bool)> ByPlayers = new()
    {
        [2] = (true, false, false, true, false, false),
        [3] = (false, true, true, true, false, false),
        [4] = (false, true, true, false, true, true),
    };

    private static void Expect(int players)
    {
        Assert.Equal(players, Controller.numPlayers);
        Assert.Equal(ByPlayers[players], Widgets());
        Assert.True(Editable(0) && Editable(1));
    }

    [Fact]
    public void TheSixPlayerChangesShowTheWidgetsOfEachCount()
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        Expect(2);
        var steps = new (Func<ButtonViewPresenter>, int)[]
        {
            (() => View.AddPlayer3!, 3),     // 2 -> 3
            (() => View.AddPlayer4!, 4),     // 3 -> 4
            (() => View.RemovePlayer4!, 3),  // 4 -> 3
            (() => View.RemovePlayer3!, 2),  // 3 -> 2
            (() => View.AddPlayer4!, 4),     // 2 -> 4, player 3 with it
            (() => View.RemovePlayer3!, 2),  // 4 -> 2, player 4 with it
        };
        foreach (var (button, players) in steps)
        {
            fx.Click(button());
            Expect(players);
        }
    }

    [Fact]
    public void EveryOpeningStartsAtTwoPlayersAndTenFramesAndPlayStartsThatGame()
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        fx.Click(View.AddPlayer4!);
        fx.Click(View.FramesFive!);
        Assert.Equal((4, 5), (Controller.numPlayers, Controller.numFrames));
        fx.Click(View.BackButton!);
        Assert.Same(fx.Menu, fx.Current);
        fx.Settle();
        Open(fx);
        Expect(2);
        Assert.Equal(10, Controller.numFrames);
        Assert.Equal(UiTheme.TextLight, View.FramesTen!.GetComponentInChildren<Text>()!.color);
        fx.Click(View.PlayButton!);
        Assert.True(fx.StepUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 800), "no game started");
        Assert.Equal((2, 10), (LoadManager.instance!.gameNumPlayers, LoadManager.instance.gameNumFrames));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NamesAreStoredBeforeTheGameLoadsAndComeBackAfterARestart(bool byPlay)
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        string tooLong = "Bartholomew the Great";
        var typed = new[] { "", tooLong, "Ann", "Ann" };
        var stored = new[] { "Player 1", tooLong[..PassAndPlayController.NAME_LENGTH_MAX], "Ann", "Ann" };
        // players 3 and 4 are named, then left out of the game: their names are kept all the same
        fx.Click(View.AddPlayer4!);
        for (int i = 0; i < 4; i++) fx.Type(View.PlayerNames[i]!, typed[i]);
        fx.Click(View.RemovePlayer3!);
        string?[] whenLoading = new string?[4];
        if (byPlay)
        {
            fx.Click(View.PlayButton!);
            // the names are there as the load begins
            for (int i = 0; i < 4; i++) whenLoading[i] = PlayerPrefs.GetString(PassAndPlayController.NameKeys[i], null!);
            Assert.Equal(stored, whenLoading);
            Assert.True(fx.StepUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 800), "no game started");
            Assert.Equal(2, LoadManager.instance!.gameNumPlayers);
        }
        else fx.Click(View.BackButton!);
        for (int i = 0; i < 4; i++) Assert.Equal(stored[i], PlayerPrefs.GetString(PassAndPlayController.NameKeys[i]));

        fx.Restart();
        for (int i = 1; i < 4; i++) Assert.Equal(stored[i], View.PlayerNames[i]!.GetInputText());
        // the placeholder was stored as the first name: it now stands in the field as text
        Assert.Equal("Player 1", View.PlayerNames[0]!.GetInputText());
    }

    [Fact]
    public void ANameAtTheLengthLimitSaysSoAndTheNamesReachTheSheetAsTyped()
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        var field = View.PlayerNames[1]!;
        string full = "Bartholomew!"[..PassAndPlayController.NAME_LENGTH_MAX];
        // one short of the limit: nothing said; at it, and typing on past it, the note is up
        foreach (var (typed, atLimit) in new[] { (full[..^1], false), (full, true), (full + "xyz", true), ("", false) })
        {
            field.SetInputText("");
            fx.Type(field, typed);
            Assert.Equal(atLimit, field.LimitNote!.IsVisible());
            Assert.Equal(typed.Length > full.Length ? full : typed, field.GetInputText());
        }
        Assert.Equal("12/12", field.LimitNote!.GetText());
        // markup typed in a name is part of the name, on the pass-and-play screen and in the game
        fx.Type(View.PlayerNames[0]!, "<b>Al</b>");
        fx.Type(field, "Zoë <3");
        fx.Click(View.PlayButton!);
        Assert.True(fx.StepUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME && GameHudController.instance is not null, 800), "no game started");
        var hud = GameHudController.instance!;
        var view = hud.gameHudViewPresenter!;
        Assert.Equal(new[] { "<b>Al</b>", "Zoë <3" }, hud.GetPlayerNames().Take(2));
        Assert.Equal("<b>Al</b>", view.PlayerNames[0].GetComponent<Text>()!.displayedText);
        Assert.Equal("Zoë <3", view.PlayerNames[1].GetComponent<Text>()!.displayedText);
        Assert.Equal("<b>Al</b>", view.PlayerName!.GetComponent<Text>()!.displayedText);
    }

    [Fact]
    public void WithNoStoredNamesTheFieldsShowTheirPlaceholders()
    {
        using var fx = new FrontEndFixture();
        Open(fx);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal("", View.GetPlayerName(i));
            Assert.Equal(PassAndPlayViewPresenter.DefaultNames[i], View.GetPlayerText(i));
        }
    }
}
