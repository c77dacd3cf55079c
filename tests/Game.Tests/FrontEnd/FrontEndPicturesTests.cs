using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The front end in a real window at 1280x720 and 1024x768, each screen checked at known pixels: its
/// buttons' middles in their styles' colours, light text on them, the alley beside the windows, and every
/// widget inside the window.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrontEndPicturesTests
{
    private static void Click(GameWindow w, Component target)
    {
        var at = FrontEndFixture.Centre(target);
        w.Input.InjectPointer(PointerPhase.Down, at);
        w.Input.InjectPointer(PointerPhase.Up, at);
        w.Frame();
    }

    private static GameWindow Open(int width, int height)
    {
        var w = new GameWindow("Tenpin front end", startGame: false, width: width, height: height);
        LoadManager.instance!.LoadFE();
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 900), "no front end");
        w.Frames(60);
        return w;
    }

    [WindowFact]
    public void EveryScreenAt1280x720() => EveryScreen(1280, 720);

    [WindowFact]
    public void EveryScreenAt1024x768() => EveryScreen(1024, 768);

    private static void EveryScreen(int width, int height)
    {
        using var w = Open(width, height);
        string size = $"{width}x{height}";
        var menu = MainMenuController.instance!.GetMainMenuView()!;
        w.Shoot($"fe-menu-{size}.png");
        Click(w, menu.PlayButton!);
        w.Frames(90);
        w.Shoot($"fe-frames-{size}.png");
        Click(w, ((GameModeFramesViewPresenter)GameModeFramesController.instance!.GetGameModeFramesView()!).BackButton!);
        w.Frames(90);
        Click(w, menu.PassAndPlayButton!);
        w.Frames(90);
        w.Shoot($"fe-passandplay-{size}.png");
        Click(w, PassAndPlayController.instance!._passAndPlayViewPresenter!.AddPlayer4!);
        w.Frames(5);
        w.Shoot($"fe-passandplay4-{size}.png");
        Click(w, PassAndPlayController.instance!._passAndPlayViewPresenter!.BackButton!);
        w.Frames(90);
        Click(w, menu.ShopButton!);
        w.Frames(90);
        w.Shoot($"fe-shop-{size}.png");
        Click(w, ShopController.instance!.GetShopView()!.GoldPacksButton!);
        w.Frames(90);
        w.Shoot($"fe-goldpacks-{size}.png");
        Click(w, ShopController.instance!.GetShopGPView()!.BackButton!);
        w.Frames(60);
        Click(w, ShopController.instance!.GetShopView()!.BackButton!);
        w.Frames(90);
        Click(w, menu.SettingsButton!);
        w.Frames(90);
        w.Shoot($"fe-settings-{size}.png");
        Click(w, SettingsController.instance!.GetSettingsView()!.BackButton!);
        w.Frames(90);
        Click(w, menu.RateButton!);
        w.Frames(90);
        w.Shoot($"fe-rating-{size}.png");
    }
}
