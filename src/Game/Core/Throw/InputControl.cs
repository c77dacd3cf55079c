using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Turns one finger's gesture on the lane into a throw. The player touches the lane, slides the ball
/// sideways, may pull it back (the ball moves back and rises), then swipes forward and lifts the
/// finger. The swipe's length, its pull-back and the shot-sensitivity setting give the force; the aim
/// point under the finger gives the direction. It also routes touches on the spin control to the HUD,
/// cancels a replay on a tap and honours the tutorial's gating flags. Swipe lengths are in inches.
/// </summary>
public class InputControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NO_FINGER = -100;
    /// <summary>Swipes aimed this far or farther off straight down the lane are refused (degrees).</summary>
    public const float MAX_THROW_ANGLE = 27f;

    public static InputControl? instance => Instances<InputControl>.Get();

    // settings
    public Vector2 playerPrefSensitivityFactor = new(0.6f, 0.6f);
    public readonly Vector2 playerPrefSensitivityFactorOffset = new(0.3f, 0.3f);
    public float minInputForce = 3f;
    public float maxInputForce = 12f;
    public float maxPullBackLength = 1f;
    public float ballResetThreshold = 0.1f;
    public float ballResetSpeed = 2f;
    public ForceMode ballForceMode = ForceMode.VelocityChange;
    public bool showInputControlMarkers;
    public float ballMaxX = 0.42f;

    // the game scene's objects, found at the start (the input is made first, so none is there at its creation); an
    // input on its own has none
    private Game? _game;
    private BallsManager? _balls;
    private ReplayManager? _replay;
    private CameraMain? _cameraMain;

    // state
    private Camera? _camera;
    private float _dpiBase;
    private float _oneOverDPI;
    private float _density;
    private Vector2 _inputSensitivity = Vector2.One;
    private int _fingerId = -1;
    private bool _isBallControlInput;
    private Vector2 _inputBeginPosition;
    private Vector2 _swipePowerPosition;
    private Vector3 _ballBeginPosition;
    private Vector2 _ballBeginScreenPosition;
    private Vector3 _cameraBeginPosition;
    private float _swipeDistanceY;
    private float _swipeDistance;
    private float _maxSwipeDistanceY;
    private float _inputPullBackLength;
    private float _maxInputZ;
    private bool _didPullback;
    private bool _launchBall;
    private Vector3 _launchBallDirection = Vector3.UnitZ;
    private float _launchBallForce;
    private bool _delayLaunchBall;
    private bool _moveBall;
    private Vector3 _moveBallTarget;
    private Transform? _inputControlStart, _inputControlEnd;
    private Vector3 _throwDirectionOrigin;
    private Vector3 _throwDirectionEnd;
    private SceneObject? _lineRendererObject;

    // at use: the tutorial's scene comes after the game's
    private static TutorialGuide? Tutorial => PlayState.IsTutorial ? TutorialGuide.instance : null;
    private static bool DebugHud => Ports.Hud.ShowsDebugReadouts;

    protected override void Awake()
    {
        Instances<InputControl>.Set(this);
        _lineRendererObject = SceneObject.Find("Game/LineRenderer");
        _lineRendererObject?.SetActive(false);
        _density = Screen.dpi;
        _oneOverDPI = 1f / _density;
        _dpiBase = _density / 264f;
        SetShotSensitivity(PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0f, 0f, 1f));
        _inputControlEnd = SceneObject.Find("InputControlEnd")?.transform;
        _inputControlStart = SceneObject.Find("InputControlStart")?.transform;
        _inputControlEnd?.gameObject.SetActive(showInputControlMarkers);
        _inputControlStart?.gameObject.SetActive(showInputControlMarkers);
    }

    protected override void Start()
    {
        _game = Game.instance; // optional
        _balls = BallsManager.instance; // optional
        _replay = ReplayManager.instance; // optional
        _cameraMain = CameraMain.instance; // optional
        _camera = _cameraMain?.GetCamera();
    }

    protected override void OnDestroy()
    {
        Instances<InputControl>.Clear(this);
    }

    /// <summary>The force multiplier from the shot-sensitivity level (0 to 1): 0.7 at 0, 1.0 at 0.5, 1.3 at 1.</summary>
    public void SetShotSensitivity(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        _inputSensitivity = playerPrefSensitivityFactorOffset + (Vector2.One - playerPrefSensitivityFactor + playerPrefSensitivityFactor * value);
    }

    public float GetShotSensitivityMultiplier() => _inputSensitivity.Y;

    /// <summary>Called by the game root when it is created: the pull-back range from the ball's start line.</summary>
    public void OnGameAwake(Game game) => _maxInputZ = MathF.Abs(maxPullBackLength) + MathF.Abs(game.ballStartZ);

    public float GetMaxInputZ() => _maxInputZ;

    // ---- pointer events of the 3D view ----

    private static bool HitSomething(PointerEventData e) => e.pointerCurrentRaycast.isValid;

    private bool CanBallBeThrown() => _game?.CanBallBeThrown() == true;


    /// <summary>A menu, a dialog or the commercial-break offer over the lane keeps the finger from the ball and the spin control.</summary>
    private static bool MenuIsUp() => Ports.Menus.IsBlockingInput();

    public void OnPointerDown(PointerEventData e)
    {
        if (MenuIsUp()) return;
        Messages.Send(new LaneTouched());

        if (PlayState.IsReplayOrPending && !Ports.Hud.IsShowingShot())
        {
            _replay?.CancelReplay();
            return;
        }

        var tut = Tutorial;
        if (tut is not null)
        {
            if (tut.GetState() == TutorialGuide.TUTORIAL_STATE.POCKET_SHOT) return;
            if (tut.GetState() == TutorialGuide.TUTORIAL_STATE.UNLOCK_GEAR)
            {
                // touches before the showcase is out (during the sweep after the scripted shot) do nothing
                if (!tut.isGearShowcaseShown) return;
                tut.AdvanceTutorialState();
                tut.Next();
                return;
            }
        }

        if (!CanBallBeThrown() || !HitSomething(e)) return;
        var hit = e.pointerCurrentRaycast.gameObject!;
        if (hit.CompareTag(Constants.SPIN_CONTROL))
        {
            Messages.Send(new SpinInput(SpinInput.PHASE.BEGIN, e.pointerCurrentRaycast.worldPosition.X));
            tut?.EndWaitForSwipeSideways();
        }
        else if (hit.CompareTag(Constants.FLOOR_DETECTION))
        {
            TouchBegin(e);
        }
        else
        {
            _fingerId = e.pointerId;
            _inputBeginPosition = e.position;
        }
    }

    private bool IgnoreMoveOrRelease()
    {
        if (PlayState.IsReplay) return true;
        if (Tutorial is { } tut && tut.GetState() == TutorialGuide.TUTORIAL_STATE.POCKET_SHOT) return true;
        return !CanBallBeThrown();
    }

    public void OnDrag(PointerEventData e)
    {
        if (MenuIsUp())
        {
            AbortGesture();
            return;
        }
        if (IgnoreMoveOrRelease() || !HitSomething(e)) return;
        var hit = e.pointerCurrentRaycast.gameObject!;
        if (hit.CompareTag(Constants.SPIN_CONTROL))
        {
            Messages.Send(new SpinInput(SpinInput.PHASE.MOVE, e.pointerCurrentRaycast.worldPosition.X));
            return;
        }
        TouchMove(e.position, e.delta, e.pointerId);
        Messages.Send(new LaneDragged());
    }

    /// <summary>
    /// The finger lifts. The spin input always ends; away from the spin control the gesture ends too,
    /// also when the finger is over no object (off every collider or outside the window), so a ball
    /// held by the gesture never hangs.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (MenuIsUp())
        {
            AbortGesture();
            return;
        }
        if (IgnoreMoveOrRelease()) return;
        Messages.Send(new SpinInput(SpinInput.PHASE.END, 0f));
        var hit = HitSomething(e) ? e.pointerCurrentRaycast.gameObject : null;
        if (hit is null || !hit.CompareTag(Constants.SPIN_CONTROL)) TouchEnd(e.position, e.pointerId);
        else if (Tutorial is { } tut) tut.waitForInputSwipeSideways = false;
    }

    /// <summary>In the tutorial a gesture step runs only while the tutorial waits for some input.</summary>
    private static bool TutorialGate() =>
        Tutorial is not { } tut || tut.waitForInputSwipeUp || tut.waitForInputSwipeBack || tut.waitForInputSwipeSideways;

    private static bool TutorialWaitsForThrow() => Tutorial is not { } tut || tut.waitForInputSwipeUp || tut.waitForInputSwipeBack;

    // ---- the gesture ----

    private void TouchBegin(PointerEventData e)
    {
        _maxSwipeDistanceY = 0f;
        _didPullback = false;
        _fingerId = e.pointerId;
        if (!TutorialGate()) return;
        var balls = _balls;
        if (!PlayState.IsTutorial || TutorialWaitsForThrow())
        {
            _isBallControlInput = true;
            Messages.Send(new BallPickedUp());
            if (_cameraMain is not null && balls is not null) _cameraMain.SetTarget(balls.GetBallTransform());
            _ballBeginPosition = balls?.GetBallPosition() ?? Vector3.Zero;
            var sp = _camera?.WorldToScreenPoint(_ballBeginPosition) ?? Vector3.Zero;
            _ballBeginScreenPosition = new Vector2(sp.X, sp.Y);
            _cameraBeginPosition = _cameraMain?.GetPosition() ?? Vector3.Zero;
            _inputBeginPosition = e.position;
            _swipePowerPosition = e.position;
            _inputPullBackLength = 0f;
            _swipeDistanceY = 0f;
            _swipeDistance = 0f;
            SetThrowDirectionOrigin(_ballBeginPosition);
            _cameraMain?.SetCameraState(_cameraMain.GetPickupBallCameraState());
        }
        Messages.Send(new GestureBegan());
    }

    private void TouchMove(Vector2 p, Vector2 delta, int fingerId)
    {
        if (fingerId != _fingerId || !TutorialGate() || !_isBallControlInput || !CanBallBeThrown() || _launchBall) return;
        if (PlayState.IsTutorial && !TutorialWaitsForThrow()) return;
        var balls = _balls;
        var game = _game;
        if (balls is null || game is null) return;
        float radius = balls.GetBallRadius();

        _swipeDistanceY += delta.Y * _oneOverDPI;

        var q = p - _inputBeginPosition + _ballBeginScreenPosition;
        float camX = _cameraMain?.GetPosition().X ?? 0f;
        float x = _cameraBeginPosition.X;
        if (_camera is not null)
        {
            float depth = MathF.Abs(_camera.transform.position.Z - balls.GetBallPosition().Z);
            var w = _camera.ScreenToWorldPoint(new Vector3(q, depth));
            x = _cameraBeginPosition.X + (w.X - camX);
        }

        Vector3 candidate;
        BallGame.BALL_STATE state;
        if (_swipeDistanceY < -0.45f)
        {
            _swipeDistanceY = MathF.Max(_swipeDistanceY, -maxPullBackLength);
            float d = Vector2.Distance(_inputBeginPosition, _swipePowerPosition) * _oneOverDPI;
            if (d > _inputPullBackLength) _inputPullBackLength = d - 0.05f;
            if (Vector2.Distance(p, _inputBeginPosition) > Vector2.Distance(_swipePowerPosition, _inputBeginPosition)) _swipePowerPosition = p;
            float pb = MathF.Max(2f * _swipeDistanceY, -maxPullBackLength);
            float h = balls.GetBallPullBackHeight(MathF.Abs(pb));
            float z = MathF.Min(game.ballStartZ + pb, -radius);
            _didPullback = true;
            if (_swipeDistanceY < -0.125f * _dpiBase) _cameraMain?.SetCameraState(CameraBase.CAMERA_STATE.BALL_PULLBACK);
            candidate = new Vector3(x, radius + h, z);
            if (Tutorial is { } tut) tut.waitForInputSwipeBack = false;
            state = BallGame.BALL_STATE.PULLBACK;
        }
        else
        {
            candidate = new Vector3(x, radius, -1f);
            state = BallGame.BALL_STATE.PICKUP;
        }

        _swipeDistance = Vector2.Distance(_swipePowerPosition, p) * _oneOverDPI;
        if (Tutorial is { } t2 && !t2.waitForInputSwipeUp) candidate.X = 0f;

        _maxSwipeDistanceY = MathF.Min(_maxSwipeDistanceY, _swipeDistanceY);
        if (_swipeDistanceY < -0.45f && _swipeDistanceY == _maxSwipeDistanceY)
        {
            _moveBallTarget = candidate;
            _moveBall = true;
            SetThrowDirectionOrigin(candidate);
        }
        else if (_swipeDistanceY >= -0.45f && _swipeDistanceY < 0.45f && !_didPullback)
        {
            _moveBallTarget = new Vector3(candidate.X, radius, -1f);
            _moveBall = true;
            SetThrowDirectionOrigin(_moveBallTarget);
        }

        balls.SetBallState(state);

        var aim = Vector3.Zero;
        if (_camera is not null)
        {
            var ray = _camera.ScreenPointToRay(q);
            if (Physics.Raycast(ray, out var hit, 100f, 1 << Layers.INPUT_DETECTION, false))
                aim = new Vector3(hit.point.X, 0f, hit.point.Z);
        }
        if (_inputControlEnd is not null) _inputControlEnd.position = aim;
        SetThrowDirectionEnd(aim);

        float percent = MathF.Min(CalculateForceFromControl() / maxInputForce, 1f);
        Messages.Send(new ThrowPowerChanged(percent));
    }

    /// <summary>The force the gesture would give now, with the shot-sensitivity multiplier; not clamped.</summary>
    public float CalculateForceFromControl()
    {
        float l = _inputPullBackLength, s = _swipeDistance;
        float c = MathF.Min(s / (l + 1.6f), 1f);
        float force = minInputForce + (maxInputForce - minInputForce) * c - (1f - c) * 7.142857f;
        float pullBack = maxPullBackLength != 0f ? MathF.Min(2f * l / maxPullBackLength, 1f) * 0.3f + 0.7f : 0.7f;
        force *= pullBack;
        if (DebugHud) Messages.Send(new SwipeReadout(force));
        return force * _inputSensitivity.Y;
    }

    private void TouchEnd(Vector2 p, int fingerId)
    {
        _moveBall = false;
        if (fingerId != _fingerId || !TutorialGate()) return;
        if (!_isBallControlInput || !CanBallBeThrown()) return;
        var balls = _balls;
        var game = _game;
        balls?.SetBallState(BallGame.BALL_STATE.DEFAULT);
        float ballZ = balls?.GetBallPosition().Z ?? 0f;

        bool valid = CalculateForceFromControl() > 0.25f
                     && _swipeDistance - _inputPullBackLength >= 1.0f
                     && p.Y - _inputBeginPosition.Y > 0.5f * _density;
        var tut = Tutorial;
        if (!valid) RefuseThrow();
        else if (!PlayState.IsTutorial || TutorialWaitsForThrow())
        {
            if (TryThrowDirection(out var direction))
            {
                _launchBallDirection = direction;
                if (_inputControlEnd is not null) SetThrowDirectionEnd(_inputControlEnd.position);
                if (game is not null && ballZ < game.ballStartZ) _delayLaunchBall = true;
                else LaunchBall();
                if (tut is not null && tut.waitForInputSwipeBack && _didPullback)
                {
                    _delayLaunchBall = false;
                    _didPullback = false;
                }
            }
            // aimed too far off the lane: refused as a weak swipe is, so the HUD does not stay away until the next throw
            else RefuseThrow();
        }
        _isBallControlInput = false;
        _fingerId = NO_FINGER;
        Messages.Send(new GestureEnded());
    }

    /// <summary>
    /// Ends the gesture in progress without a throw (a menu opened over the lane): the ball is let go and
    /// rolls back to its start, the spin input ends.
    /// </summary>
    public void AbortGesture()
    {
        _moveBall = false;
        Messages.Send(new SpinInput(SpinInput.PHASE.END, 0f));
        if (_isBallControlInput)
        {
            _balls?.SetBallState(BallGame.BALL_STATE.DEFAULT);
            _cameraMain?.SetCameraState(_cameraMain.GetPickupBallCameraState());
            if (!PlayState.IsTutorial || Tutorial?.GetState() == TutorialGuide.TUTORIAL_STATE.SWIPE_SIDEWAYS)
                Messages.Send(new SpinControlShown(true));
        }
        _isBallControlInput = false;
        _fingerId = NO_FINGER;
    }

    /// <summary>A release that throws nothing: the pick-up view, and the spin control and the HUD back.</summary>
    private void RefuseThrow()
    {
        _cameraMain?.SetCameraState(_cameraMain.GetPickupBallCameraState());
        bool tutorial = PlayState.IsTutorial;
        Messages.Send(new ThrowRefused(!tutorial || Tutorial?.GetState() == TutorialGuide.TUTORIAL_STATE.SWIPE_SIDEWAYS, !tutorial));
    }

    /// <summary>
    /// The throw's direction along the lane from the aim line. A line of no length, or one aimed
    /// 27 degrees or more off straight down the lane, gives no throw; a perfectly straight one does.
    /// </summary>
    private bool TryThrowDirection(out Vector3 direction)
    {
        direction = Vector3.UnitZ;
        var v = _throwDirectionEnd - _throwDirectionOrigin;
        v.Y = 0f;
        if (!(v.LengthSquared() > 1e-12f) || !float.IsFinite(v.LengthSquared())) return false;
        direction = Vector3.Normalize(v);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, Vector3.UnitZ), -1f, 1f)) * MathX.Rad2Deg;
        return angle < MAX_THROW_ANGLE;
    }

    private void LaunchBall()
    {
        _delayLaunchBall = false;
        _launchBallForce = Math.Clamp(CalculateForceFromControl(), minInputForce, maxInputForce);
        var aim = _throwDirectionEnd - _throwDirectionOrigin;
        aim.Y = 0f;
        if (aim.LengthSquared() > 1e-12f) _launchBallDirection = Vector3.Normalize(aim);
        _isBallControlInput = false;
        _fingerId = NO_FINGER;
        _launchBall = true;
        _game?.LaunchBall(_launchBallDirection, _launchBallForce, ballForceMode);
        _launchBall = false;
        var balls = _balls;
        if (DebugHud && balls is not null)
        {
            balls.SetLaunchTime(Time.time);
            balls.StartShowTime();
            balls.StartShowBallSpeed();
        }
        _cameraMain?.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
        if (Tutorial is { } tut)
        {
            tut.waitForInputSwipeUp = false;
            tut.waitForInputSwipeBack = false;
            _didPullback = false;
        }
        if (_lineRendererObject is not null && balls is not null)
        {
            var bp = balls.GetBallPosition();
            _lineRendererObject.transform.position = new Vector3(bp.X, 0f, bp.Z);
            _lineRendererObject.transform.rotation = MathX.LookRotation(_launchBallDirection);
            _lineRendererObject.SetActive(DebugHud);
        }
    }

    // ---- the ball while the finger is down ----

    public void MoveBallPosition(Vector3 pos)
    {
        pos.X = Math.Clamp(pos.X, -ballMaxX, ballMaxX);
        var balls = _balls;
        if (balls is null) return;
        balls.MoveBallPosition(pos);
        balls.SetInputBallRotation(pos.Z);
    }

    public void SetThrowDirectionOrigin(Vector3 origin)
    {
        if (!(origin.Z < 0.0001f)) return;
        _throwDirectionOrigin = new Vector3(origin.X, 0f, origin.Z);
        if (showInputControlMarkers && _inputControlStart is not null) _inputControlStart.position = _throwDirectionOrigin;
    }

    public void SetThrowDirectionEnd(Vector3 end)
    {
        _throwDirectionEnd = new Vector3(end.X, 0f, end.Z);
        if (showInputControlMarkers && _inputControlEnd is not null) _inputControlEnd.position = _throwDirectionEnd;
    }

    public Vector3 ClampBallDirectionPoint(Vector3 p) => new(p.X, 0f, p.Z);

    public Vector3 GetLaunchBallDirection() => _launchBallDirection;
    public float GetLaunchBallForce() => _launchBallForce;
    public bool IsDelayingLaunch() => _delayLaunchBall;
    public bool IsBallControlInput() => _isBallControlInput;
    public float GetSwipeDistance() => _swipeDistance;
    public float GetInputPullBackLength() => _inputPullBackLength;

    protected override void FixedUpdate()
    {
        var balls = _balls;
        var game = _game;
        if (balls is null || game is null || balls.GetBall() is null) return;
        float dt = Time.fixedDeltaTime;
        float radius = balls.GetBallRadius();
        var pos = balls.GetBallPosition();

        if (_delayLaunchBall)
        {
            if (pos.Z >= -1f) LaunchBall();
            else
            {
                var step = _launchBallDirection * dt * ballResetSpeed;
                float nz = pos.Z + step.Z;
                MoveBallPosition(new Vector3(pos.X + step.X, radius + balls.GetBallPullBackHeight(MathF.Abs(nz - game.ballStartZ)), nz));
            }
        }
        else if (_moveBall)
        {
            var next = MathX.Lerp(pos, _moveBallTarget, dt * 15f);
            MoveBallPosition(next);
            if (Vector3.Distance(pos, _moveBallTarget) < 0.01f) _moveBall = false;
        }
        else if (_fingerId == NO_FINGER && balls.GetBallState() == BallGame.BALL_STATE.DEFAULT && pos.Z < 0f &&
                 MathF.Abs(pos.Z - game.ballStartZ) > ballResetThreshold)
        {
            float nz = MathX.MoveTowards(pos.Z, game.ballStartZ, dt * ballResetSpeed);
            float y = nz < game.ballStartZ ? radius + balls.GetBallPullBackHeight(MathF.Abs(nz - game.ballStartZ)) : radius;
            MoveBallPosition(new Vector3(pos.X, y, nz));
        }
    }
}
