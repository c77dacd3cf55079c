using System.Collections;

namespace Tenpin;

/// <summary>
/// The root behaviour of an alley scene; the loaded alley's root is the single instance. This holds
/// what the game calls of every alley: the scene names, the reflection cube the gear puts on its
/// materials, the kickback walls, the gutter bumpers, the turn lights and the set-up at each game load.
/// The fog of the gear screens, the curtain cloth and the themed props join it with the alleys.
/// </summary>
public partial class Environment : Component
{
    public enum THEME
    {
        NONE = -1,
        STANDARD = 0,
        PIRATE = 1,
        CANDY = 2,
        STANDARD_COSMIC = 3,
        STANDARD_CHAMPIONS = 4,
        TOTAL = 5,
    }

    public const string COLLIDERS = "Environment/bowling_alley colliders";
    public const string BUMPER_RIGHT = COLLIDERS + "/bumper_collider_right";
    public const string BUMPER_LEFT = COLLIDERS + "/bumper_collider_left";
    public const string KICKBACK_COLLIDERS = COLLIDERS + "/KickbackColliders";

    /// <summary>The reflection cube balls and pins put on their materials.</summary>
    public Texture? skybox;
    /// <summary>The kickback walls; the ball in play switches its collisions with them off and on.</summary>
    public List<BoxCollider> kickbackColliders = new();
    /// <summary>The pit curtain's cloth (the first cloth on the root or below it), or none.</summary>
    private Cloth? _curtainCloth;

    public static string GetSceneName(THEME theme) => theme switch
    {
        THEME.PIRATE => Constants.PIRATE_SCENE_NAME,
        THEME.CANDY => Constants.CANDY_SCENE_NAME,
        THEME.STANDARD_COSMIC => Constants.STANDARD_COSMIC_SCENE_NAME,
        THEME.STANDARD_CHAMPIONS => Constants.STANDARD_CHAMPIONS_SCENE_NAME,
        _ => Constants.STANDARD_SCENE_NAME,
    };

    public static THEME GetTutorialTheme() => THEME.STANDARD;

    protected override void Awake()
    {
        Instances<Environment>.Set(this);
        _rightBumperCollider = FindCollider(BUMPER_RIGHT);
        _leftBumperCollider = FindCollider(BUMPER_LEFT);
        kickbackColliders = SceneObject.Find(KICKBACK_COLLIDERS)?.GetComponentsInChildren<BoxCollider>(true) ?? new List<BoxCollider>();
        _curtainCloth = GetComponentInChildren<Cloth>(true);
    }

    private Collider? FindCollider(string path)
    {
        var o = SceneObject.Find(path) ?? FindUnder(path);
        return o?.GetComponent<Collider>();
    }

    // the scene's own objects are not found by path while the scene is still being built
    private SceneObject? FindUnder(string path)
    {
        const string root = "Environment/";
        return path.StartsWith(root, StringComparison.Ordinal) && gameObject.name == "Environment"
            ? gameObject.FindChildPath(path[root.Length..])
            : null;
    }

    protected override void OnDestroy()
    {
        Instances<Environment>.Clear(this);
    }

    public List<BoxCollider> GetKickbackColliders() => kickbackColliders;

    /// <summary>At every game load once the game assets are there: the alley's objects restart and the next load is joined.</summary>
    public void Restart()
    {
        gameObject.BroadcastMessage("OnRestart");
        if (LoadManager.instance is not { } loader) return;
        loader.GameLoaded -= OnGameLoadedHandler;
        loader.GameLoaded += OnGameLoadedHandler;
    }

    private void OnGameLoadedHandler(object? sender, EventArgs e) => OnGameLoaded(sender, e);

    /// <summary>The set-up of a game load: the game camera's clip planes and the bumpers by the player's setting.</summary>
    public virtual void OnGameLoaded(object? sender, EventArgs e)
    {
        LoadManager.instance?.GameLoaded -= OnGameLoadedHandler;
        StartCoroutine(CurtainSetUp());
        bool tutorial = PlayState.IsTutorial;
        if (tutorial)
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
        if (BallsManager.instance?.GetBallSphereCollider() is { } ball) spheres.Add(new ClothSphereColliderPair(ball));
        int count = PinsAssetsManager.instance?.GetTotalAlleyPinCount() ?? 0;
        if (PinsManager.instance is { } pins)
            for (int i = 0; i < count; i++)
            {
                foreach (var s in pins.GetPinClothSphereColliders(i) ?? Array.Empty<SphereCollider>())
                    if (s) spheres.Add(new ClothSphereColliderPair(s));
                capsules.AddRange(pins.GetPinClothCapsuleColliders(i) ?? Array.Empty<CapsuleCollider>());
            }
        _curtainCloth.sphereColliders = spheres.ToArray();
        _curtainCloth.capsuleColliders = capsules.ToArray();
    }

    /// <summary>The turn lights: on for the second and third ball of a frame. The themed alleys have them.</summary>
    public virtual void UpdateTurnLights(int turn) { }
}
