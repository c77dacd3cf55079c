using System.Collections;
using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Audio;
using Tenpin.FrontEnd;
using Tenpin.Gear;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.Flow;

/// <summary>
/// Runs every scene transition of the game behind the loading screen and keeps the game state: the front
/// end (and the front end opened on the gold packs), a ten-pin game and the tutorial, with their
/// clean-ups, the swap of the alley scene with its sound and music sets when the alley changes, the
/// shadow distances, the depth buffers and the bumpers. It is also the one entry point for scene loads,
/// assets by key or label, resources, and the gear bundles it holds for the whole run. One transition
/// runs at a time: one asked for while another is under way is refused with a line in the log.
/// </summary>
public class LoadManager : Component, IGameSession
{
    public static LoadManager? instance => Instances<LoadManager>.Get();

    /// <summary>Mode of the last game load.</summary>
    public Game.GAME_MODE currentGameMode = Game.GAME_MODE.TEN_PIN;
    /// <summary>Bowlers of the last game load (1 to 4); 0 before the first.</summary>
    public int gameNumPlayers;
    /// <summary>Frames of the last game load (3, 5 or 10; 1 for the tutorial); 0 before the first.</summary>
    public int gameNumFrames;
    /// <summary>The alley whose scene and sound sets are loaded: the alley being played.</summary>
    public Environment.THEME currentTheme = Environment.THEME.STANDARD;

    /// <summary>A game or tutorial load has finished; in-game objects attach to the new game here.</summary>
    public event EventHandler? GameLoaded;
    /// <summary>The front end has finished loading, just before the loading screen goes.</summary>
    public event EventHandler? FEFullyLoaded;

    /// <summary>The bundle of the placeholders and pin bodies, open for the whole run in bundle mode.</summary>
    public AssetBundle? ballsPinsAssetBundle;
    /// <summary>The balls bundle; the ball gear manager closes it when it drops the full models and has it reopened.</summary>
    public AssetBundle? ballsAssetBundle;
    public bool isLoadingBallsAssetBundle;
    /// <summary>The pins bundle; the pin gear manager closes it when it drops the full models and has it reopened.</summary>
    public AssetBundle? pinsAssetBundle;
    public bool isLoadingPinsAssetBundle;

    public const string BOWLING_BALLS_PINS_ASSET_BUNDLE = GearModels.BALLS_PINS_BUNDLE;
    public const string BOWLING_BALLS_ASSET_BUNDLE = GearModels.BALLS_BUNDLE;
    public const string BOWLING_PINS_ASSET_BUNDLE = GearModels.PINS_BUNDLE;

    /// <summary>Graphics memory, megabytes, up to which even the pirate cave goes without depth buffers.</summary>
    public const int DEPTH_BUFFER_MIN_GRAPHICS_MEMORY = 512;
    /// <summary>The name every alley scene's root carries.</summary>
    public const string ALLEY_ROOT = "Environment";

    /// <summary>The transition under way (from its start until its state is reached), or null.</summary>
    private string? _transition;

    // the first scene's managers, there for the whole run; the sounds and the music are made after the
    // loader, so all three are taken at its start
    private GameStateManager _state = null!;
    private SFXManager _sfx = null!;
    private MusicManager _music = null!;

    /// <summary>Whether the gear loads from the bundles (the application root's setting) rather than by resource path.</summary>
    public static bool IsBundleMode => GameEngine.instance is { UseAssetBundleLoading: true }; // optional

    protected override void Awake()
    {
        Instances<LoadManager>.Set(this);
        Instances<IGameSession>.Set(this);
    }

    Game.GAME_MODE IGameSession.Mode => currentGameMode;
    Alley.THEME IGameSession.Theme => currentTheme;
    int IGameSession.Players => gameNumPlayers;
    int IGameSession.Frames => gameNumFrames;

    protected override void Start()
    {
        _state = Instances<GameStateManager>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
        _music = Instances<MusicManager>.Require(this);
        if (!IsBundleMode) return;
        ballsPinsAssetBundle = LoadAssetBundleFromFile(BOWLING_BALLS_PINS_ASSET_BUNDLE);
        ballsAssetBundle = LoadAssetBundleFromFile(BOWLING_BALLS_ASSET_BUNDLE);
        pinsAssetBundle = LoadAssetBundleFromFile(BOWLING_PINS_ASSET_BUNDLE);
    }

    protected override void OnDestroy()
    {
        Instances<IGameSession>.Clear(this);
        if (IsBundleMode)
        {
            UnloadAssetBundle(ballsPinsAssetBundle, true);
            UnloadAssetBundle(ballsAssetBundle, true);
            UnloadAssetBundle(pinsAssetBundle, true);
        }
        if (FE.instance is { } fe) fe.Loaded -= OnFELoaded; // optional
        if (GameAssets.instance is { } assets) assets.Loaded -= OnGameLoaded; // optional
        Instances<LoadManager>.Clear(this);
    }

    // ---- the transitions ----

    /// <summary>The name of the transition under way, or null when none runs.</summary>
    public string? TransitionUnderWay => _transition;

    public void LoadFE()
    {
        if (Begin(nameof(LoadFE))) StartCoroutine(LoadFEAsync(), nameof(LoadFEAsync));
    }

    /// <summary>The front end, then its shop with the gold packs on top.</summary>
    public void LoadFEShop()
    {
        if (Begin(nameof(LoadFEShop))) StartCoroutine(LoadFEShopAsync(), nameof(LoadFEShopAsync));
    }

    public void LoadGame10Pin(int numPlayers, int numFrames) => LoadGame(Game.GAME_MODE.TEN_PIN, numPlayers, numFrames);

    public void LoadGame(Game.GAME_MODE gameMode, int numPlayers, int numFrames)
    {
        if (Begin(nameof(LoadGame))) StartCoroutine(LoadGameAsync(gameMode, numPlayers, numFrames), nameof(LoadGameAsync));
    }

    public void LoadTutorial()
    {
        if (!Begin(nameof(LoadTutorial))) return;
        Analytics.LogEventTutorialBegin();
        StartCoroutine(LoadTutorialAsync(), nameof(LoadTutorialAsync));
    }

    /// <summary>The same game again (mode, bowlers, frames), without the front end in between.</summary>
    public void ReloadGame() => LoadGame(currentGameMode, gameNumPlayers, gameNumFrames);

    /// <summary>Called by the game root once it has set up the first frame.</summary>
    public void OnGameSetupDone() => StartCoroutine(StartGame(), nameof(StartGame));

    /// <summary>Switches off the depth textures of every camera add-on in the loaded scenes.</summary>
    public void DisableDepthBuffers()
    {
        foreach (var depth in Runtime.Current.Scenes.FindObjectsOfType<EnableDepthBuffer>(true)) depth.Disable();
    }

    /// <summary>Claims the loader for a transition; false, with a line in the log, while another runs.</summary>
    private bool Begin(string transition)
    {
        if (_transition is { } running)
        {
            Log.Warn($"{transition} refused: the {running} transition is under way.");
            return false;
        }
        _transition = transition;
        return true;
    }

    private IEnumerator LoadFEAsync()
    {
        if (!IsSceneLoaded(ALLEY_ROOT)) MakeAlleyAhead(PlayerAlley());
        yield return ShowLoadingScreen(true);
        CurrencyBarController.instance?.ShowCurrencyBar(true); // optional
        SetGameState(GameStateManager.GAME_STATE.LOAD);
        yield return UnloadScene(Constants.SCENE_TUTORIAL);
        yield return UnloadScene(Constants.SCENE_GAME);
        yield return UnloadScene(Constants.SCENE_GAME_ASSETS);
        if (!IsSceneLoaded(Constants.SCENE_BOOT_ASSETS))
        {
            if (Unregistered(Constants.SCENE_BOOT_ASSETS)) yield break;
            yield return LoadScene(Constants.SCENE_BOOT_ASSETS);
        }

        // out of the tutorial into another alley: the tutorial's alley goes, the player's music comes
        var tutorialTheme = Environment.GetTutorialTheme();
        if (currentGameMode == Game.GAME_MODE.TUTORIAL && tutorialTheme != currentTheme)
        {
            _music.UnloadMusicClips();
            if (tutorialTheme == Environment.THEME.PIRATE) yield return _sfx.FadeOutPirateCaveAmbience();
            _sfx.UnloadAlleyClips(tutorialTheme);
            yield return _music.LoadMusicClips(currentTheme);
            yield return UnloadScene(Environment.GetSceneName(tutorialTheme));
        }
        yield return CleanupUnusedAssets();

        yield return _sfx.LoadFEClips();
        if (!IsSceneLoaded(Constants.SCENE_FE))
        {
            if (Unregistered(Constants.SCENE_FE)) yield break;
            yield return LoadScene(Constants.SCENE_FE);
        }
        _sfx.UnloadGameClips();

        // at start-up (or after the tutorial's alley went) there is no alley: the player's comes
        if (!IsSceneLoaded(ALLEY_ROOT))
        {
            currentTheme = PlayerAlley();
            string alley = Environment.GetSceneName(currentTheme);
            if (Unregistered(alley)) yield break;
            yield return _sfx.LoadAlleyClips(currentTheme);
            yield return _music.LoadMusicClips(currentTheme);
            yield return LoadScene(alley);
            MakeActive(alley);
        }
        if (Environment.instance is { } environment) QualitySettings.shadowDistance = environment.environmentInfo.gearShadowDistance; // optional
        _music.PlayOrFadeToNewTheme();
        ApplyDepthRule();

        if (FE.instance is not { } fe) yield break; // optional
        if (fe.isLoaded) OnFELoaded(fe, EventArgs.Empty);
        else fe.Loaded += OnFELoaded;
    }

    private void OnFELoaded(object? sender, EventArgs e)
    {
        if (FE.instance is { } fe) fe.Loaded -= OnFELoaded; // optional
        StartCoroutine(CleanupFE(), nameof(CleanupFE));
    }

    private IEnumerator CleanupFE()
    {
        yield return CleanupUnusedAssets();
        FEFullyLoaded?.Invoke(this, EventArgs.Empty);
        yield return ShowLoadingScreen(false);
        var environment = Environment.instance; // optional
        environment?.PlaceBallStopsAndLaneMachines();
        SetGameState(GameStateManager.GAME_STATE.FE);
        if (_transition is nameof(LoadFE) or nameof(LoadFEShop)) _transition = null;
        if (environment is null) yield break;
        bool on = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        environment.EnableBumpers(on);
        if (on) environment.BumpersAnimateUp();
        else environment.BumpersAnimateDown();
    }

    private IEnumerator LoadFEShopAsync()
    {
        yield return LoadFEAsync();
        // the shop hub over the main menu, the gold packs over it
        MainMenuController.instance?.GoToShop(); // optional
        if (ShopController.instance?.GetShopGPView() is { } packs) FEController.instance?.GetNextView(packs); // optional
    }

    private IEnumerator LoadTutorialAsync()
    {
        yield return LoadGameAsync(Game.GAME_MODE.TUTORIAL, 1, 1);
    }

    private IEnumerator LoadGameAsync(Game.GAME_MODE gameMode, int numPlayers, int numFrames)
    {
        currentGameMode = gameMode;
        gameNumFrames = numFrames;
        gameNumPlayers = numPlayers;
        yield return ShowLoadingScreen(true);

        SetGameState(GameStateManager.GAME_STATE.LOAD);
        yield return UnloadScene(Constants.SCENE_FE);
        yield return UnloadScene(Constants.SCENE_GAME);

        // the alley changes: the one loaded goes with its sounds and music (the cave's ambience fades out first)
        bool tutorial = gameMode == Game.GAME_MODE.TUTORIAL;
        var wanted = tutorial ? Environment.GetTutorialTheme() : PlayerAlley();
        bool alleyChanges = currentTheme != wanted || !IsSceneLoaded(ALLEY_ROOT);
        if (alleyChanges) yield return LeaveAlley(currentTheme);
        yield return CleanupUnusedAssets();
        if (alleyChanges)
        {
            currentTheme = wanted;
            string alley = Environment.GetSceneName(wanted);
            if (Unregistered(alley)) yield break;
            yield return _sfx.LoadAlleyClips(wanted);
            yield return _music.LoadMusicClips(wanted);
            yield return LoadScene(alley);
            MakeActive(alley);
            _music.PlayOrFadeToNewTheme();
        }
        if (Environment.instance is { } environment) QualitySettings.shadowDistance = environment.environmentInfo.gameShadowDistance; // optional

        if (GameAssets.instance is { } assets) assets.Restart(); // optional
        else
        {
            if (Unregistered(Constants.SCENE_GAME_ASSETS)) yield break;
            yield return LoadScene(Constants.SCENE_GAME_ASSETS);
        }
        Environment.instance?.Restart(); // optional
        yield return _sfx.LoadGameClips();

        if (!IsSceneLoaded(Constants.SCENE_GAME))
        {
            if (Unregistered(Constants.SCENE_GAME)) yield break;
            yield return LoadScene(Constants.SCENE_GAME);
        }
        if (tutorial && !IsSceneLoaded(Constants.SCENE_TUTORIAL))
        {
            if (Unregistered(Constants.SCENE_TUTORIAL)) yield break;
            yield return LoadScene(Constants.SCENE_TUTORIAL);
        }
        _sfx.UnloadFEClips();
        ApplyDepthRule();

        if (GameAssets.instance is not { } loaded) yield break; // optional
        if (loaded.isLoaded) OnGameLoaded(loaded, EventArgs.Empty);
        else loaded.Loaded += OnGameLoaded;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        if (GameAssets.instance is { } assets) assets.Loaded -= OnGameLoaded; // optional
        StartCoroutine(CleanupGame(), nameof(CleanupGame));
    }

    private IEnumerator CleanupGame()
    {
        yield return CleanupUnusedAssets();
        SetGameState(GameStateManager.GAME_STATE.GAME_SETUP);
        GameLoaded?.Invoke(this, EventArgs.Empty);
    }

    private IEnumerator StartGame()
    {
        yield return CleanupUnusedAssets();
        SetGameState(GameStateManager.GAME_STATE.GAME);
        // playing: the next transition may be asked for while the loading screen runs out
        if (_transition is nameof(LoadGame) or nameof(LoadTutorial)) _transition = null;
        yield return ShowLoadingScreen(false);
        if (currentGameMode == Game.GAME_MODE.TUTORIAL) yield break;
        Analytics.TrackScreen(Constants.SCENE_GAME);
        Analytics.LogEventCustom(LevelStartEvent(currentGameMode, gameNumPlayers, gameNumFrames));
    }

    /// <summary>The analytics event of a game's start: "level_start_TEN_PIN_1_10" for one bowler and ten frames.</summary>
    public static string LevelStartEvent(Game.GAME_MODE mode, int players, int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"level_start_{mode}_{players}_{frames}");

    /// <summary>Leaving an alley: its music and sound sets go (after the cave's ambience has faded out), then its scene.</summary>
    private IEnumerator LeaveAlley(Environment.THEME theme)
    {
        _music.UnloadMusicClips();
        if (theme == Environment.THEME.PIRATE) yield return _sfx.FadeOutPirateCaveAmbience();
        _sfx.UnloadAlleyClips(theme);
        yield return UnloadScene(Environment.GetSceneName(theme));
    }

    /// <summary>Only the pirate cave on a machine with more than 512 MB of graphics memory keeps its depth buffers.</summary>
    private void ApplyDepthRule()
    {
        if (currentTheme != Environment.THEME.PIRATE || SystemInfo.graphicsMemorySize <= DEPTH_BUFFER_MIN_GRAPHICS_MEMORY) DisableDepthBuffers();
    }

    /// <summary>The player's alley (the application root's), the standard one without a root.</summary>
    private static Environment.THEME PlayerAlley() => GameEngine.environment;

    /// <summary>
    /// In a window, what the alley's load would spend longest making and that needs nothing of the running
    /// game (the lane's and the masking units' paint, the machines' sounds, the theme's music) is started on
    /// worker threads while the loading screen comes up; the loads take it when they come to it.
    /// </summary>
    private void MakeAlleyAhead(Environment.THEME theme)
    {
        if (Runtime.Current.IsHeadless) return;
        LaneLooks.PaintAhead();
        MachineLooks.PaintAhead();
        SFXLoader.MakeMachineSetsAhead();
        _music.MakeMusicAhead(theme);
    }

    /// <summary>
    /// True, with a counted error naming the scene, when no scene of that name can be built: the
    /// transition stops there (the game state stays LOAD, the loading screen stays up) rather than going
    /// on as if the scene were there.
    /// </summary>
    private bool Unregistered(string scene)
    {
        if (Runtime.Current.Scenes.IsRegistered(scene)) return false;
        Runtime.Current.ReportError($"The {_transition ?? "scene"} transition stopped: the scene '{scene}' cannot be loaded, no scene of that name is registered.");
        return true;
    }

    private static void MakeActive(string scene)
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.GetSceneByName(scene) is { } loaded) scenes.SetActiveScene(loaded);
    }

    // ---- scenes ----

    /// <summary>A routine that loads a scene beside the others and ends once it is there.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        var op = Runtime.Current.Scenes.LoadAsync(sceneName);
        if (!op.IsDone) yield return op;
    }

    /// <summary>A routine that unloads a loaded scene and ends once it is gone; it ends at once when the scene is not loaded.</summary>
    public IEnumerator UnloadScene(string sceneName)
    {
        var scenes = Runtime.Current.Scenes;
        if (!scenes.IsLoaded(sceneName)) yield break;
        var op = scenes.UnloadAsync(sceneName);
        if (!op.IsDone) yield return op;
    }

    /// <summary>Whether an active object named <paramref name="sceneName"/> is there: each scene's root carries its scene's name (every alley's is "Environment").</summary>
    public bool IsSceneLoaded(string sceneName) => SceneObject.Find(sceneName) is not null;

    public bool IsBootSceneLoaded() => IsSceneLoaded(Constants.SCENE_BOOT);
    public bool IsGameAssetsSceneLoaded() => IsSceneLoaded(Constants.SCENE_GAME_ASSETS);
    public bool IsGameSceneLoaded() => IsSceneLoaded(Constants.SCENE_GAME);
    public bool IsTutorialSceneLoaded() => IsSceneLoaded(Constants.SCENE_TUTORIAL);

    // ---- assets by key and by label ----

    /// <summary>
    /// A routine that loads the addressable asset of <paramref name="key"/> and, only when that worked,
    /// hands it to <paramref name="assign"/>. The caller holds one reference until it gives the asset to <see cref="Release"/>.
    /// </summary>
    public IEnumerator LoadAssetAsync<T>(string key, Action<T> assign) where T : class
    {
        var request = Runtime.Current.Assets.LoadAssetAsync<T>(key);
        yield return request;
        if (request.Succeeded && request.Result is { } asset) assign(asset);
    }

    /// <summary>
    /// A routine that loads every addressable asset carrying <paramref name="label"/> as one list and, only when
    /// that worked, hands over the label handle (its result is the list); the caller gives it to <see cref="ReleaseHandle"/>.
    /// </summary>
    public IEnumerator LoadAssetsAsync<T>(string label, Action<AssetListRequest<T>> assign) where T : class
    {
        var request = Runtime.Current.Assets.LoadAssetsAsync<T>(label);
        yield return request;
        if (request.Succeeded) assign(request);
    }

    /// <summary>
    /// A routine that makes a copy of the addressable object of <paramref name="key"/> at the top of the active
    /// scene and, only when that worked, hands it to <paramref name="assign"/> (none when it is not a
    /// <typeparamref name="T"/>). The copy is tracked until it is given to <see cref="ReleaseInstance"/>.
    /// </summary>
    public IEnumerator InstantiateAsync<T>(string key, Action<T?> assign) where T : class
    {
        var request = Runtime.Current.Assets.InstantiateAsync(key);
        yield return request;
        if (request.Succeeded) assign(request.Result as T);
    }

    /// <summary>Destroys a copy made by <see cref="InstantiateAsync{T}"/> and gives back what it held.</summary>
    public void ReleaseInstance(SceneObject? obj)
    {
        if (obj is not null) Runtime.Current.Assets.ReleaseInstance(obj);
    }

    /// <summary>Gives back one reference of an asset loaded by <see cref="LoadAssetAsync{T}"/>.</summary>
    public void Release(object? asset)
    {
        if (asset is not null) Runtime.Current.Assets.Release(asset);
    }

    /// <summary>Gives back a label handle; a handle never set or already given back is left alone.</summary>
    public void ReleaseHandle(AssetOperation? handle)
    {
        if (handle is { IsValid: true }) Runtime.Current.Assets.ReleaseHandle(handle);
    }

    // ---- resources, bundles and the assets in them ----

    /// <summary>Opens a bundle at once; none, with a line in the log, when it cannot be opened.</summary>
    public AssetBundle? LoadAssetBundleFromFile(string path) => Runtime.Current.Assets.LoadBundle(path);

    /// <summary>Closes a bundle; with <paramref name="unloadAllLoadedObjects"/> everything loaded or copied from it goes too.</summary>
    public void UnloadAssetBundle(AssetBundle? assetBundle, bool unloadAllLoadedObjects) => assetBundle?.Unload(unloadAllLoadedObjects);

    /// <summary>Starts reopening the balls bundle unless that is under way (bundle mode only).</summary>
    public void LoadBallsAssetBundleAsync()
    {
        if (!IsBundleMode || isLoadingBallsAssetBundle) return;
        isLoadingBallsAssetBundle = true;
        StartCoroutine(ReopenBundle(BOWLING_BALLS_ASSET_BUNDLE, b => ballsAssetBundle = b, () => isLoadingBallsAssetBundle = false));
    }

    /// <summary>Starts reopening the pins bundle unless that is under way (bundle mode only).</summary>
    public void LoadPinsAssetBundleAsync()
    {
        if (!IsBundleMode || isLoadingPinsAssetBundle) return;
        isLoadingPinsAssetBundle = true;
        StartCoroutine(ReopenBundle(BOWLING_PINS_ASSET_BUNDLE, b => pinsAssetBundle = b, () => isLoadingPinsAssetBundle = false));
    }

    private static IEnumerator ReopenBundle(string name, Action<AssetBundle?> store, Action done)
    {
        var request = Runtime.Current.Assets.LoadBundleAsync(name);
        if (!request.IsDone) yield return request;
        store(request.Result);
        done();
    }

    /// <summary>A routine that loads the resource at <paramref name="path"/> and hands it to <paramref name="assign"/>: none when it is missing or not a T.</summary>
    public IEnumerator LoadAsync<T>(string path, Action<T?> assign) where T : class
    {
        var request = Runtime.Current.Assets.LoadAsync<T>(path);
        if (!request.IsDone) yield return request;
        assign(request.Result);
    }

    /// <summary>A routine that loads the named asset of a bundle and hands it to <paramref name="assign"/>: none when the bundle is closed or lacks it, or it is not a T.</summary>
    public IEnumerator LoadAsyncFromAssetBundle<T>(AssetBundle? loadedAssetBundle, string assetName, Action<T?> assign) where T : class
    {
        if (loadedAssetBundle is null || !loadedAssetBundle.isLoaded)
        {
            assign(null);
            yield break;
        }
        var request = loadedAssetBundle.LoadAssetAsync<T>(assetName);
        if (!request.IsDone) yield return request;
        assign(request.Result);
    }

    /// <summary>A routine that frees the loaded assets nothing refers to any more.</summary>
    public IEnumerator CleanupUnusedAssets()
    {
        var op = Runtime.Current.Assets.UnloadUnusedAssets();
        if (!op.IsDone) yield return op;
    }

    /// <summary>Puts the loading screen up (or asks it to go) and waits the time it asks for.</summary>
    private static IEnumerator ShowLoadingScreen(bool show)
    {
        if (LoadingScreenController.instance is not { } screen) yield break; // optional
        yield return new WaitForSeconds(screen.YieldShowLoadingScreen(show));
    }

    private void SetGameState(GameStateManager.GAME_STATE state) => _state.gameState = state;
}
