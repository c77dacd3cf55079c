namespace Tenpin.Core;

/// <summary>
/// The pit behind the pin deck. When the ball falls into it (not from a gutter) the camera turns to
/// the pit and, once the ball has been there 3 s and the pins have settled, the ball is reported caught.
/// </summary>
public class Pit : Component, ITriggerHandler
{
    public static Pit? instance => Instances<Pit>.Get();

    public bool _isDelayTriggerSweepAnimation;
    public const float _delayTriggerSweepAnimation = 3.0f;
    public float _delayTriggerStartTime;
    public bool _ballEnteredPit;


    protected override void Awake() => Instances<Pit>.Set(this);

    protected override void Start()
    {
        ReplayManager.instance?.ReplayCancelled += OnReplayCancelled;
    }

    protected override void OnDestroy()
    {
        ReplayManager.instance?.ReplayCancelled -= OnReplayCancelled;
        Instances<Pit>.Clear(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Catcher.IsBall(other) || _ballEnteredPit || PlayState.IsReplay || !PlayState.InGame) return;
        var balls = BallsManager.instance;
        if (balls?.GetIfBallInGutter() == true) return;
        CameraMain.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_ENTER_PIT);
        if (balls) balls!.SetBallHasEnteredPit(true);
        _isDelayTriggerSweepAnimation = true;
        _delayTriggerStartTime = Time.time;
        _ballEnteredPit = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Catcher.IsBall(other) || PlayState.IsReplay) return;
        var z = other.transform.position.Z;
        if (z > 19.0f) CameraMain.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_EXIT_PIT);
    }

    protected override void Update()
    {
        if (!_isDelayTriggerSweepAnimation) return;
        if (Time.time > _delayTriggerStartTime + _delayTriggerSweepAnimation && PinsManager.instance?.HaveActivePinsSettled() == true)
        {
            Catcher.instance?.BallCaught();
            _isDelayTriggerSweepAnimation = false;
        }
    }

    public void Reset() => _isDelayTriggerSweepAnimation = false;
    public void ResetBallEnteredPit() => _ballEnteredPit = false;

    public void OnReplayCancelled(object? sender, EventArgs e) => _isDelayTriggerSweepAnimation = false;
}
