namespace Tenpin;

/// <summary>
/// The application root, on the object "GameEngine" of the first scene, for the whole run. When it
/// starts it creates the global screen controllers (the loading screen, the shutter, the developer's
/// frame-rate read-out) and when it goes it tears them down.
/// </summary>
public class GameEngine : Component
{
    public static GameEngine? instance => Instances<GameEngine>.Get();

    public LoadingScreenController? loadingScreenController;
    public TransitionsController? transitionsController;
    public DebugController? debugController;
    /// <summary>
    /// How the gear models load for the whole run: from the gear bundles the scene loader opens at start
    /// (on), or as resources by path (off).
    /// </summary>
    public bool UseAssetBundleLoading = true;

    protected override void Awake() => Instances<GameEngine>.Set(this);

    protected override void Start()
    {
        loadingScreenController = new LoadingScreenController();
        transitionsController = new TransitionsController();
        debugController = new DebugController();
    }

    protected override void OnDestroy()
    {
        loadingScreenController?.Teardown();
        loadingScreenController = null;
        debugController?.Teardown();
        debugController = null;
        transitionsController?.Teardown();
        transitionsController = null;
        Instances<GameEngine>.Clear(this);
    }
}
