using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The gear screens drawn in a real window over the standard alley: the hub, the ball screen in its
/// states, the pin screen with and without a coating and the alley screen, checked where the camera
/// projects the faced item and at the widgets that must show.
/// </summary>
[Collection(WindowCollection.Name)]
public class GearScreenPicturesTests
{
    private static GameWindow Open(string title)
    {
        var w = new GameWindow(title, startGame: false);
        var rt = w.Runtime;
        rt.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        BallsAssetsManager.instance!.ReadBallList(GearFixture.BallList(12), "picture balls");
        PinsAssetsManager.instance!.ReadPinList(GearFixture.PinList(12, collection: i => "Classic"), "picture pins");
        rt.Scenes.Load(Constants.STANDARD_SCENE_NAME);
        if (rt.Scenes.GetSceneByName(Constants.STANDARD_SCENE_NAME) is { } alley) rt.Scenes.SetActiveScene(alley);
        LoadManager.instance!.LoadFE();
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && BallsCarousel.instance!.GetBalls().Count > 0, 900));
        w.Frames(5);
        return w;
    }

    private static Vector2 Screen(GameWindow w, Vector3 world)
    {
        var p = CameraFE.instance!.GetCamera(0)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [WindowFact]
    public void TheGearScreens()
    {
        using var w = Open("gear screens");
        var gear = GearController.instance!;
        FEController.instance!.GetNextView(gear.GetGearPresenter()!);
        w.Frames(120);
        w.Shoot("gear-hub.png");

        var ball = BallsCarousel.instance!.GetBalls()[0];
        w.Pointer(PointerPhase.Down, Screen(w, ball.transform.position));
        w.Pointer(PointerPhase.Up, Screen(w, ball.transform.position));
        w.Frames(150);
        w.Shoot("gear-ball-equipped.png");

        var screen = gear.GetBallPresenter()!;
        screen.ShowUseScreen();
        w.Frames(2);
        w.Shoot("gear-ball-use.png");
        screen.ShowLockedScreen();
        w.Frames(2);
        w.Shoot("gear-ball-locked.png");
        screen.ShowPurchaseScreen();
        w.Frames(2);
        w.Shoot("gear-ball-purchase.png");
        screen.ShowNotEnoughGoldScreen();
        w.Frames(2);
        w.Shoot("gear-ball-poor.png");
        screen.ShowEquippedScreen();
        FEController.instance!.GetPreviousView();
        w.Frames(60);
        FEController.instance!.GetNextView(gear.GetPinPresenter()!);
        w.Frames(150);
        w.Shoot("gear-pin.png");
        FEController.instance!.GetPreviousView();
        w.Frames(60);
        FEController.instance!.GetNextView(gear.GetAlleyPresenter()!);
        w.Frames(150);
        w.Shoot("gear-alley.png");
    }
}
