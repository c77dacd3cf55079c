namespace Tenpin;

/// <summary>
/// The scenes of the game and their builders: the first scene with the scene loader and the overlays, the boot assets
/// with the gear managers, the game assets, the game and the standard alley.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers every scene's builder with the runtime, and the game's look for the UI it builds.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        Layers.Register();
        UiSkin.Use(runtime, UiTheme.Skin());
        runtime.Scenes.Register(Constants.SCENE_BOOT, BuildBoot);
        runtime.Scenes.Register(Constants.SCENE_BOOT_ASSETS, BuildBootAssets);
        runtime.Scenes.Register(Constants.SCENE_GAME_ASSETS, BuildGameAssets);
        SoundCatalogue.Register(runtime.Assets);
        GearModels.Register(runtime.Assets);
        GameSceneBuilder.Register(runtime);
        StandardAlleyBuilder.Register(runtime);
        SettingsEngineScene.Register(runtime);
    }

    /// <summary>
    /// The first scene, for the whole run: the scene loader, the game state, the sound effects, the
    /// music, the overlays over every scene (loading screen, shutter, and with the debug setting the
    /// frame-rate read-out) and the application root that makes their controllers, on the object
    /// "GameEngine" with the receiver of the host's callbacks.
    /// </summary>
    public static void BuildBoot(Scene scene)
    {
        var boot = new SceneObject(Constants.SCENE_BOOT);
        boot.AddComponent<GameStateManager>();
        boot.AddComponent<LoadManager>();
        new SceneObject("SFXManager", boot).AddComponent<SFXManager>();
        new SceneObject("MusicManager", boot).AddComponent<MusicManager>();
        BootOverlays.Build(boot, Runtime.Current.IsDebug);
        var root = new SceneObject(NativeHandler.OBJECT_NAME);
        root.AddComponent<GameEngine>();
        root.AddComponent<NativeHandler>();
    }

    /// <summary>The gear managers and the effects pool, loaded once and kept.</summary>
    public static void BuildBootAssets(Scene scene)
    {
        var root = new SceneObject(Constants.SCENE_BOOT_ASSETS);
        new SceneObject("BallsAssetsManager", root).AddComponent<BallsAssetsManager>();
        new SceneObject("PinsAssetsManager", root).AddComponent<PinsAssetsManager>();
        new SceneObject("ParticleEffectsManager", root).AddComponent<ParticleEffectsManager>();
    }

    public static void BuildGameAssets(Scene scene)
    {
        var root = new SceneObject(Constants.SCENE_GAME_ASSETS);
        root.AddComponent<GameAssets>();
        GameMenuPanels.Build(root);
    }
}
