using System.Collections;

namespace Tenpin;

/// <summary>
/// Runs the scene transitions and keeps the game state. This holds the game load (the alley when none
/// is loaded, the game assets, the game scene, the wait for the ball and pins to be built) behind the
/// loading screen, and the start of play, which takes the loading screen away, with the sounds' clip
/// groups and the music at their points of the loads; the front-end screens and the alley swap join it later.
/// </summary>
public class LoadManager : Component
{
    public static LoadManager? instance => Instances<LoadManager>.Get();

    /// <summary>Mode of the last game load.</summary>
    public Game.GAME_MODE currentGameMode = Game.GAME_MODE.TEN_PIN;
    /// <summary>Bowlers of the last game load (1 to 4); 0 before the first.</summary>
    public int gameNumPlayers;
    /// <summary>Frames of the last game load (3, 5 or 10; 1 for the tutorial); 0 before the first.</summary>
    public int gameNumFrames;
    /// <summary>The alley whose scene is loaded: the alley being played.</summary>
    public Environment.THEME currentTheme = Environment.THEME.STANDARD;

    /// <summary>A game or tutorial load has finished; in-game objects attach to the new game here.</summary>
    public event EventHandler? GameLoaded;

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

    /// <summary>Whether the gear loads from the bundles (the application root's setting) rather than by resource path.</summary>
    public static bool IsBundleMode => GameEngine.instance is { UseAssetBundleLoading: true };

    protected override void Awake() => Instances<LoadManager>.Set(this);

    protected override void Start()
    {
        if (!IsBundleMode) return;
        ballsPinsAssetBundle = LoadAssetBundleFromFile(BOWLING_BALLS_PINS_ASSET_BUNDLE);
        ballsAssetBundle = LoadAssetBundleFromFile(BOWLING_BALLS_ASSET_BUNDLE);
        pinsAssetBundle = LoadAssetBundleFromFile(BOWLING_PINS_ASSET_BUNDLE);
    }

    protected override void OnDestroy()
    {
        if (IsBundleMode)
        {
            UnloadAssetBundle(ballsPinsAssetBundle, true);
            UnloadAssetBundle(ballsAssetBundle, true);
            UnloadAssetBundle(pinsAssetBundle, true);
        }
        Instances<LoadManager>.Clear(this);
    }

    public void LoadGame10Pin(int numPlayers, int numFrames) => LoadGame(Game.GAME_MODE.TEN_PIN, numPlayers, numFrames);

    public void LoadGame(Game.GAME_MODE gameMode, int numPlayers, int numFrames) =>
        StartCoroutine(LoadGameAsync(gameMode, numPlayers, numFrames), nameof(LoadGameAsync));

    public void LoadTutorial() => LoadGame(Game.GAME_MODE.TUTORIAL, 1, 1);

    public void ReloadGame() => LoadGame(currentGameMode, gameNumPlayers, gameNumFrames);

    /// <summary>Called by the game root once it has set up the first frame.</summary>
    public void OnGameSetupDone() => StartCoroutine(StartGame(), nameof(StartGame));

    /// <summary>The front end: the game's scenes go. The front-end screens join this later.</summary>
    public void LoadFE() => StartCoroutine(LoadFEAsync(), nameof(LoadFEAsync));

    private IEnumerator LoadFEAsync()
    {
        SetGameState(GameStateManager.GAME_STATE.LOAD);
        yield return UnloadIfLoaded(Constants.SCENE_TUTORIAL);
        yield return UnloadIfLoaded(Constants.SCENE_GAME);
        yield return UnloadIfLoaded(Constants.SCENE_GAME_ASSETS);
        yield return LoadIfMissing(Constants.SCENE_BOOT_ASSETS);
        if (SFXManager.instance is { } sfx) yield return sfx.LoadFEClips();
        yield return LoadIfMissing(Constants.SCENE_FE);
        SFXManager.instance?.UnloadGameClips();
        MusicManager.instance?.PlayOrFadeToNewTheme();
        Environment.instance?.PlaceBallStopsAndLaneMachines();
        SetGameState(GameStateManager.GAME_STATE.FE);
    }

    private IEnumerator LoadGameAsync(Game.GAME_MODE gameMode, int numPlayers, int numFrames)
    {
        currentGameMode = gameMode;
        gameNumFrames = numFrames;
        gameNumPlayers = numPlayers;
        yield return ShowLoadingScreen(true);

        SetGameState(GameStateManager.GAME_STATE.LOAD);
        yield return UnloadIfLoaded(Constants.SCENE_FE);
        yield return UnloadIfLoaded(Constants.SCENE_GAME);
        yield return LoadIfMissing(Constants.SCENE_BOOT_ASSETS);

        // the alley, when none is loaded yet (the tutorial is always played in the standard alley)
        if (!Environment.instance)
        {
            var theme = gameMode == Game.GAME_MODE.TUTORIAL ? Environment.GetTutorialTheme() : GameEngine.environment;
            string alley = Environment.GetSceneName(theme);
            var scenes = Runtime.Current.Scenes;
            if (!scenes.IsLoaded(alley) && scenes.IsRegistered(alley))
            {
                currentTheme = theme;
                yield return scenes.LoadAsync(alley);
                if (scenes.GetSceneByName(alley) is { } loaded) scenes.SetActiveScene(loaded);
            }
        }

        // the alley's sounds and music, when they are not there yet
        if (SFXManager.instance is { } sfx && !sfx.AreAlleyClipsLoaded()) yield return LoadAlleySounds(currentTheme);

        if (GameAssets.instance is { } assets) assets.Restart();
        else yield return LoadIfMissing(Constants.SCENE_GAME_ASSETS);
        Environment.instance?.Restart();
        if (SFXManager.instance is { } gameSounds) yield return gameSounds.LoadGameClips();

        yield return LoadIfMissing(Constants.SCENE_GAME);
        if (gameMode == Game.GAME_MODE.TUTORIAL) yield return LoadIfMissing(Constants.SCENE_TUTORIAL);
        SFXManager.instance?.UnloadFEClips();

        // the ball and the pins are built by the game assets before the game is told it is loaded
        while (GameAssets.instance?.isLoaded == false) yield return null;

        SetGameState(GameStateManager.GAME_STATE.GAME_SETUP);
        GameLoaded?.Invoke(this, EventArgs.Empty);
    }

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

    /// <summary>The alley's clip group, then its music, then the music switches to it.</summary>
    private static IEnumerator LoadAlleySounds(Environment.THEME theme)
    {
        if (SFXManager.instance is { } sfx) yield return sfx.LoadAlleyClips(theme);
        if (MusicManager.instance is { } music)
        {
            yield return music.LoadMusicClips(theme);
            if (MusicManager.instance is { } playing) playing.PlayOrFadeToNewTheme();
        }
    }

    private IEnumerator StartGame()
    {
        SetGameState(GameStateManager.GAME_STATE.GAME);
        yield return ShowLoadingScreen(false);
    }

    /// <summary>Puts the loading screen up (or asks it to go) and waits the time it asks for.</summary>
    private static IEnumerator ShowLoadingScreen(bool show)
    {
        if (LoadingScreenController.instance is not { } screen) yield break;
        yield return new WaitForSeconds(screen.YieldShowLoadingScreen(show));
    }

    private static void SetGameState(GameStateManager.GAME_STATE state)
    {
        GameStateManager.instance?.gameState = state;
    }

    private static IEnumerator UnloadIfLoaded(string scene)
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.IsLoaded(scene)) yield return scenes.UnloadAsync(scene);
    }

    private static IEnumerator LoadIfMissing(string scene)
    {
        var scenes = Runtime.Current.Scenes;
        if (!scenes.IsLoaded(scene) && scenes.IsRegistered(scene)) yield return scenes.LoadAsync(scene);
    }
}
