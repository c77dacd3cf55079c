using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// Builds the front-end scene: the root "FE" with its component, the screens' canvas "FE/UI/Canvas"
/// and the front-end camera rig, beside an object named like the scene so the loader can tell it is
/// there. Each screen's panels are built under the canvas by that screen's own builder, called below
/// in the order the screens stack (later ones draw over earlier ones).
/// </summary>
public static class FrontEndSceneBuilder
{
    public const string ROOT = "FE";
    public const string CANVAS = "Canvas";
    public const string CANVAS_PATH = ROOT + "/UI/" + CANVAS;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.SCENE_FE, Build);

    public static void Build(Scene scene)
    {
        new SceneObject(Constants.SCENE_FE);
        var root = new SceneObject(ROOT);
        var ui = new SceneObject("UI", root);
        var canvas = ScreenCanvas.Create(CANVAS, ui, ScreenCanvas.SCENE_ORDER).gameObject;
        BuildScreens(canvas);
        CameraRigs.BuildFrontEndRig();
        // last, so its start (where the controllers find their panels) comes after every panel's own
        GearPanels.SetCounterColours(root.AddComponent<FE>());
    }

    /// <summary>The front-end screens' panels, one builder a screen.</summary>
    private static void BuildScreens(SceneObject canvas)
    {
        // main menu and its side panels
        MainMenuViewPresenter.Build(canvas);
        RatingViewPresenter.Build(canvas);
        InfoViewPresenter.Build(canvas);
        CloudBlockerViewPresenter.Build(canvas);
        // game setup: frames, pass and play
        GameModeFramesViewPresenter.Build(canvas);
        PassAndPlayViewPresenter.Build(canvas);
        // shop hub and gold packs
        ShopViewPresenter.Build(canvas);
        GoldPacksViewPresenter.Build(canvas);
        // gear hub and the ball, pin and alley screens
        GearPanels.Build(canvas);
        // settings
        SettingsViewPresenter.Build(canvas);
        // first-boot and confirmation dialogs
        FrontEndDialogPanels.BuildDialogs(canvas);
        // leaderboard
        FrontEndDialogPanels.BuildLeaderboard(canvas);
    }
}
