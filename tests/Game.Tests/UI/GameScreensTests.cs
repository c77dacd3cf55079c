namespace Tenpin.Tests;

/// <summary>
/// The screens on the real scenes: the application root's controllers, the in-game menu's panels and
/// stack under the back key, and the game-over screen at the end of a game.
/// </summary>
public class GameScreensTests
{
    [Fact]
    public void TheRootMakesTheScreenControllersOfTheFirstSceneAndTearsThemDownWithIt()
    {
        using var ui = new UiFixture();
        var root = GameEngine.instance!;
        Assert.Same(LoadingScreenController.instance, root.loadingScreenController);
        Assert.Same(TransitionsController.instance, root.transitionsController);
        Assert.Same(DebugController.instance, root.debugController);
        Assert.NotNull(ui.LoadingScreen.Panel);
        Assert.NotNull(ui.Shutter.Panel);

        ui.Runtime.Scenes.Unload(Constants.SCENE_BOOT);
        Assert.Null(LoadingScreenController.instance);
        Assert.Null(TransitionsController.instance);
        Assert.Null(DebugController.instance);
        Assert.Null(GameEngine.instance);
    }

    [Fact]
    public void TheBackKeyPausesTheGameAndClosesThePauseMenuAgain()
    {
        using var lane = new LaneFixture(1, 3);
        var menu = lane.Menu;
        var pause = menu.GetPauseView()!;
        // every panel of the menu is there, hidden until a screen change shows it
        AnimatedViewPresenter?[] panels =
        {
            pause, menu.GetScoreTallyView(), menu.GetGameOverView(), menu.GetGameOverMultiplayerView(),
            menu.GetConfirmationView(), menu.GetConfirmationRestartView(), menu.GetConfirmationMainMenuView(), menu.GetCommercialBreakView(),
        };
        Assert.All(panels, p => Assert.False(p!.IsVisible()));
        Assert.Null(menu.CurrentView());

        BackKey(lane);
        Assert.Same(pause, menu.CurrentView());
        lane.Host.Run(0.5);
        Assert.True(pause.IsVisible());
        BackKey(lane);
        Assert.Null(menu.CurrentView());
        lane.Host.Run(0.5);
        Assert.False(pause.IsVisible());
    }

    private static void BackKey(LaneFixture lane)
    {
        lane.Input.InjectKey(KeyCode.Escape, true);
        lane.Host.Step();
        lane.Input.InjectKey(KeyCode.Escape, false);
        lane.Host.Step();
    }

    [Fact]
    public void AFinishedGameShowsItsGameOverScreenAndTheBackKeyLeavesForTheFrontEnd()
    {
        // no game-over ad, which would take the back key first
        using var lane = new LaneFixture(1, 3, beforeLoad: _ => PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0));
        lane.BowlGame(new[] { new[] { 10, 10, 10, 10, 10 } });
        var over = lane.Menu.GetGameOverView()!;
        Assert.Same(over, lane.Menu.CurrentView());
        lane.Host.Run(0.5);
        Assert.True(over.IsVisible());
        // the start-up ad, come over the game meanwhile, would take the back key first
        lane.CloseAds();
        BackKey(lane);
        Assert.Null(lane.Menu.CurrentView());
    }
}
