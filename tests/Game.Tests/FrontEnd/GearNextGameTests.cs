namespace Tenpin.Tests;

/// <summary>Gear bought and equipped on the gear screens by pointer is what the next game is played with.</summary>
public class GearNextGameTests
{
    [Fact]
    public void TheNextGameHasTheBallPinsAndAlleyChosenOnTheGearScreens()
    {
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
        fx.Click(fx.Hub.AlleyButton!);
        fx.Settle();
        fx.EdgeTap(right: true);
        fx.Click(fx.AlleyScreen.UnlockButton!);
        fx.Click(fx.AlleyScreen.BuyButton!);
        fx.Click(fx.AlleyScreen.UseButton!);
        Assert.Equal(10000 - 100 - 100 - 2000, fx.Progress.currency);

        LoadManager.instance!.LoadGame10Pin(1, 3);
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 30), "the game never started");
        var balls = BallsAssetsManager.instance!;
        var ballRow = balls.ballXMLs[2];
        var gameBall = balls.GetSelectedBall()!;
        Assert.Equal(ballRow.asset + "_" + ballRow.lbs + "lbs", gameBall.gameObject.name);
        Assert.Equal(ballRow.weight, gameBall.GetMass());
        var pinRow = PinsAssetsManager.instance!.pinXMLs[3];
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var p = PinsManager.instance!.GetPin(i)!;
            Assert.Equal(pinRow.asset, p.gameObject.name);
            Assert.Equal(pinRow.weight, p.GetRigidbody().mass);
        }
        Assert.Equal(Environment.THEME.STANDARD_COSMIC, LoadManager.instance.currentTheme);
        Assert.True(fx.Host.Runtime.Scenes.IsLoaded(Constants.STANDARD_COSMIC_SCENE_NAME));
    }
}
