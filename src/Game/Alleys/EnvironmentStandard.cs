
namespace Tenpin.Alleys;

/// <summary>
/// The root of the standard hall, and of the cosmic and champions halls built on it: its animated gutter
/// bumpers, the turn light on the masking unit, a pit ceiling that steps aside for tall pins, the
/// cheaper materials of machines with little graphics memory, and the props of its seven other lanes
/// (a lane machine patrolling a neighbouring pair, one to three ball stops), placed at random at its
/// creation and each time the front end is entered.
/// </summary>
public class EnvironmentStandard : Environment
{
    public const string TURN_LIGHTS = "Environment/Alley_Common_GROUP/alley_common_masking_unit_turn_lights/turn_02_light_GEO_group";
    public const string PIT_CEILING = COLLIDERS + "/pit_collider_ceiling";
    /// <summary>The glossy floor's shader, and the plain one machines with little graphics memory draw it with.</summary>
    public const string REFLECTION_SHADER = LaneLooks.REFLECTION_SHADER;
    public const string LOW_END_SHADER = LaneLooks.LOW_END_SHADER;
    /// <summary>Graphics memory at or under which the hall goes without its reflections, megabytes.</summary>
    public const int LOW_END_GRAPHICS_MEMORY = 512;

    /// <summary>Builds a lane machine under the given object (design time).</summary>
    public Func<SceneObject, LaneMachine>? laneMachine;
    /// <summary>Builds a ball stop under the given object (design time).</summary>
    public Func<SceneObject, BallStop>? ballStop;
    public float ballStopZPosition = 0.35f;
    /// <summary>A whole number from min up to max − 1 for the props' placing; the hall's own seeded random when not set.</summary>
    public Func<int, int, int>? randomRange;
    /// <summary>
    /// The props' draws come from a source of their own, seeded from the run's seed, so placing them
    /// never shifts the game's random numbers (the pins' and the ball's).
    /// </summary>
    private Rng? _propsRandom;

    public const int MAX_BALLSTOPS = 3;
    /// <summary>World x of the hall's seven other lanes, lane 0 to 6, left to right.</summary>
    public static readonly float[] _ballStopXPositions = { -5.12f, -3.35f, -1.76f, 1.59f, 3.36f, 4.94f, 6.72f };
    /// <summary>The lanes a lane machine may take, and the partner lane it patrols to from each.</summary>
    private static readonly int[] MachineLanes = { 0, 1, 4, 5 };
    private static readonly int[] MachinePartners = { 1, 0, 5, 4 };

    private Bumpers? _bumpers;
    private LaneMachine? _laneMachine;
    private readonly List<BallStop> _ballStops = new(MAX_BALLSTOPS);
    private readonly bool[] _laneHasBallStopLaneMachine = new bool[7];
    private BoxCollider? _pitCeilingCollider;

    protected override void Awake()
    {
        base.Awake();
        _bumpers = GetComponentInChildren<Bumpers>(true);
        if (FindObject(TURN_LIGHTS) is { } lights) _turnLight1 = lights.GetComponentsInChildren<MeshRenderer>(true);
        PlaceBallStopsAndLaneMachines();
        _pitCeilingCollider = FindObject(PIT_CEILING)?.GetComponent<BoxCollider>();
        if (SystemInfo.graphicsMemorySize <= LOW_END_GRAPHICS_MEMORY) DisableReflections();
    }

    /// <summary>After the base set-up: the pit ceiling stands exactly when the selected pin is not a tall one.</summary>
    public override void OnGameLoaded(object? sender, EventArgs e)
    {
        base.OnGameLoaded(sender, e);
        if (_pitCeilingCollider) _pitCeilingCollider!.enabled = _pinAssets?.IsTallPinSelected() != true;
    }

    public override void BumpersAnimateUp()
    {
        if (_bumpers) _bumpers!.AnimateUp();
    }

    public override void BumpersAnimateDown()
    {
        if (_bumpers) _bumpers!.AnimateDown();
    }

    /// <summary>
    /// The cheap look: every planar reflection of the loaded scenes goes off, and every material drawn
    /// with the glossy floor's shader takes the plain diffuse one.
    /// </summary>
    public void DisableReflections()
    {
        var scenes = Runtime.Current.Scenes;
        foreach (var reflection in scenes.FindObjectsOfType<PlanarReflection>(true)) reflection.enabled = false;
        var plain = LaneLooks.LowEndFloorShader;
        foreach (var renderer in scenes.FindObjectsOfType<MeshRenderer>(true))
            foreach (var material in renderer.sharedMaterials)
                if (material is not null && material.shader.name == REFLECTION_SHADER) material.shader = plain;
    }

    public BoxCollider? GetPitCeilingCollider() => _pitCeilingCollider;
    public LaneMachine? GetLaneMachine() => _laneMachine;
    public IReadOnlyList<BallStop> GetBallStops() => _ballStops;

    /// <summary>True when a prop stands on the other lane of that index.</summary>
    public bool IsLaneTaken(int lane) => _laneHasBallStopLaneMachine[lane];

    public void ClearBallStopsAndLaneMachines()
    {
        foreach (var stop in _ballStops)
            if (stop) SceneObject.Destroy(stop.gameObject);
        _ballStops.Clear();
        if (_laneMachine) SceneObject.Destroy(_laneMachine!.gameObject);
        _laneMachine = null;
        Array.Clear(_laneHasBallStopLaneMachine);
    }

    /// <summary>
    /// Re-places the props of the other lanes at random: the lane machine on the pair 0-1 or 4-5, then
    /// one to three ball stops, each on the first free lane from a random one.
    /// </summary>
    public override void PlaceBallStopsAndLaneMachines()
    {
        ClearBallStopsAndLaneMachines();
        var range = randomRange ?? (_propsRandom ??= new Rng(unchecked((Runtime.Current.Options.Seed ?? System.Environment.TickCount) * 53 + 7))).Range;
        if (laneMachine is not null)
        {
            int r = range(0, 7), pick;
            while ((pick = Array.IndexOf(MachineLanes, r)) < 0 || _laneHasBallStopLaneMachine[r]) r = (r + 1) % 7;
            int partner = MachinePartners[pick];
            PlaceLaneMachine(_ballStopXPositions[r], _ballStopXPositions[partner]);
            _laneHasBallStopLaneMachine[r] = _laneHasBallStopLaneMachine[partner] = true;
        }
        if (ballStop is not null)
        {
            int n = 1 + range(0, 3);
            for (int i = 0; i < n; i++)
            {
                int r = range(0, 7);
                while (_laneHasBallStopLaneMachine[r]) r = (r + 1) % 7;
                PlaceBallStop(_ballStopXPositions[r]);
                _laneHasBallStopLaneMachine[r] = true;
            }
        }
    }

    /// <summary>The lane a machine walk from lane r reaches with every lane free: 0, 1, 4, 4, 4, 5, 0 for r = 0 to 6.</summary>
    public static int MachineLaneFrom(int r)
    {
        while (Array.IndexOf(MachineLanes, r) < 0) r = (r + 1) % 7;
        return r;
    }

    public void PlaceLaneMachine(float xPos, float otherXPos)
    {
        _laneMachine = laneMachine!(gameObject);
        _laneMachine.SetPosition(xPos, 0f, 0f);
        _laneMachine.SetTargetPositions(xPos, otherXPos);
        _laneMachine.StartLaneMachine();
    }

    public void PlaceBallStop(float xPos)
    {
        var stop = ballStop!(gameObject);
        stop.SetPosition(xPos, 0f, ballStopZPosition);
        stop.ChangeGraphicPlate();
        _ballStops.Add(stop);
    }
}
