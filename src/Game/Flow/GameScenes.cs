using System.Numerics;
using Tenpin.Ads;
using Tenpin.Alleys;
using Tenpin.Audio;
using Tenpin.Effects;
using Tenpin.FrontEnd;
using Tenpin.Gear;
using Tenpin.InGame;
using Tenpin.Online;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.Flow;

/// <summary>
/// The scenes of the game and their builders: the first scene with the scene loader, the overlays and
/// the application root, the boot assets with the shadow pool, the gear managers and the effects pool,
/// the game assets with the particles camera, the game, the tutorial, the front end and the alleys.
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
        runtime.Scenes.Register(Constants.SCENE_TUTORIAL, BuildTutorial);
        FrontEndSceneBuilder.Register(runtime);
        SoundCatalogue.Register(runtime.Assets);
        ShadowModels.Register(runtime.Assets);
        ParticleTemplates.Register(runtime.Assets);
        GearModels.Register(runtime.Assets);
        InHouseAdAssets.Register(runtime.Assets);
        GameSceneBuilder.Register(runtime);
        StandardAlleyBuilder.Register(runtime);
        CosmicAlleyBuilder.Register(runtime);
        ChampionsAlleyBuilder.Register(runtime);
        PirateCaveBuilder.Register(runtime);
        CandyGardenBuilder.Register(runtime);
        SettingsEngineScene.Register(runtime);
    }

    /// <summary>
    /// The first scene, for the whole run: the texts of the current language (first, so every label and
    /// button finds them when it starts), the scene loader, the game state, the sound effects, the music,
    /// the overlays over every scene (loading screen, shutter, and with the debug setting the frame-rate
    /// read-out) and the application root that makes their controllers, on the object "GameEngine" with
    /// the receiver of the host's callbacks.
    /// </summary>
    public static void BuildBoot(Scene scene)
    {
        var boot = new SceneObject(Constants.SCENE_BOOT);
        new SceneObject("Localization", boot).AddComponent<Localization>();
        boot.AddComponent<GameStateManager>();
        boot.AddComponent<LoadManager>();
        new SceneObject("SFXManager", boot).AddComponent<SFXManager>();
        new SceneObject("MusicManager", boot).AddComponent<MusicManager>();
        BootOverlays.Build(boot, Runtime.Current.IsDebug);
        new SceneObject("Admob", boot).AddComponent<Admob>();
        new SceneObject("AdMediation", boot).AddComponent<AdMediation>();
        var root = new SceneObject(NativeHandler.OBJECT_NAME);
        root.AddComponent<GameEngine>().ballShadow = ShadowsAssetsManager.DEBUG_SHADOW_MODE.BLOBSHADOW;
        root.AddComponent<NativeHandler>();
    }

    /// <summary>The ball shadows' pool (before any ball is built), the gear managers and the effects pool, loaded once and kept.</summary>
    public static void BuildBootAssets(Scene scene)
    {
        var root = new SceneObject(Constants.SCENE_BOOT_ASSETS);
        new SceneObject("ShadowsAssetsManager", root).AddComponent<ShadowsAssetsManager>();
        new SceneObject("BallsAssetsManager", root).AddComponent<BallsAssetsManager>();
        new SceneObject("PinsAssetsManager", root).AddComponent<PinsAssetsManager>();
        new SceneObject("ParticleEffectsManager", root).AddComponent<ParticleEffectsManager>();
    }

    /// <summary>The tutorial's scene, loaded over the game for the tutorial: its root and the canvas of its pages.</summary>
    public static void BuildTutorial(Scene scene) => TutorialSceneBuilder.Build(scene);

    public static void BuildGameAssets(Scene scene)
    {
        var root = new SceneObject(Constants.SCENE_GAME_ASSETS);
        root.AddComponent<GameAssets>();
        GameHudBuilder.Build(root);
        GameMenuPanels.Build(root);
        BuildParticlesCamera(root);
    }

    /// <summary>Where the particles camera stands, far from the hall, looking along the lane.</summary>
    public static readonly Vector3 ParticlesCameraOrigin = new(0f, -100f, 0f);

    /// <summary>
    /// The camera the callouts' bursts ride on: over the game view and the spin control, it draws only the
    /// callout layer, far below the hall where no other camera looks.
    /// </summary>
    public static Camera BuildParticlesCamera(SceneObject root)
    {
        var o = new SceneObject("ParticlesCamera", root) { layer = Layers.UI_WORLD };
        o.transform.position = ParticlesCameraOrigin;
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // the strike burst ends its flight half a unit before the camera: the near plane lies beyond it
        camera.nearClipPlane = 0.6f;
        camera.farClipPlane = 20f;
        camera.drawOverUI = true;
        camera.cullingMask = 1 << Layers.UI_WORLD;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.depth = 2f;
        return camera;
    }
}
