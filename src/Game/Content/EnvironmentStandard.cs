namespace Tenpin;

/// <summary>
/// The standard hall's root. This holds its animated gutter bumpers and the props of its other lanes:
/// a lane machine patrolling the two lanes on the left and a ball stop closing the far lane on the
/// right. The turn lights, the pit ceiling and the random placing of the props join it with the
/// themed alleys.
/// </summary>
public class EnvironmentStandard : Environment
{
    /// <summary>Builds a lane machine under the given object (design time).</summary>
    public Func<SceneObject, LaneMachine>? laneMachine;
    /// <summary>Builds a ball stop under the given object (design time).</summary>
    public Func<SceneObject, BallStop>? ballStop;
    public float ballStopZPosition = 0.35f;

    private Bumpers? _bumpers;
    private LaneMachine? _laneMachine;
    private readonly List<BallStop> _ballStops = new();

    protected override void Awake()
    {
        base.Awake();
        _bumpers = GetComponentInChildren<Bumpers>(true);
        PlaceBallStopsAndLaneMachines();
    }

    public override void BumpersAnimateUp()
    {
        if (_bumpers) _bumpers!.AnimateUp();
    }

    public override void BumpersAnimateDown()
    {
        if (_bumpers) _bumpers!.AnimateDown();
    }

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
    public void PlaceBallStopsAndLaneMachines()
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
