using System.Collections;
using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.Gear;

namespace Tenpin.Alleys;

/// <summary>
/// The root behaviour of an alley scene; the loaded alley's root is the single instance, kept through
/// the front end and every game played in the alley. It holds what every alley shares: the fog of the
/// gear screens, the game camera's clip planes, the HUD colour and shadow distances, the reflection cube
/// the gear puts on its materials, the gutter bumpers, the kickback walls, the turn lights, the pit
/// curtain's cloth colliders and the set-up done each time a game is loaded into the alley.
/// </summary>
public partial class Environment : Alley
{
    public const string COLLIDERS = "Environment/bowling_alley colliders";
    public const string BUMPER_RIGHT = COLLIDERS + "/bumper_collider_right";
    public const string BUMPER_LEFT = COLLIDERS + "/bumper_collider_left";
    public const string KICKBACK_COLLIDERS = COLLIDERS + "/KickbackColliders";
    /// <summary>How close the fog's end distance comes to its target before the easing stops, metres.</summary>
    public const float FOG_SETTLED = 0.001f;

    /// <summary>Fog end distance on the gear hub, metres.</summary>
    public float fogEndDistanceGear = 22f;
    /// <summary>Fog end distance at rest; the fog goes off once it gets there.</summary>
    public float fogEndDistanceDefault = 300f;
    public float fogEndDistanceGearBalls = 9f;
    public float fogEndDistanceGearPins = 9f;
    public float fogEndDistanceGearAlleys = 16f;
    /// <summary>Rate of the fog's easing toward its target, per second.</summary>
    public float fogDistanceSpeed = 2.5f;
    private float _targetFogDistance;
    public EnvironmentInfo environmentInfo = new();
    /// <summary>The pit curtain's cloth (the first cloth on the root or below it), or none.</summary>
    private Cloth? _curtainCloth;
    /// <summary>The turn lights' meshes, found by the themed alleys.</summary>
    protected List<MeshRenderer> _turnLight1 = new();

    // the first scene's managers and the pin gear are there before any alley in the game; an alley
    // built on its own has none of them
    private LoadManager? _loader;
    private GameStateManager? _state;
    protected SFXManager? _sfx;
    protected PinsAssetsManager? _pinAssets;

    public static string GetSceneName(THEME theme) => theme switch
    {
        THEME.PIRATE => Constants.PIRATE_SCENE_NAME,
        THEME.CANDY => Constants.CANDY_SCENE_NAME,
        THEME.STANDARD_COSMIC => Constants.STANDARD_COSMIC_SCENE_NAME,
        THEME.STANDARD_CHAMPIONS => Constants.STANDARD_CHAMPIONS_SCENE_NAME,
        _ => Constants.STANDARD_SCENE_NAME,
    };

    public static THEME GetTutorialTheme() => THEME.STANDARD;

    /// <summary>The alley scene's own look: its fog is what the alley eases and switches.</summary>
    private SceneSettings Scene => gameObject.scene?.settings ?? Runtime.Current.Scenes.ActiveSettings;

    protected override void Awake()
    {
        base.Awake();
        Instances<Environment>.Set(this);
        _loader = LoadManager.instance; // optional
        _state = GameStateManager.instance; // optional
        _sfx = SFXManager.instance; // optional
        _pinAssets = PinsAssetsManager.instance; // optional
        _rightBumperCollider = FindCollider(BUMPER_RIGHT);
        _leftBumperCollider = FindCollider(BUMPER_LEFT);
        kickbackColliders = FindObject(KICKBACK_COLLIDERS)?.GetComponentsInChildren<BoxCollider>(true) ?? new List<BoxCollider>();
        _curtainCloth = GetComponentInChildren<Cloth>(true);
        _targetFogDistance = fogEndDistanceDefault;
        Scene.fogEndDistance = _targetFogDistance;
    }

    protected override void OnDestroy()
    {
        StopReacting();
        _loader?.GameLoaded -= OnGameLoadedHandler;
        Instances<Environment>.Clear(this);
        base.OnDestroy();
    }

    private Collider? FindCollider(string path) => FindObject(path)?.GetComponent<Collider>();

    /// <summary>
    /// An object of the alley by its path from "Environment". The scene's own objects are not found
    /// across the loaded scenes while the scene is still being built, so the root's children are looked at too.
    /// </summary>
    protected SceneObject? FindObject(string path)
    {
        if (SceneObject.Find(path) is { } found) return found;
        const string root = "Environment/";
        return path.StartsWith(root, StringComparison.Ordinal) && gameObject.name == "Environment"
            ? gameObject.FindChildPath(path[root.Length..])
            : null;
    }

    public List<BoxCollider> GetKickbackColliders() => kickbackColliders;

    public Color GetHudUIColor() => environmentInfo.hudUIColor;

    // ---- the gear screens' fog ----

    /// <summary>Scene fog on (our fog is always linear).</summary>
    public void StartFog() => Scene.fog = true;

    public void SetFogGears() => _targetFogDistance = fogEndDistanceGear;
    public void SetFogGearsBalls() => _targetFogDistance = fogEndDistanceGearBalls;
    public void SetFogGearsPins() => _targetFogDistance = fogEndDistanceGearPins;
    public void SetFogGearsAlleys() => _targetFogDistance = fogEndDistanceGearAlleys;
    /// <summary>Back to the default distance; the fog goes off once it gets there.</summary>
    public void FadeFog() => _targetFogDistance = fogEndDistanceDefault;

    /// <summary>The fog distance being eased toward.</summary>
    public float GetTargetFogDistance() => _targetFogDistance;

    /// <summary>In the front end, while the gear screens are there: the fog's end eases toward its target, and at rest it goes off.</summary>
    protected override void Update()
    {
        if (_state?.gameState != GameStateManager.GAME_STATE.FE || GearController.instance is null) return; // optional
        var scene = Scene;
        if (MathF.Abs(scene.fogEndDistance - _targetFogDistance) > FOG_SETTLED)
            scene.fogEndDistance = MathS.Lerp(scene.fogEndDistance, _targetFogDistance, Time.deltaTime * fogDistanceSpeed);
        else if (_targetFogDistance == fogEndDistanceDefault)
            scene.fog = false;
    }

    // ---- game loads ----

    /// <summary>At every game load once the game assets are there: the alley's objects restart and the next load is joined.</summary>
    public void Restart()
    {
        gameObject.BroadcastMessage("OnRestart");
        if (_loader is not { } loader) return;
        loader.GameLoaded -= OnGameLoadedHandler;
        loader.GameLoaded += OnGameLoadedHandler;
    }

    private void OnGameLoadedHandler(object? sender, EventArgs e) => OnGameLoaded(sender, e);

    /// <summary>
    /// The set-up of a game load: no fog, the game camera's clip planes, the curtain's colliders, the bumpers
    /// by the player's setting, and an alley that reacts to the shots joins the loaded game.
    /// </summary>
    public virtual void OnGameLoaded(object? sender, EventArgs e)
    {
        _loader?.GameLoaded -= OnGameLoadedHandler;
        Scene.fog = false;
        if (CameraMain.instance is { } cameras && cameras) // optional
        {
            cameras.SetNearClippingPlane(environmentInfo.cameraInfo.nearClippingPlane);
            cameras.SetFarClippingPlane(environmentInfo.cameraInfo.farClippingPlane);
        }
        StartCoroutine(CurtainSetUp());
        SetBumpersForGame();
        if (_onStrike is not null) ReactToLoadedGame();
    }

    /// <summary>The bumpers up for the tutorial, otherwise up or down by the player's setting.</summary>
    private void SetBumpersForGame()
    {
        if (PlayState.IsTutorial)
        {
            EnableBumpers(true);
            BumpersAnimateUp();
            return;
        }
        bool on = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        if (on)
        {
            if (!AreBumpersEnabled()) EnableBumpers(true);
            BumpersAnimateUp();
        }
        else
        {
            if (AreBumpersEnabled()) EnableBumpers(false);
            BumpersAnimateDown();
        }
    }

    /// <summary>
    /// One frame after the load, when the game's ball and pins are there: the curtain's cloth collides with
    /// the ball's sphere and with every alley pin's cloth spheres and capsules.
    /// </summary>
    private IEnumerator CurtainSetUp()
    {
        yield return null;
        if (_curtainCloth is null || !_curtainCloth) yield break;
        var spheres = new List<ClothSphereColliderPair>();
        var capsules = new List<CapsuleCollider>();
        if (BallsManager.instance?.GetBallSphereCollider() is { } ball) spheres.Add(new ClothSphereColliderPair(ball)); // optional
        int count = _pinAssets?.GetTotalAlleyPinCount() ?? 0;
        if (PinsManager.instance is { } pins) // optional
            for (int i = 0; i < count; i++)
            {
                foreach (var s in pins.GetPinClothSphereColliders(i) ?? Array.Empty<SphereCollider>())
                    if (s) spheres.Add(new ClothSphereColliderPair(s));
                capsules.AddRange(pins.GetPinClothCapsuleColliders(i) ?? Array.Empty<CapsuleCollider>());
            }
        _curtainCloth.sphereColliders = spheres.ToArray();
        _curtainCloth.capsuleColliders = capsules.ToArray();
    }

    /// <summary>The turn lights: off for the first ball of a frame, on for the second and third; the sounds hear each light's new state.</summary>
    public virtual void UpdateTurnLights(int turn)
    {
        bool lit = turn > 1;
        foreach (var light in _turnLight1)
        {
            if (!light) continue;
            light.enabled = lit;
            _sfx?.TurnLight(lit);
        }
    }

    /// <summary>The turn lights' meshes.</summary>
    public IReadOnlyList<MeshRenderer> GetTurnLights() => _turnLight1;

    /// <summary>Re-places the decorative props of the other lanes; the standard hall has them.</summary>
    public virtual void PlaceBallStopsAndLaneMachines() { }
}
