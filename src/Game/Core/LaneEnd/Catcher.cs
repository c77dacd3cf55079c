namespace Tenpin.Core;

/// <summary>
/// The trigger at the end of the lane that catches the ball (a gutter ball reaches it directly).
/// After the catch it waits until the pins have settled or a time-out has run, then has the pins
/// counted, the ball scored and the game moved on, and starts the HUD's pin indicator. A ball that
/// stops on the lane, or leaves it without reaching the pit or this trigger, is caught after a
/// time-out, so a shot always ends. Everything is ignored while a replay plays.
/// </summary>
public class Catcher : Component, ITriggerHandler
{
    public static Catcher? instance => Instances<Catcher>.Get();

    /// <summary>Seconds after the catch before the end of the shot is tested.</summary>
    public float triggerSweepDelay = 0.5f;
    /// <summary>Seconds a thrown ball may lie still outside the pit before it counts as caught.</summary>
    public float stoppedBallTimeout = 2.5f;
    /// <summary>Seconds after the launch after which a ball still not caught counts as caught.</summary>
    public float shotTimeout = 20f;
    /// <summary>A thrown ball below this height has left the lane and counts as caught.</summary>
    public float lostBallHeight = -1f;

    public bool _caughtBall;
    public bool _isDelayTurnEnd;
    public float _delayTurnEndStartTime;
    public float _turnTimeout;

    private bool _watchingThrow;
    private float _throwStartTime;
    private float _stillSince = -1f;

    // the game scene's objects, all made before the catcher and gone with it
    private Game _game = null!;
    private GameMode _mode = null!;
    private PinsManager _pins = null!;
    private BallsManager _balls = null!;
    private ReplayManager _replay = null!;
    private Pit _pit = null!;

    protected override void Awake()
    {
        Instances<Catcher>.Set(this);
        _game = Instances<Game>.Require(this);
        _mode = Instances<GameMode>.Require(this);
        _pins = Instances<PinsManager>.Require(this);
        _balls = Instances<BallsManager>.Require(this);
        _replay = Instances<ReplayManager>.Require(this);
        _pit = Instances<Pit>.Require(this);
    }

    protected override void Start()
    {
        _replay.ReplayCancelled += OnReplayCancelled;
    }

    protected override void OnDestroy()
    {
        _replay.ReplayCancelled -= OnReplayCancelled;
        Instances<Catcher>.Clear(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsBall(other) || PlayState.IsReplay || !PlayState.InGame) return;
        BallCaught();
    }

    internal static bool IsBall(Collider other) =>
        other.CompareTag(Constants.BALL) || (other.attachedRigidbody is { } rb && rb && rb.CompareTag(Constants.BALL));

    /// <summary>Starts the end-of-shot wait; a second catch of the same ball is ignored.</summary>
    public void BallCaught() => Catch(0f);

    /// <summary>
    /// The pit hands over a ball that has lain there its 3 s: the pins have had that long already, so
    /// the wait gives them 2 s fewer to settle, as for a clear deck (the shot ends at most 1 s after the delay).
    /// </summary>
    public void BallCaughtAfterPit() => Catch(PitSettleCredit);

    /// <summary>Seconds of the settle time-out a ball handed over by the pit has already used.</summary>
    public const float PitSettleCredit = 2f;

    private void Catch(float settleCredit)
    {
        if (PlayState.IsReplay || _caughtBall) return;
        _caughtBall = true;
        _watchingThrow = false;
        _pit.Reset();
        _isDelayTurnEnd = true;
        _turnTimeout = settleCredit;
        _delayTurnEndStartTime = Time.time;
    }

    /// <summary>Counts the pins, scores the ball, moves the game on and starts the pin indicator.</summary>
    public void ShotEnded()
    {
        if (!_caughtBall || PlayState.IsReplay) return;
        _pins.UpdateStandingPins();
        _mode.SetScore();
        _mode.UpdateGameProgress();
        if (!PlayState.IsTutorial) Messages.Send(new PinIndicatorsWanted());
    }

    public void OnReplayCancelled(object? sender, EventArgs e)
    {
        _caughtBall = false;
        _isDelayTurnEnd = false;
    }

    public void PreReplay() => _isDelayTurnEnd = false;

    protected override void Update()
    {
        if (DebugKeys.GetKeyDown(KeyCode.M)) BallCaught();
        WatchThrow();

        if (!_isDelayTurnEnd || !(Time.time > _delayTurnEndStartTime + triggerSweepDelay)) return;
        _turnTimeout += Time.deltaTime;
        if (_pins.GetNumStandingPins() <= 0 && _turnTimeout <= 2f) _turnTimeout = 2f;
        if (_pins.HaveActivePinsSettled() || _turnTimeout >= 3f || _game.debugStrike)
        {
            ShotEnded();
            _isDelayTurnEnd = false;
        }
    }

    /// <summary>
    /// The way out for a ball that never reaches the pit or this trigger: a thrown ball that lies still
    /// outside the pit, drops off the lane, or has rolled for too long is caught here.
    /// </summary>
    private void WatchThrow()
    {
        var balls = _balls;
        if (PlayState.IsReplay || !PlayState.InGame || _caughtBall)
        {
            _watchingThrow = false;
            return;
        }
        if (balls.GetBallState() != BallGame.BALL_STATE.THROWN)
        {
            _watchingThrow = false;
            return;
        }
        float now = Time.time;
        if (!_watchingThrow)
        {
            _watchingThrow = true;
            _throwStartTime = now;
            _stillSince = -1f;
        }
        var p = balls.GetBallPosition();
        bool inPit = balls.GetBallHasEnteredPit();
        bool still = balls.GetBallVelocitySqrMagnitude() < 0.0025f;
        if (!still || inPit) _stillSince = -1f;
        else if (_stillSince < 0f) _stillSince = now;

        bool stopped = _stillSince >= 0f && now - _stillSince >= stoppedBallTimeout;
        bool lost = p.Y < lostBallHeight && !inPit;
        bool tooLong = now - _throwStartTime >= shotTimeout;
        if (stopped || lost || tooLong) BallCaught();
    }
}
