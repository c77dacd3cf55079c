/*
 * Plays two long journeys through GearFixture, which boots the game headless on its own save
 * folder and works the screens by pointer. One buys and equips a ball, pins and an alley, then
 * starts a game and compares its objects with the catalogue rows it had turned to. The other goes
 * through the tutorial, returns to the front end, equips gear and restarts on the same folder.
 * Order matters in both: the ball screen and then the hub must be left, with a settle after each,
 * before OpenPinScreen pushes the hub again, because Turn moves the ball ring for as long as the
 * ball screen is visible.
 */
namespace Tenpin.Tests;

/// <summary>Gear bought and equipped on the gear screens by pointer is what the next game is played with, and what the next start reads back.</summary>
public class GearNextGameTests
{
    [Fact]
    public void TheNextGameHasTheBallPinsAndAlleyChosenOnTheGearScreens()
    {
        // Row 0 is free and the default, so choosing rows 2 and 3 below proves that the game reads
        // the choice and does not fall back to the default. The 10000 gold covers all three
        // purchases.
        using var fx = new GearFixture(GearFixture.BallList(4, 100), GearFixture.PinList(4, 100), p => p.currency = 10000);
        fx.OpenBallScreen();
        fx.Turn(2);
        var ball = fx.BallScreen.GetStateWidgets();
        fx.Click(ball.unlock!);
        fx.Click(ball.buy!);
        fx.Tap(fx.ScreenPoint(fx.Balls.GetBalls()[2].transform.position));   // a tap on the faced ball equips it
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, fx.BallScreen.GetState());
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        fx.Turn(3);
        var pin = fx.PinScreen.GetStateWidgets();
        fx.Click(pin.unlock!);
        fx.Click(pin.buy!);
        fx.Click(pin.use!);
        fx.Click(fx.PinScreen.BackButton!);
        fx.Settle();
        // The pin screen's Back has left the hub on top, so its alley button is clicked directly;
        // OpenAlleyScreen would push the hub a second time.
        fx.Click(fx.Hub.AlleyButton!);
        fx.Settle();
        fx.EdgeTap(right: true);
        fx.Click(fx.AlleyScreen.UnlockButton!);
        fx.Click(fx.AlleyScreen.BuyButton!);
        fx.Click(fx.AlleyScreen.UseButton!);
        // The ball and the pins cost 100 each by the catalogue above, and the alley one step to
        // the right costs 2000, which leaves 7800.
        Assert.Equal(10000 - 100 - 100 - 2000, fx.Progress.currency);

        LoadManager.instance!.LoadGame10Pin(1, 3);
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 30), "the game never started");
        var balls = BallsAssetsManager.instance!;
        var ballRow = balls.ballXMLs[2];
        var gameBall = balls.GetSelectedBall()!;
        Assert.Equal(ballRow.asset + "_" + ballRow.lbs + "lbs", gameBall.gameObject.name);
        Assert.Equal(ballRow.weight, gameBall.GetMass());
        var pinRow = PinsAssetsManager.instance!.pinXMLs[3];
        // The chosen pin row must reach the whole rack, so name and mass are compared pin by pin.
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var p = PinsManager.instance!.GetPin(i)!;
            Assert.Equal(pinRow.asset, p.gameObject.name);
            Assert.Equal(pinRow.weight, p.GetRigidbody().mass);
        }
        Assert.Equal(Environment.THEME.STANDARD_COSMIC, LoadManager.instance.currentTheme);
        Assert.True(fx.Host.Runtime.Scenes.IsLoaded(Constants.STANDARD_COSMIC_SCENE_NAME));
    }

    [Fact]
    public void AfterTheTutorialTheGoldTabOpensThePacksAndTheBallAndPinEquippedSurviveARestart()
    {
        // A price of 0 makes the gear owned from the start, so "use" can be clicked below with no
        // unlock or purchase.
        var balls = GearFixture.BallList(3, 0);
        var pins = GearFixture.PinList(3, 0);
        using var fx = new GearFixture(balls, pins);
        // a new player: the welcome, then the training offer's Start
        var dialogs = ConfirmationController.instance!;
        fx.Click(dialogs.GetWelcomeView()!.AgreeButton!);
        fx.Settle();
        fx.Click(dialogs.GetTrainingView()!.StartButton!);
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME && TutorialController.instance is not null, 30),
                    "the tutorial never started");
        // its last page's Main Menu
        TutorialController.instance!.ShowTutorialComplete(true);
        fx.Settle(2);
        fx.Click(SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!.ButtonMainMenu!);
        // The checks run left to right: the carousels are read only once the front end reports it
        // is loaded, since their instances may not exist before that.
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && FE.instance is { isLoaded: true }
                                           && fx.Balls.GetBalls().Count > 0 && fx.Pins.GetPins().Count > 0 && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 30),
                    "the front end never came back");
        fx.Settle();

        // the gold tab opens the gold packs, and their Back returns to the menu
        var menu = MainMenuController.instance!.GetMainMenuView()!;
        Assert.Same(menu, FEController.instance!.CurrentView());
        fx.Click(CurrencyBarController.instance!.GetView()!.Tab!);
        fx.Settle();
        var packs = ShopController.instance!.GetShopGPView()!;
        Assert.Same(packs, FEController.instance.CurrentView());
        FEController.instance.GetPreviousView();
        fx.Settle();

        // a ball and a pin equipped, then a restart
        fx.OpenBallScreen();
        fx.Turn(1);
        fx.Click(fx.BallScreen.GetStateWidgets().use!);
        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        fx.Click(fx.Hub.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        fx.Turn(2);
        fx.Click(fx.PinScreen.GetStateWidgets().use!);
        // Restarts straight from the pin screen, so leaving it by Back is not what stores the
        // choice. The same lists are passed again because Boot reads a catalogue only when it is
        // given one.
        fx.Restart(balls, pins);
        Assert.Equal((1, 2), (BallsAssetsManager.instance!.selectedBallIndex, PinsAssetsManager.instance!.selectedPinIndex));
        Assert.Equal((BallsAssetsManager.instance.ballXMLs[1].id, PinsAssetsManager.instance.pinXMLs[2].id), (fx.Progress.currentBall, fx.Progress.currentPin));
    }
}
