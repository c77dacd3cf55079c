using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Owns the game ball during a game: takes the selected ball when the game is loaded, puts it at the
/// start line at every next shot, launches it with its spin, tilts it while it is pulled back, records
/// and plays back its replay snapshots and answers the ball queries of the rest of the game. Every
/// placement command and query does nothing, or answers a neutral value, while there is no ball.
/// </summary>
public class BallsManager : Component
{
    public const int REPLAYBUFFER = 600;

    public static BallsManager? instance => Instances<BallsManager>.Get();

    /// <summary>A launch force above this activates the pins' impact bonus for the shot.</summary>
    public float impactBonusForceThreshold;
    /// <summary>The pins' velocity factor of the impact bonus.</summary>
    public float impactBonusPinVelocityFactor = 1f;
    /// <summary>The pins' angular-velocity factor of the impact bonus.</summary>
    public float impactBonusPinAngularVelocityFactor = 1f;
    /// <summary>Speed of the pit belt under the ball, metres per second.</summary>
    public float beltSpeed = 0.3f;
    /// <summary>The ball's orientation on the start line (Euler angles).</summary>
    public readonly Vector3 defaultRotation = new(-105f, 1.5f, -8.5f);
    /// <summary>The ball's orientation at full pull-back (Euler angles).</summary>
    public readonly Vector3 pullbackRotation = new(13f, 0f, 0f);

    private List<ReplayData> _replayData = new(REPLAYBUFFER);
    private int _replayIndex;
    private int _lastReplayIndex = -1;
    private BallGame? _ball;
    private BallGame? _lastBall;
    private Transform? _ballFollowTransform;

    /// <summary>Raised once the ball is set up for the loaded game.</summary>
    public event EventHandler? Ready;
    public bool isReady;
    /// <summary>The last launch was hard enough for the pins' impact bonus.</summary>
    public bool impactBonusActivated;

    private const string SHOW_BALL_SPEED = nameof(ShowBallSpeedRoutine);
    private const string SHOW_TIME = nameof(ShowTimeRoutine);

    private BallGame? Ball => _ball is not null && _ball ? _ball : null;

    // the lane's objects, looked up once: the throw input and the pins manager are made before this manager, the
    // replay manager, the camera and the root after it (found at the start)
    private InputControl? _input;
    private PinsManager _pins = null!;
    private ReplayManager? _replay;
    private CameraMain? _camera;
    private Game? _game;

    protected override void Awake()
    {
        Instances<BallsManager>.Set(this);
        _input = InputControl.instance; // optional
        _pins = Instances<PinsManager>.Require(this);
        _ballFollowTransform = GetComponentInChildren<BallFollow>(true)?.transform;
        Ports.Session.GameLoaded += OnGameLoaded;
    }

    protected override void Start()
    {
        _replay = ReplayManager.instance; // optional
        _camera = CameraMain.instance; // optional
        _game = Game.instance; // optional
        _game?.NextShot += OnNextShot;
    }

    protected override void OnDestroy()
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        _game?.NextShot -= OnNextShot;
        Instances<BallsManager>.Clear(this);
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        _ball = Ports.Balls?.GetSelectedBall();
        Ball?.Activate(true, true, true);
        ResetBallStart();
        _replayData = new List<ReplayData>(REPLAYBUFFER);
        isReady = true;
        Ready?.Invoke(this, EventArgs.Empty);
    }

    private void OnNextShot(object? sender, EventArgs e)
    {
        Ball?.NextShot();
        ResetBallStart();
    }

    // ---- placement and queries ----

    /// <summary>The ball on the centre of the start line, at rest, live under gravity and ready to be thrown.</summary>
    public void ResetBallStart()
    {
        var ball = Ball;
        if (ball is null) return;
        ActivateBall(false, true);
        ball.HoldForReplay(false);
        var start = _game?.GetBallStartPosition() ?? new Vector3(0f, ball.GetRadius(), 0f);
        SetBallPosition(start);
        SetInputBallRotation(start.Z);
        ball.SetBallState(BallGame.BALL_STATE.DEFAULT);
        ball.SetBallOnBelt(false);
        ball.SetIsInWater(false);
        ActivateBall(true, true);
        SetBallCanBeThrown(true);
    }

    public void SetBallPosition(Vector3 pos) => Ball?.SetPosition(pos);
    public void MoveBallPosition(Vector3 pos) => Ball?.MovePosition(pos);

    /// <summary>Tilts the ball between its start-line and its full pull-back orientation by how far behind the line it is.</summary>
    public void SetInputBallRotation(float posZ)
    {
        var ball = Ball;
        if (ball is null) return;
        float startZ = _game?.ballStartZ ?? 0f;
        float maxZ = _input?.GetMaxInputZ() ?? 0f;
        float span = -maxZ - startZ;
        float t = span != 0f ? MathX.Clamp01((posZ - startZ) / span) : 0f;
        var q = MathX.Lerp(MathX.Euler(defaultRotation), MathX.Euler(pullbackRotation), t);
        ball.SetRotation(q);
    }

    public void ActivateBall(bool activateColliders, bool show) => Ball?.Activate(activateColliders, show, activateColliders);

    public BallGame.BALL_STATE GetBallState() => Ball?.GetBallState() ?? BallGame.BALL_STATE.DEFAULT;
    public void SetBallState(BallGame.BALL_STATE state) => Ball?.SetBallState(state);
    public void SetBallCanBeThrown(bool canBeThrown) => Ball?.SetCanBeThrown(canBeThrown);
    public bool CanBallBeThrown() => Ball is { } b && b.CanBeThrown();
    public void ResetBall() => Ball?.Reset();
    public bool GetIfBallInGutter() => Ball is { } b && b.GetIfBallInGutter();
    public void SetBallHasEnteredPit(bool value) => Ball?.SetBallHasEnteredPit(value);
    public bool GetBallHasEnteredPit() => Ball is { } b && b.GetBallHasEnteredPit();
    public Transform? GetBallTransform() => Ball?.GetTransform();
    public SphereCollider? GetBallSphereCollider() => Ball?.GetCollider();
    public float GetBallRadius() => Ball?.GetRadius() ?? 0f;
    public Vector3 GetBallPosition() => Ball?.GetPosition() ?? Vector3.Zero;
    public float GetBallPullBackHeight(float t) => Ball?.GetPullBackHeight(t) ?? 0f;
    public float GetBallVelocitySqrMagnitude() => Ball?.GetVelocitySqrMagnitude() ?? 0f;
    public float GetBallSpeed() => Ball?.GetSpeed() ?? 0f;
    public float GetBallAngularVelocitySqrMagnitude() => Ball?.GetAngularVelocitySqrMagnitude() ?? 0f;
    public Transform? GetBallFollowTransform() => _ballFollowTransform;
    public float GetTime() => Time.time;
    public float GetLaunchTime() => Ball?.GetLaunchTime() ?? 0f;
    public void SetLaunchTime(float time) => Ball?.SetLaunchTime(time);

    /// <summary>The game ball, or none before the game is loaded.</summary>
    public BallGame? GetBall() => Ball;

    // ---- the throw ----

    public void LaunchBall(Vector3 direction, float force, ForceMode forceMode)
    {
        var ball = Ball;
        if (ball is null) return;
        _lastBall = ball;
        ball.Launch(direction, force, forceMode);
        if (Ports.Hud.ShowsDebugReadouts)
            Messages.Send(new ThrowReadout(ball.GetPosition(), MathX.Angle(Vector3.UnitZ, new Vector3(direction.X, 0f, direction.Z)), force));
        _pins.SetPreviousPins();
        bool tutorial = PlayState.IsTutorial;
        if (!tutorial) _replay?.CaptureReplay();
        Messages.Send(new BallReleased());
    }

    public void BallAddSpin(Vector3 direction, float ballSpinForce, ForceMode forceMode) => Ball?.AddSpin(direction, ballSpinForce, forceMode);

    /// <summary>A pin moved after the ball touched it: the kickback plates are solid again and the debug timers stop.</summary>
    public void OnBallPinCollision()
    {
        var ball = Ball;
        if (ball is null) return;
        ball.IgnoreKickbackCollisions(false);
        ball.StopBallCoroutines();
    }

    // ---- debug HUD timers ----

    public void StartShowBallSpeed()
    {
        StopCoroutine(SHOW_BALL_SPEED);
        StartCoroutine(ShowBallSpeedRoutine(), SHOW_BALL_SPEED);
    }

    public void StopShowBallSpeed() => StopCoroutine(SHOW_BALL_SPEED);

    public void StartShowTime()
    {
        StopCoroutine(SHOW_TIME);
        StartCoroutine(ShowTimeRoutine(), SHOW_TIME);
    }

    public void StopShowTime() => StopCoroutine(SHOW_TIME);

    private IEnumerator ShowBallSpeedRoutine()
    {
        // one wait for the routine's whole life: the read-outs cost nothing per update
        var tenth = new WaitForSeconds(0.1f);
        while (true)
        {
            Messages.Send(new BallReadout(GetBallSpeed(), GetBallAngularVelocitySqrMagnitude()));
            yield return tenth;
        }
    }

    private IEnumerator ShowTimeRoutine()
    {
        var tenth = new WaitForSeconds(0.1f);
        while (true)
        {
            Messages.Send(new ShotTimeReadout(Time.time - GetLaunchTime()));
            yield return tenth;
        }
    }

    // ---- shot replay ----

    public void StoreReplayData(int frame)
    {
        var ball = Ball;
        if (ball is null || _replay is not { } replay) return;
        var pos = ball.GetPosition();
        var rot = ball.GetRotation();
        if (_replayData.Count > 0)
        {
            var last = _replayData[^1];
            if (last.position == pos && last.rotation == rot) return;
        }
        var d = replay.GetNextReplayData();
        d.index = frame;
        d.position = pos;
        d.rotation = rot;
        d.show = ball.IsRendererEnabled();
        _replayData.Add(d);
    }

    public void ClearReplayData() => _replayData.Clear();

    public int GetReplayDataCount() => _replayData.Count;

    /// <summary>The ball's snapshots of the current shot (read only).</summary>
    public IReadOnlyList<ReplayData> GetReplayData() => _replayData;

    public void PreReplay(bool storeOriginalData, int startFrame)
    {
        var ball = Ball;
        if (_lastBall is not null && _lastBall && ball is not null && !ReferenceEquals(_lastBall, ball))
        {
            _lastBall.transform.SetPositionAndRotation(ball.GetPosition(), ball.GetRotation());
            _ball = _lastBall;
            _camera?.SetTarget(_lastBall.transform);
            ball = _lastBall;
        }
        ball?.PreReplay();
        // The list holds only the steps in which the ball moved, so its position k is step k only while the
        // ball never stopped; the cursor goes to the first snapshot of the take's first step or later, so a
        // ball that paused earlier in the shot is not held back behind its recording.
        int cursor = _replayData.Count;
        for (int k = 0; k < _replayData.Count; k++)
            if (_replayData[k].index >= startFrame) { cursor = k; break; }
        _replayIndex = cursor;
        _lastReplayIndex = cursor - 1;
    }

    public void PlayReplayData(int frame)
    {
        var ball = Ball;
        if (ball is null) return;
        ball.ResetVelocity();
        if (_replayIndex >= 0 && _replayIndex < _replayData.Count && _replayData[_replayIndex].index == frame)
        {
            var d = _replayData[_replayIndex];
            ball.GetRigidbody().MovePosition(d.position);
            ball.GetRigidbody().MoveRotation(d.rotation);
            _lastReplayIndex = _replayIndex;
            _replayIndex++;
            ball.ResetVelocity();
        }
    }

    public void InterpolateReplayData(int frame, int numSkippedFrame, int totalSkippedFrame)
    {
        var ball = Ball;
        if (ball is null) return;
        ball.ResetVelocity();
        if (_lastReplayIndex < 0 || _replayIndex < 0 || _replayIndex >= _replayData.Count || _lastReplayIndex >= _replayData.Count) return;
        var from = _replayData[_lastReplayIndex];
        var to = _replayData[_replayIndex];
        if (from.index != frame || to.index != frame + 1 || !to.show) return;
        float t = (float)(totalSkippedFrame - numSkippedFrame + 1) / (totalSkippedFrame + 1);
        if (from.position != to.position) ball.GetRigidbody().MovePosition(MathX.Lerp(from.position, to.position, t));
        if (from.rotation != to.rotation) ball.GetRigidbody().MoveRotation(MathX.Lerp(from.rotation, to.rotation, t));
    }
}
