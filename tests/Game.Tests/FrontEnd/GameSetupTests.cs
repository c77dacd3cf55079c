/*
 * Drives the front end through FrontEndFixture and compares a single-player game's length in three
 * places: the option lit in the setup, the value in PlayerPrefs and the frame count held by the
 * loader. OpenSetup must start from the menu and ends with the setup settled; Marked then reads
 * the lit option, and InGame steps until the game state is reached. Frames is looked up at each
 * use instead of being held, so the helpers follow whichever controller is in place after a
 * restart. Tests that need stored values create the fixture with start: false, write them, and
 * only then call ToFrontEnd.
 */
namespace Tenpin.Tests;

/// <summary>
/// From the main menu to a game, by clicks and the Escape key on the real front end: the single-player
/// setup's length (offered, remembered, and what a stored value plays as, also after a restart) and
/// Play's load of a one-player game in the alley, with the ball and the pin, in use.
/// </summary>
public class GameSetupTests
{
    private static GameModeFramesViewPresenter Frames => (GameModeFramesViewPresenter)GameModeFramesController.instance!.GetGameModeFramesView()!;

    /// <summary>
    /// Exact colour equality, so a fill still blending towards the selected colour would not count
    /// as lit.
    /// </summary>
    private static bool Lit(ImageViewPresenter? fill) => fill!.GetComponent<Image>()!.color == Frames.SelectedButton;

    /// <summary>The length the setup marks as chosen.</summary>
    private static int Marked()
    {
        var f = Frames;
        int[] lit = new[] { (3, f.FramesThreeButtonFill), (5, f.FramesFiveButtonFill), (10, f.FramesTenButtonFill) }
            .Where(p => Lit(p.Item2)).Select(p => p.Item1).ToArray();
        // Exactly one option must be lit; none or two fail here before a length is returned.
        Assert.Single(lit);
        return lit[0];
    }

    private static void OpenSetup(FrontEndFixture fx)
    {
        fx.Click(fx.Menu.PlayButton!);
        // The current view changes with the click itself, while the menu is checked to be hidden
        // only once the slide has settled.
        Assert.Same(Frames, fx.Current);
        fx.Settle();
        Assert.True(Frames.IsVisible());
        Assert.False(fx.Menu.IsVisible());
    }

    /// <summary>
    /// Gives up after 800 steps and returns false, leaving the failure message to the caller.
    /// </summary>
    private static bool InGame(FrontEndFixture fx) =>
        fx.StepUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 800);

    [Fact]
    public void PlayLoadsAOnePlayerGameOfTheChosenLengthOnceInTheAlleyWithTheBallAndPinInUse()
    {
        using var fx = new FrontEndFixture();
        Assert.Same(fx.Menu, fx.Current);
        // Theme, ball and pin are noted before the load, to be compared with those in use once the
        // game runs.
        var theme = LoadManager.instance!.currentTheme;
        int ball = BallsAssetsManager.instance!.selectedBallIndex, pin = PinsAssetsManager.instance!.selectedPinIndex;
        OpenSetup(fx);
        Assert.Equal(5, Marked());
        fx.Click(Frames.FramesTen!);
        Assert.Equal(10, Marked());
        Assert.Equal(10, PlayerPrefs.GetInt(GameModeFramesController.NUM_FRAMES));
        int loads = 0;
        // Subscribed before the click so that no load is missed; the extra second after the game
        // starts gives a second load time to show up.
        LoadManager.instance!.GameLoaded += (_, _) => loads++;
        // a double click: the loader takes the first and refuses the second
        fx.DoubleClick(Frames.PlayButton!);
        Assert.True(InGame(fx), "no game started");
        fx.Seconds(1f);
        Assert.Equal(1, loads);
        var loader = LoadManager.instance!;
        Assert.Equal((1, 10), (loader.gameNumPlayers, loader.gameNumFrames));
        Assert.Equal(theme, loader.currentTheme);
        Assert.Equal(ball, BallsAssetsManager.instance.selectedBallIndex);
        Assert.Equal(pin, PinsAssetsManager.instance.selectedPinIndex);
        // the front end went with its controllers
        Assert.Null(FE.instance);
        Assert.Equal(new object?[] { null, null, null, null, null, null },
                     new object?[] { FEController.instance, MainMenuController.instance, PassAndPlayController.instance, ShopController.instance,
                                     SettingsController.instance, GameModeFramesController.instance });
    }

    [Fact]
    public void BackByButtonOrEscapeReturnsToTheMenuAndASecondBackDuringTheSlideDoesNothing()
    {
        using var fx = new FrontEndFixture();
        OpenSetup(fx);
        fx.DoubleClick(Frames.BackButton!);
        Assert.Same(fx.Menu, fx.Current);
        fx.Settle();
        Assert.True(fx.Menu.IsVisible());
        Assert.False(Frames.IsVisible());
        // the history still holds the menu: the back key there asks about quitting
        fx.Press(KeyCode.Escape);
        // The quit dialog lies over the menu without becoming the current view, so both are
        // checked.
        Assert.Same(fx.Menu, fx.Current);
        Assert.Equal(FE.QUIT_TITLE, fx.Dialog?.title);

        // The dialog is put away first; the same way back is then taken by Escape instead of the
        // button.
        fx.Click(fx.Dialog!.ButtonShowing("Cancel")!);
        OpenSetup(fx);
        fx.Press(KeyCode.Escape);
        Assert.Same(fx.Menu, fx.Current);
        fx.Settle();
        Assert.True(fx.Menu.IsVisible());
    }

    /// <summary>
    /// With nothing stored the setup opens on 5. A stored 3 counts only from three games on and
    /// plays as 5 before that. Whatever is not 3, 5 or 10 plays as 10, be it 0, -4 or 999.
    /// </summary>
    [Theory]
    [InlineData(2, null, false, 5)]
    [InlineData(2, 3, false, 5)]
    [InlineData(2, 5, false, 5)]
    [InlineData(2, 10, false, 10)]
    [InlineData(2, 0, false, 10)]
    [InlineData(2, -4, false, 10)]
    [InlineData(2, 999, false, 10)]
    [InlineData(3, null, true, 5)]
    [InlineData(3, 3, true, 3)]
    [InlineData(3, 5, true, 5)]
    [InlineData(3, 10, true, 10)]
    [InlineData(3, 0, true, 10)]
    [InlineData(3, -4, true, 10)]
    [InlineData(3, 999, true, 10)]
    public void TheStoredLengthPlaysAsTheOneTheSetupMarksAndThreeFramesComeAfterTwoGames(int gamesPlayed, int? stored, bool threeOffered, int plays)
    {
        using var fx = new FrontEndFixture(start: false);
        // Progress and preference are both in place before the front end first reads them; a null
        // length writes nothing, which stands for a fresh player.
        SaveLoadManager.instance.lifetimeTotals!.gamesPlayed = gamesPlayed;
        SaveLoadManager.instance.SaveData();
        if (stored is { } n) PlayerPrefs.SetInt(GameModeFramesController.NUM_FRAMES, n);
        fx.ToFrontEnd();
        // The second run expects the same offer and mark, so a game that was started but not
        // finished must not raise the count: with 2 played, three frames stay hidden.
        for (int run = 0; run < 2; run++)
        {
            OpenSetup(fx);
            Assert.Equal(threeOffered, Frames.FramesThree!.IsVisible());
            Assert.Equal(plays, Marked());
            fx.Click(Frames.PlayButton!);
            Assert.True(InGame(fx), "no game started");
            Assert.Equal(plays, LoadManager.instance!.gameNumFrames);
            // the same after quitting and starting again
            fx.Restart();
        }
    }

    [Fact]
    public void AChosenLengthIsOpenedWithAgainAfterLeavingAndAfterARestart()
    {
        using var fx = new FrontEndFixture(start: false);
        SaveLoadManager.instance.lifetimeTotals!.gamesPlayed = 3;
        SaveLoadManager.instance.SaveData();
        fx.ToFrontEnd();
        OpenSetup(fx);
        fx.Click(Frames.FramesThree!);
        // Leaving by Back without playing shows that the choice is kept when it is clicked, not
        // when a game starts.
        fx.Click(Frames.BackButton!);
        fx.Settle();
        OpenSetup(fx);
        Assert.Equal(3, Marked());
        fx.Restart();
        OpenSetup(fx);
        Assert.Equal(3, Marked());
        fx.Click(Frames.FramesFive!);
        // Read straight after the click, with no settling or leaving in between.
        Assert.Equal(5, PlayerPrefs.GetInt(GameModeFramesController.NUM_FRAMES));
    }
}
