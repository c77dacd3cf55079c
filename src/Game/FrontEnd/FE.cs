using System.Collections;

namespace Tenpin;

/// <summary>
/// The root of the front-end scene, on the object "FE": when the scene starts it makes the front-end
/// screen controllers in their fixed order, then has the gear managers build the carousels' pins and
/// balls and tells the scene loader the front end is ready (<see cref="Loaded"/>). When the scene goes
/// it tears the controllers down and drops the front-end models.
/// </summary>
public class FE : Component
{
    public static FE? instance => Instances<FE>.Get();

    // the gear screens' counter colours, per alley (set by the scene)
    public Color StandardAlleyGearHUDColor = Color.white;
    public Color StandardAlleyGearAlleyHUDColor = Color.white;
    public Color StandardAlleyGearBallHUDColor = Color.white;
    public Color StandardAlleyGearPinHUDColor = Color.white;
    public Color PirateAlleyGearHUDColor = Color.white;
    public Color CandyAlleyGearHUDColor = Color.white;
    public Color CosmicAlleyGearHUDColor = Color.white;
    public Color ChampionsAlleyGearHUDColor = Color.white;

    public FEController? feController;
    public GearController? gearController;
    public SettingsController? settingsController;
    public ConfirmationController? confirmationController;

    /// <summary>Raised once, when the front-end pins and balls have been built.</summary>
    public event EventHandler? Loaded;
    /// <summary>False until just before <see cref="Loaded"/> is raised.</summary>
    public bool isLoaded;

    protected override void Awake() => Instances<FE>.Set(this);

    protected override void Start()
    {
        // the screen controllers, in this order (each finds its panels under "FE/UI/Canvas")
        feController = new FEController();
        gearController = new GearController();
        settingsController = new SettingsController();
        confirmationController = new ConfirmationController();
        StartCoroutine(LoadAssets(), nameof(LoadAssets));
    }

    private IEnumerator LoadAssets()
    {
        yield return null;
        if (PinsAssetsManager.instance is { } pins) yield return StartCoroutine(pins.LoadPreloadFEPins());
        if (BallsAssetsManager.instance is { } balls) yield return StartCoroutine(balls.LoadAllPreloadBalls());
        isLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnDestroy()
    {
        // in the order they were made
        feController?.Teardown();
        feController = null;
        gearController?.Teardown();
        gearController = null;
        settingsController?.Teardown();
        settingsController = null;
        confirmationController?.Teardown();
        confirmationController = null;
        PinsAssetsManager.instance?.UnloadFEPins();
        BallsAssetsManager.instance?.UnloadAllBalls();
        StopAllCoroutines();
        Instances<FE>.Clear(this);
    }
}
