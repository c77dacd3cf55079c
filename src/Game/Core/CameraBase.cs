/*
 * Steers the game's cameras from a table of views, each row keyed by a state. SetCameraState and
 * SetCameraStateImmediate choose the current state and its row; the update methods then move the
 * rig toward that row. The work is split by clock: Update lands postponed switches, FixedUpdate
 * eases chase and fixed positions plus rotation and field of view, and LateUpdate places the
 * pick-up views beside the ball. CameraMain adds the ball target, a marker holding the chase
 * point, and the player's stored pick-up choice. Setup must have run before anything else, since
 * it fills the transform and camera list the other methods use.
 */
using System.Numerics;

namespace Tenpin;

/// <summary>One view of a camera rig: where it stands, where it looks, its field of view and easing.</summary>
public sealed class CameraStateInfo
{
    public string name = "";
    public CameraBase.CAMERA_STATE state;
    /// <summary>Second easing rate, per second.</summary>
    public float speed = 4f;
    /// <summary>First easing rate, per second.</summary>
    public float acceleration = 4f;
    /// <summary>Seconds between an eased request and the switch.</summary>
    public float delay;
    /// <summary>Chase views: offset from the target to the chase point.</summary>
    public Vector3 targetOffsetPosition;
    /// <summary>Fixed views: the camera position; lateral-follow views: its height and depth.</summary>
    public Vector3 worldPosition;
    /// <summary>Camera rotation as Euler angles in degrees.</summary>
    public Vector3 worldRotation;
    /// <summary>
    /// When true, the field of view jumps at the next physics step while the rotation still eases.
    /// </summary>
    public bool immediateFOV;
    public float fieldOfView = 38f;
}

/// <summary>
/// A camera rig driven by a table of named views. The game asks for a view, eased or cut, and the rig
/// moves toward it every physics step.
/// </summary>
public abstract partial class CameraBase
{
    /// <summary>The rig's views (design time).</summary>
    public List<CameraStateInfo> cameraStateInfo = new();

    protected Transform _transform = null!;
    protected List<Camera> _cameras = new();
    protected CAMERA_STATE _state;
    /// <summary>
    /// Row matching the current state, or null when the table has none; with null the rig holds its
    /// position, rotation and field of view.
    /// </summary>
    protected CameraStateInfo? _currentStateInfo;
    protected bool _isChangingState;
    protected float _changeStateDelay;
    protected CAMERA_STATE _changeState;
    protected float _changeStateStartTime;

    protected override void Awake() => Setup();

    /// <summary>The creation-time set-up: the rig's cameras are collected.</summary>
    protected virtual void Setup()
    {
        _transform = transform;
        _cameras = GetComponentsInChildren<Camera>(true);
    }

    /// <summary>
    /// Linear search by state: with duplicate rows the first wins, and a state without a row gives
    /// null, which callers must accept.
    /// </summary>
    public CameraStateInfo? GetCameraStateInfo(CAMERA_STATE state)
    {
        foreach (var info in cameraStateInfo)
            if (info.state == state) return info;
        return null;
    }

    /// <summary>An eased switch, delayed by the view's delay when it has one.</summary>
    public void SetCameraState(CAMERA_STATE state)
    {
        var info = GetCameraStateInfo(state);
        if (info is not null && info.delay != 0f)
        {
            // The old view stays current until UpdateCamera finds the delay over. One pending
            // switch is held, so a second delayed request replaces the first and restarts the
            // clock.
            _isChangingState = true;
            _changeState = state;
            _changeStateDelay = info.delay;
            _changeStateStartTime = Time.time;
            return;
        }
        _state = state;
        _currentStateInfo = info;
    }

    /// <summary>A cut to a view.</summary>
    public abstract void SetCameraStateImmediate(CAMERA_STATE state);

    public CAMERA_STATE GetCameraState() => _state;
    public Vector3 GetPosition() => _transform.position;
    /// <summary>
    /// The first camera found stands for the rig, and the clipping planes are set on it alone,
    /// whereas the field of view goes to every camera in the list.
    /// </summary>
    public Camera? GetCamera() => _cameras.Count > 0 ? _cameras[0] : null;
    public Camera? GetCamera(int index) => index >= 0 && index < _cameras.Count ? _cameras[index] : null;

    public void SetNearClippingPlane(float near)
    {
        if (GetCamera() is { } c) c.nearClipPlane = near;
    }

    public void SetFarClippingPlane(float far)
    {
        if (GetCamera() is { } c) c.farClipPlane = far;
    }

    protected override void Update() => UpdateCamera();

    /// <summary>The per-frame part: a delayed switch lands once its time has come.</summary>
    protected virtual void UpdateCamera()
    {
        if (_isChangingState && Time.time > _changeStateStartTime + _changeStateDelay)
        {
            _state = _changeState;
            _currentStateInfo = GetCameraStateInfo(_changeState);
            _isChangingState = false;
        }
    }

    /// <summary>
    /// Two nested interpolations, so the share of the gap closed per step is the product of both
    /// rates times dt squared. From 50 toward 38 with both rates 4 and dt 0.02, x1 is 49.04 and the
    /// result 49.9232, which is 0.0064 of the gap. A zero in either rate stops the movement
    /// altogether.
    /// </summary>
    protected static float Ease(float x, float goal, float dt, CameraStateInfo info)
    {
        float x1 = MathS.Lerp(x, goal, dt * info.acceleration);
        return MathS.Lerp(x, x1, dt * info.speed);
    }

    protected static Vector3 Ease(Vector3 x, Vector3 goal, float dt, CameraStateInfo info)
    {
        var x1 = MathS.Vector3Lerp(x, goal, dt * info.acceleration);
        return MathS.Vector3Lerp(x, x1, dt * info.speed);
    }

    protected static Quaternion Ease(Quaternion x, Quaternion goal, float dt, CameraStateInfo info)
    {
        var x1 = MathX.Lerp(x, goal, dt * info.acceleration);
        return MathX.Lerp(x, x1, dt * info.speed);
    }

    /// <summary>Rotation and field of view ease toward the current view.</summary>
    protected void EaseRotationAndFov(float dt)
    {
        var info = _currentStateInfo;
        if (info is null) return;
        _transform.rotation = Ease(_transform.rotation, MathX.Euler(info.worldRotation), dt, info);
        foreach (var cam in _cameras)
        {
            // A camera already at the goal is left alone, so its field of view is not written
            // again each step.
            if (cam.fieldOfView == info.fieldOfView) continue;
            cam.fieldOfView = info.immediateFOV ? info.fieldOfView : Ease(cam.fieldOfView, info.fieldOfView, dt, info);
        }
    }
}

/// <summary>
/// The camera of a game: the ball pick-up views (which follow the ball sideways), the chase of a
/// thrown ball, the pit and the replay takes.
/// </summary>
public class CameraMain : CameraBase
{
    public const int WAIT_TO_SET_CAMERA_NUM_FRAMES = 3;

    public static CameraMain? instance;

    /// <summary>Below this height the chase point stops following the ball (it has dropped into the pit).</summary>
    public float minCameraFollowHeight = 0.02f;
    /// <summary>
    /// What the rig follows, normally set through SetTarget; while it is null or its object is
    /// gone, pick-up and chase views keep the camera where it stands.
    /// </summary>
    public Transform? _targetTransform;
    /// <summary>The marker that holds the chase point.</summary>
    public Transform? _targetPosition;
    public int _ballPickupCameraIndex;
    private bool _isWaitingToSetCamera;
    private int _waitToSetCameraFrame;
    private CAMERA_STATE _waitSetCameraState;

    protected override void Setup()
    {
        base.Setup();
        instance = this;
        // A usable view is set first because SetCameraState below leaves the state untouched until
        // later when the stored view has a delay.
        _state = CAMERA_STATE.BALL_PICKUP_1;
        _currentStateInfo = GetCameraStateInfo(_state);
        if (!PlayerPrefs.HasKey(Constants.CAMERA_BALL_PICKUP)) PlayerPrefs.SetString(Constants.CAMERA_BALL_PICKUP, _state.ToString());
        string stored = PlayerPrefs.GetString(Constants.CAMERA_BALL_PICKUP, nameof(CAMERA_STATE.BALL_PICKUP_1));
        var view = CAMERA_STATE.BALL_PICKUP_1;
        // The preference is matched by enum name, not number, so renaming a member loses a
        // player's stored choice. A name that matches nothing leaves BALL_PICKUP_1.
        for (var s = CAMERA_STATE.BALL_PICKUP_1; s < CAMERA_STATE.TOTAL; s++)
            if (s.ToString() == stored) { view = s; break; }
        SetCameraState(view);
        _ballPickupCameraIndex = view switch { CAMERA_STATE.BALL_PICKUP_2 => 1, CAMERA_STATE.BALL_PICKUP_3 => 2, _ => 0 };
    }

    protected override void Start()
    {
        if (Game.instance) Game.instance!.NextShot += NextShot;
    }

    protected override void OnDestroy()
    {
        if (Game.instance) Game.instance!.NextShot -= NextShot;
        // Cleared only while it still points here, so destroying an old rig does not drop a newer
        // one.
        if (instance == this) instance = null;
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
        // Cycles 0, 1, 2 and back to 0; the index changes at once even if the view itself is
        // delayed.
        _ballPickupCameraIndex = (_ballPickupCameraIndex + 1) % 3;
        var view = GetPickupBallCameraState();
        SetCameraState(view);
        PlayerPrefs.SetString(Constants.CAMERA_BALL_PICKUP, view.ToString());
    }

    /// <summary>
    /// Runs at each next shot and cuts back to the pick-up view, or to the gear view during that
    /// tutorial step. At the end of a game it does nothing, so the current view stays.
    /// </summary>
    public void NextShot(object? sender, EventArgs e)
    {
        if (GameMode.instance && GameMode.instance!.isEndOfGame) return;
        bool tutorial = LoadManager.instance && LoadManager.instance!.currentGameMode == Game.GAME_MODE.TUTORIAL;
        if (tutorial && TutorialAnimationController.instance is { } tut && tut.GetState() == TutorialAnimationController.TUTORIAL_STATE.UNLOCK_GEAR)
            SetCameraStateImmediate(CAMERA_STATE.GEAR);
        else
            SetCameraStateImmediate(GetPickupBallCameraState());
    }

    /// <summary>
    /// Asks for a cut a few frames from now; calling again before it lands restarts the count and
    /// replaces the requested state.
    /// </summary>
    public void DelaySetCameraImmediate(CAMERA_STATE state)
    {
        _isWaitingToSetCamera = true;
        _waitToSetCameraFrame = 0;
        _waitSetCameraState = state;
    }

    /// <summary>
    /// The state changes even when the table has no row for it; the camera is moved only for the
    /// views listed in jump.
    /// </summary>
    public override void SetCameraStateImmediate(CAMERA_STATE state)
    {
        _state = state;
        _currentStateInfo = GetCameraStateInfo(state);
        var info = _currentStateInfo;
        if (info is null) return;
        bool jump = state is CAMERA_STATE.BALL_PICKUP_1 or CAMERA_STATE.BALL_PICKUP_2 or CAMERA_STATE.BALL_PICKUP_3
            or CAMERA_STATE.BALL_THROWN_REPLAY_1 or CAMERA_STATE.BALL_THROWN_REPLAY_2 or CAMERA_STATE.BALL_THROWN_REPLAY_3
            or CAMERA_STATE.GEAR or CAMERA_STATE.COMMERCIAL_BREAK;
        // Other views, such as BALL_THROWN, just change the goal, and the easing carries on from
        // where the camera stands now.
        if (!jump) return;
        _transform.SetPositionAndRotation(info.worldPosition, MathX.Euler(info.worldRotation));
        // The chase point starts at the camera's new place, so no point left over from the
        // previous shot can pull the camera away.
        if (_targetPosition is not null) _targetPosition.position = _transform.position;
        foreach (var cam in _cameras) cam.fieldOfView = info.fieldOfView;
    }

    protected override void UpdateCamera()
    {
        base.UpdateCamera();
        if (!_isWaitingToSetCamera) return;
        // The counter goes 0 to 1, 2 and 3 over three updates, and the cut comes on the fourth.
        if (_waitToSetCameraFrame >= WAIT_TO_SET_CAMERA_NUM_FRAMES)
        {
            _isWaitingToSetCamera = false;
            SetCameraStateImmediate(_waitSetCameraState);
        }
        else _waitToSetCameraFrame++;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var info = _currentStateInfo;
        // 11 is BALL_SELECT, so PIN_SELECT and later states get no position easing here. The
        // pick-up views pass this test but have no case below, because LateUpdate places them.
        if (info is not null && (int)_state <= 11)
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
                    if (_targetTransform is not null && _targetTransform.gameObject)
                    {
                        // A ball at height -0.1 is under the default 0.02, so the marker keeps its
                        // last point and the camera eases to that instead of diving after the
                        // ball.
                        if (_targetTransform.position.Y >= minCameraFollowHeight && _targetPosition is not null)
                            _targetPosition.position = _targetTransform.position + info.targetOffsetPosition;
                        if (_targetPosition is not null)
                            _transform.position = Ease(_transform.position, _targetPosition.position, dt, info);
                    }
                    break;
            }
        }
        // Outside the state test, so views that are not positioned here still turn and zoom toward
        // their row.
        EaseRotationAndFov(dt);
    }

    protected override void LateUpdate()
    {
        // Looked up again each frame, so the row always matches the state before it is used.
        _currentStateInfo = GetCameraStateInfo(_state);
        var info = _currentStateInfo;
        if (info is null || _targetTransform is null || !_targetTransform.gameObject) return;
        if (_state is not (CAMERA_STATE.BALL_PICKUP_1 or CAMERA_STATE.BALL_PICKUP_2 or CAMERA_STATE.BALL_PICKUP_3 or CAMERA_STATE.COMMERCIAL_BREAK)) return;
        float dt = Time.deltaTime;
        // Only x comes from the ball; height and depth stay those of the view, so the camera
        // slides sideways with it.
        var goal = new Vector3(_targetTransform.position.X, info.worldPosition.Y, info.worldPosition.Z);
        var p = goal;
        // Unlike in Ease, a zero rate here skips its interpolation instead of freezing the camera;
        // with both at zero the camera sits exactly on the goal every frame.
        if (info.acceleration > 0f) p = MathS.Vector3Lerp(_transform.position, goal, dt * info.acceleration);
        if (info.speed > 0f) p = MathS.Vector3Lerp(_transform.position, p, dt * info.speed);
        _transform.position = p;
        // The marker takes the goal itself, not the eased position, so it stays level with the
        // ball while the camera lags behind.
        if (_targetPosition is not null) _targetPosition.position = goal;
    }
}
