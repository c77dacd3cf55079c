namespace Tenpin.Core;

/// <summary>
/// The pit behind the pin deck. When the ball falls into it (not from a gutter) the camera turns to
/// the pit and, once the ball has been there 3 s, the ball is reported caught; the catcher then gives
/// the pins at most a second more to settle, so pins that keep rolling never hold the shot open.
/// </summary>
public class Pit : Component, ITriggerHandler
{
    public static Pit? instance => Instances<Pit>.Get();

    public bool _isDelayTriggerSweepAnimation;
    public const float _delayTriggerSweepAnimation = 3.0f;
    public float _delayTriggerStartTime;
    public bool _ballEnteredPit;

    // the game scene's objects, gone with the pit: the managers and the camera are made before it, the catcher after
    // it (found at the start)
    private PinsManager _pins = null!;
    private BallsManager _balls = null!;
    private ReplayManager _replay = null!;
    private CameraMain _camera = null!;
    private Catcher _catcher = null!;

    protected override void Awake()
    {
        Instances<Pit>.Set(this);
        _pins = Instances<PinsManager>.Require(this);
        _balls = Instances<BallsManager>.Require(this);
        _replay = Instances<ReplayManager>.Require(this);
        _camera = Instances<CameraMain>.Require(this);
    }

    protected override void Start()
    {
        _catcher = Instances<Catcher>.Require(this);
        _replay.ReplayCancelled += OnReplayCancelled;
    }

    protected override void OnDestroy()
    {
        _replay.ReplayCancelled -= OnReplayCancelled;
        Instances<Pit>.Clear(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Catcher.IsBall(other) || _ballEnteredPit || PlayState.IsReplay || !PlayState.InGame) return;
        if (_balls.GetIfBallInGutter()) return;
        _camera.SetCameraState(CameraBase.CAMERA_STATE.BALL_ENTER_PIT);
        _balls.SetBallHasEnteredPit(true);
        _isDelayTriggerSweepAnimation = true;
        _delayTriggerStartTime = Time.time;
        _ballEnteredPit = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Catcher.IsBall(other) || PlayState.IsReplay) return;
        var z = other.transform.position.Z;
        if (z > 19.0f) _camera.SetCameraState(CameraBase.CAMERA_STATE.BALL_EXIT_PIT);
    }

    protected override void Update()
    {
        if (!_isDelayTriggerSweepAnimation) return;
        if (Time.time > _delayTriggerStartTime + _delayTriggerSweepAnimation)
        {
            // the pins have had their 3 s: the catcher's wait ends as soon as they are still, or soon after
            _catcher.BallCaughtAfterPit();
            _isDelayTriggerSweepAnimation = false;
        }
    }

    public void Reset() => _isDelayTriggerSweepAnimation = false;
    public void ResetBallEnteredPit() => _ballEnteredPit = false;

    public void OnReplayCancelled(object? sender, EventArgs e) => _isDelayTriggerSweepAnimation = false;
}
