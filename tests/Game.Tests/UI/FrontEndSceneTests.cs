/*
 * Follows the front end from loading to leaving, and checks the scene registry behind it. The
 * first test boots the real first scene, asks LoadManager for the front end, waits frame by frame
 * until its gear is preloaded, then starts a game and expects the controllers to be gone. The
 * second needs no boot: it registers the scenes on a bare host and looks up each name.
 */
namespace Tenpin.Tests;

/// <summary>The front-end scene as the loader brings it in on the real first scene, and every scene the flow can ask for.</summary>
public class FrontEndSceneTests
{
    [Fact]
    public void TheFrontEndBuildsItsControllersThenPreloadsItsGearAndSaysSoOnce()
    {
        using var save = new SaveFixture(boot: true);
        var host = save.Host;
        LoadManager.instance!.LoadFE();
        Assert.True(host.RunUntil(() => FE.instance is not null, 10), "no front end was made");
        var fe = FE.instance!;
        int loaded = 0;
        // Attached while isLoaded is still false, as checked below, so the event cannot have been
        // missed.
        fe.Loaded += (s, _) => { Assert.Same(fe, s); loaded++; };
        // the controllers are there from the start, the preload takes frames of its own
        Assert.NotNull(FEController.instance);
        Assert.Same(fe.feController, FEController.instance);
        Assert.Same(fe.gearController, GearController.instance);
        Assert.Same(fe.settingsController, SettingsController.instance);
        Assert.Same(fe.confirmationController, ConfirmationController.instance);
        Assert.False(fe.isLoaded);
        Assert.True(host.RunUntil(() => fe.isLoaded, 10), "the front end never finished loading");
        // Extra frames after loading, so that a second raising of the event would be counted.
        host.Step(5);
        Assert.Equal(1, loaded);
        Assert.True(BallsAssetsManager.instance!.AreAllBallsLoaded());

        Assert.NotNull(SceneObject.Find(Constants.SCENE_FE));
        Assert.NotNull(SceneObject.Find(FrontEndSceneBuilder.CANVAS_PATH)?.GetComponent<Canvas>());
        Assert.NotNull(CameraFE.instance);

        // leaving for a game takes the front end and its controllers away
        ShellRun.WaitForFrontEnd(host);
        LoadManager.instance.LoadGame10Pin(1, 3);
        Assert.True(host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 20), "the game never started");
        Assert.Null(FE.instance);
        Assert.Null(FEController.instance);
        Assert.Null(GearController.instance);
        Assert.Null(SettingsController.instance);
        Assert.Null(ConfirmationController.instance);
        Assert.Null(CameraFE.instance);
        // The manager itself outlives the front end, but the preloaded balls are let go with it.
        Assert.False(BallsAssetsManager.instance!.AreAllBallsLoaded());
    }

    [Fact]
    public void EverySceneTheFlowCanAskForIsRegistered()
    {
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll(host.Runtime);
        var names = new[]
        {
            Constants.SCENE_BOOT, Constants.SCENE_BOOT_ASSETS, Constants.SCENE_FE, Constants.SCENE_GAME, Constants.SCENE_GAME_ASSETS,
            Constants.SCENE_TUTORIAL,
        }.Concat(Enum.GetValues<Environment.THEME>().Where(t => t is >= Environment.THEME.STANDARD and < Environment.THEME.TOTAL)
                     .Select(Environment.GetSceneName));
        // The theme range includes STANDARD and stops before TOTAL; the name is passed as the
        // message, so a failure tells which scene is missing.
        foreach (var name in names) Assert.True(host.Runtime.Scenes.IsRegistered(name), name);
        // Runs over all enum values, including those the range above leaves out, and they must
        // still give just 5 different scene names.
        Assert.Equal(5, Enum.GetValues<Environment.THEME>().Select(Environment.GetSceneName).Distinct().Count());
    }
}
