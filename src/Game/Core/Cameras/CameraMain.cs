using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The camera of a game: the ball pick-up views (which follow the ball sideways), the pull-back, the
/// chase of a thrown ball, the pit, the replay takes, the tutorial's gear step and the
/// commercial-break view. It also carries the shake, which nothing in the game starts yet.
/// </summary>
public class CameraMain : CameraBase
{
    public const int WAIT_TO_SET_CAMERA_NUM_FRAMES = 3;

    public static CameraMain? instance => Instances<CameraMain>.Get();

    public CameraShake? cameraShake;
    public float shakeTime = 0.3f, shakeMagnitude = 0.02f, shakeFalloff = 0.9f;
    public float strikeShakeTime = 0.5f, strikeShakeMagnitude = 0.04f, strikeShakeFalloff = 0.92f;
    public float spareShakeTime = 0.35f, spareShakeMagnitude = 0.025f, spareShakeFalloff = 0.9f;

    /// <summary>Below this height the chase point stops following the ball (it has dropped into the pit).</summary>
    public float minCameraFollowHeight = 0.02f;
    /// <summary>The followed object (the ball).</summary>
    public Transform? _targetTransform;
    /// <summary>The marker that holds the chase point; it must not move with the rig.</summary>
    public Transform? _targetPosition;
    /// <summary>The player's pick-up view: 0, 1 or 2.</summary>
    public int _ballPickupCameraIndex;
    private bool _isWaitingToSetCamera;
    private int _waitToSetCameraFrame;
    private CAMERA_STATE _waitSetCameraState;
    // the root and its mode, made after the rig in the game scene and gone with it; a rig on its own has neither
    private Game? _game;
    private GameMode? _mode;

    protected override void Setup()
    {
        base.Setup();
        Instances<CameraMain>.Set(this);
        cameraShake ??= GetComponentInChildren<CameraShake>(true);
        _state = CAMERA_STATE.BALL_PICKUP_1;
        _currentStateInfo = GetCameraStateInfo(_state);
        if (!PlayerPrefs.HasKey(Constants.CAMERA_BALL_PICKUP)) PlayerPrefs.SetString(Constants.CAMERA_BALL_PICKUP, _state.ToString());
        string stored = PlayerPrefs.GetString(Constants.CAMERA_BALL_PICKUP, nameof(CAMERA_STATE.BALL_PICKUP_1));
        var view = CAMERA_STATE.BALL_PICKUP_1;
        for (var s = CAMERA_STATE.BALL_PICKUP_1; s < CAMERA_STATE.TOTAL; s++)
            if (s.ToString() == stored) { view = s; break; }
        SetCameraState(view);
        _ballPickupCameraIndex = view switch { CAMERA_STATE.BALL_PICKUP_2 => 1, CAMERA_STATE.BALL_PICKUP_3 => 2, _ => 0 };
    }

    protected override void Start()
    {
        _game = Game.instance; // optional
        _mode = GameMode.instance; // optional
        _game?.NextShot += NextShot;
    }

    protected override void OnDestroy()
    {
        _game?.NextShot -= NextShot;
        Instances<CameraMain>.Clear(this);
    }

    public void SetTarget(Transform? target) => _targetTransform = target;

    public CAMERA_STATE GetPickupBallCameraState() => _ballPickupCameraIndex switch
    {
        1 => CAMERA_STATE.BALL_PICKUP_2,
        2 => CAMERA_STATE.BALL_PICKUP_3,
        _ => CAMERA_STATE.BALL_PICKUP_1,
    };

    /// <summary>The switch-view button: the next pick-up view, remembered for later games.</summary>
    public void NextPickupBallCamera()
    {
        _ballPickupCameraIndex = _ballPickupCameraIndex >= 2 ? 0 : _ballPickupCameraIndex + 1;
        var view = GetPickupBallCameraState();
        SetCameraState(view);
        PlayerPrefs.SetString(Constants.CAMERA_BALL_PICKUP, view.ToString());
    }

    /// <summary>The next ball: a cut back to the pick-up view (the gear view in the tutorial's gear step); nothing at the end of the game.</summary>
    public void NextShot(object? sender, EventArgs e)
    {
        if (_mode?.isEndOfGame == true) return;
        bool tutorial = PlayState.IsTutorial;
        if (tutorial && TutorialGuide.instance is { } tut && tut.GetState() == TutorialGuide.TUTORIAL_STATE.UNLOCK_GEAR)
            SetCameraStateImmediate(CAMERA_STATE.GEAR);
        else
            SetCameraStateImmediate(GetPickupBallCameraState());
    }

    /// <summary>A cut that lands in the fourth frame from now.</summary>
    public void DelaySetCameraImmediate(CAMERA_STATE state)
    {
        _isWaitingToSetCamera = true;
        _waitToSetCameraFrame = 0;
        _waitSetCameraState = state;
    }

    private static bool JumpsOnCut(CAMERA_STATE state) =>
        state is CAMERA_STATE.BALL_PICKUP_1 or CAMERA_STATE.BALL_PICKUP_2 or CAMERA_STATE.BALL_PICKUP_3
            or CAMERA_STATE.BALL_THROWN_REPLAY_1 or CAMERA_STATE.BALL_THROWN_REPLAY_2 or CAMERA_STATE.BALL_THROWN_REPLAY_3
            or CAMERA_STATE.GEAR or CAMERA_STATE.COMMERCIAL_BREAK;

    /// <summary>A cut: the pick-up, replay, gear and commercial-break views jump at once; the others ease from here.</summary>
    public override void SetCameraStateImmediate(CAMERA_STATE state)
    {
        _state = state;
        _currentStateInfo = GetCameraStateInfo(state);
        var info = _currentStateInfo;
        if (info is null || !JumpsOnCut(state)) return;
        _transform.SetPositionAndRotation(info.worldPosition, MathX.Euler(info.worldRotation));
        if (_targetPosition is not null) _targetPosition.position = _transform.position;
        foreach (var cam in _cameras) cam.fieldOfView = info.fieldOfView;
    }

    protected override void UpdateCamera()
    {
        base.UpdateCamera();
        if (!_isWaitingToSetCamera) return;
        if (_waitToSetCameraFrame >= WAIT_TO_SET_CAMERA_NUM_FRAMES)
        {
            _isWaitingToSetCamera = false;
            SetCameraStateImmediate(_waitSetCameraState);
        }
        else _waitToSetCameraFrame++;
    }

    private bool HasTarget => _targetTransform is not null && _targetTransform.gameObject;

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var info = _currentStateInfo;
        if (info is not null && (int)_state <= (int)CAMERA_STATE.BALL_SELECT)
        {
            switch (_state)
            {
                case CAMERA_STATE.BALL_EXIT_PIT:
                case CAMERA_STATE.BALL_THROWN_REPLAY_1:
                case CAMERA_STATE.BALL_THROWN_REPLAY_2:
                case CAMERA_STATE.BALL_THROWN_REPLAY_3:
                case CAMERA_STATE.GEAR:
                case CAMERA_STATE.BALL_SELECT:
                    _transform.position = Ease(_transform.position, info.worldPosition, dt, info);
                    break;
                case CAMERA_STATE.BALL_THROWN:
                case CAMERA_STATE.BALL_ENTER_PIT:
                    if (HasTarget && _targetPosition is not null)
                    {
                        if (_targetTransform!.position.Y >= minCameraFollowHeight)
                            _targetPosition.position = _targetTransform.position + info.targetOffsetPosition;
                        _transform.position = Ease(_transform.position, _targetPosition.position, dt, info);
                    }
                    break;
            }
        }
        EaseRotationAndFov(dt);
    }

    /// <summary>The pick-up and commercial-break views follow the ball across the lane, after every frame update.</summary>
    protected override void LateUpdate()
    {
        _currentStateInfo = GetCameraStateInfo(_state);
        var info = _currentStateInfo;
        if (info is null || !HasTarget) return;
        if (_state is not (CAMERA_STATE.BALL_PICKUP_1 or CAMERA_STATE.BALL_PICKUP_2 or CAMERA_STATE.BALL_PICKUP_3 or CAMERA_STATE.COMMERCIAL_BREAK)) return;
        float dt = Time.deltaTime;
        var goal = new Vector3(_targetTransform!.position.X, info.worldPosition.Y, info.worldPosition.Z);
        var p = goal;
        if (info.acceleration > 0f) p = MathS.Vector3Lerp(_transform.position, goal, dt * info.acceleration);
        if (info.speed > 0f) p = MathS.Vector3Lerp(_transform.position, p, dt * info.speed);
        _transform.position = Settle(p, goal);
        if (_targetPosition is not null) _targetPosition.position = goal;
    }

    // ---- the shake ----

    public void ShakeCamera() => cameraShake?.Shake(shakeTime, shakeMagnitude, shakeFalloff);
    public void ShakeCameraStrike(object? sender, EventArgs e) => cameraShake?.Shake(strikeShakeTime, strikeShakeMagnitude, strikeShakeFalloff);
    public void ShakeCameraSpare(object? sender, EventArgs e) => cameraShake?.Shake(spareShakeTime, spareShakeMagnitude, spareShakeFalloff);
}
