using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>
/// The balls as gear: the selected ball and the game ball built from it, with the row's weight as its
/// mass and its physics material. This holds the game ball; the catalogue file, the carousel balls and
/// the lock rule join it with the gear screens.
/// </summary>
public class BallsAssetsManager : Component
{
    public static BallsAssetsManager? instance => Instances<BallsAssetsManager>.Get();

    public List<BallXMLData> _ballXMLs = new() { Row("ball_standard", "Standard", 6.8f, true) };
    public int _selectedBallIndex;
    public int _defaultIndex;

    private BallGame? _selectedBall;
    private readonly Dictionary<string, PhysicsMaterial> _physicMaterials = new();

    public static BallXMLData Row(string id, string name, float weight, bool isDefault = false) => new()
    {
        id = id, name = name, weight = weight, lbs = (int)MathF.Round(weight * Constants.LBS_IN_KG, MidpointRounding.ToEven),
        physicMaterial = "Ball", isDefault = isDefault,
    };

    protected override void Awake() => Instances<BallsAssetsManager>.Set(this);

    protected override void OnDestroy()
    {
        UnloadSelectedBall();
        Instances<BallsAssetsManager>.Clear(this);
    }

    public BallGame? GetSelectedBall() => _selectedBall is not null && _selectedBall ? _selectedBall : null;
    public int GetSelectedBallIndex() => _selectedBallIndex;

    public BallXMLData GetSelectedBallData(bool tutorial = false) =>
        _ballXMLs[Math.Clamp(tutorial ? _defaultIndex : _selectedBallIndex, 0, _ballXMLs.Count - 1)];

    /// <summary>The physics material of a ball: its friction stays at or below the lane's lowest, so the lane's zones decide.</summary>
    public PhysicsMaterial GetPhysicMaterial(string name)
    {
        if (!_physicMaterials.TryGetValue(name, out var m))
            _physicMaterials[name] = m = new PhysicsMaterial(string.IsNullOrEmpty(name) ? "Ball" : name, 0f, 0f, 0.05f);
        return m;
    }

    /// <summary>Builds the game ball from the selected row (the default row in the tutorial).</summary>
    public IEnumerator LoadSelectedBall()
    {
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.DEFAULT, false);
        Physics.IgnoreLayerCollision(Layers.BALL, Layers.PIN, false);
        bool tutorial = PlayState.IsTutorial;
        var row = GetSelectedBallData(tutorial);
        yield return null;

        var root = new SceneObject("bowling_ball_" + row.lbs + "lbs", gameObject) { tag = Constants.BALL, layer = Layers.BALL };
        var model = new SceneObject("bowling_ball_GEO", root) { layer = Layers.BALL };
        var r = model.AddComponent<MeshRenderer>();
        r.sharedMesh = GearLooks.BallMesh();
        var reflection = Environment.instance?.skybox;
        r.sharedMaterial = GearLooks.BallMaterial(reflection, !Runtime.Current.IsHeadless);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = LaneGeometry.BallRadius;
        var body = root.AddComponent<Rigidbody>();
        body.drag = 0f;
        body.angularDrag = 0f;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var ball = root.AddComponent<BallGame>();
        ball.SetShadow(ShadowsAssetsManager.instance?.GetNextShadow());
        ball.Activate(false, false, false);
        ball.SetSkybox();
        ball.SetMass(row.weight);
        ball.SetPhysicMaterial(GetPhysicMaterial(row.physicMaterial));
        _selectedBall = ball;
    }

    public void UnloadSelectedBall()
    {
        if (_selectedBall is not null && _selectedBall) SceneObject.Destroy(_selectedBall.gameObject);
        _selectedBall = null;
    }

    /// <summary>The tutorial's showcase ball; it joins with the tutorial's pages.</summary>
    public IEnumerator LoadTutorialBalls() { yield break; }

    public void UnloadTutorialBalls() { }
}
