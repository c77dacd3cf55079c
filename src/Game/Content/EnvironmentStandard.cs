namespace Tenpin;

/// <summary>
/// The standard hall's root. This holds its animated gutter bumpers, the turn light on the masking
/// unit, the cheaper materials of machines with little graphics memory, and the props of its other
/// lanes: a lane machine patrolling the two lanes on the left and a ball stop closing the far lane on
/// the right. The pit ceiling's rule and the random placing of the props join it with the themed alleys.
/// </summary>
public class EnvironmentStandard : Environment
{
    public const string TURN_LIGHTS = "Environment/Alley_Common_GROUP/alley_common_masking_unit_turn_lights/turn_02_light_GEO_group";
    public const string PIT_CEILING = COLLIDERS + "/pit_collider_ceiling";
    /// <summary>The glossy floor's shader, and the plain one machines with little graphics memory draw it with.</summary>
    public const string REFLECTION_SHADER = "Realtime Reflections/PlanarReflection with Shadows";
    public const string LOW_END_SHADER = "Mobile/Diffuse";
    /// <summary>Graphics memory at or under which the hall goes without its reflections, megabytes.</summary>
    public const int LOW_END_GRAPHICS_MEMORY = 512;

    /// <summary>Builds a lane machine under the given object (design time).</summary>
    public Func<SceneObject, LaneMachine>? laneMachine;
    /// <summary>Builds a ball stop under the given object (design time).</summary>
    public Func<SceneObject, BallStop>? ballStop;
    public float ballStopZPosition = 0.35f;

    private Bumpers? _bumpers;
    private LaneMachine? _laneMachine;
    private readonly List<BallStop> _ballStops = new();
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

    public void ClearBallStopsAndLaneMachines()
    {
        foreach (var stop in _ballStops)
            if (stop) SceneObject.Destroy(stop.gameObject);
        _ballStops.Clear();
        if (_laneMachine) SceneObject.Destroy(_laneMachine!.gameObject);
        _laneMachine = null;
    }

    /// <summary>Re-places the props of the other lanes.</summary>
    public override void PlaceBallStopsAndLaneMachines()
    {
        ClearBallStopsAndLaneMachines();
        float pitch = LaneGeometry.LanePitch;
        if (laneMachine is not null) PlaceLaneMachine(-2f * pitch, -pitch);
        if (ballStop is not null) PlaceBallStop(2f * pitch);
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
