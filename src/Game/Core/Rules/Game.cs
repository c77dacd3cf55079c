using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The root of the game scene. It owns the game's events, adds the game mode that holds the rules,
/// sets the game up once the ball and the pins are ready, runs the end-of-shot sequence after every
/// scored ball and then moves the game on to the next ball, the next turn or the end of the game.
/// </summary>
public class Game : Component
{
    public enum GAME_MODE
    {
        TEN_PIN = 0,
        TUTORIAL = 1,
    }

    // scene settings
    /// <summary>Distance down the lane of the ball's start position.</summary>
    public float ballStartZ;
    /// <summary>Axis the ball adds to (positive spin) or takes from (negative spin) the throw direction.</summary>
    public Vector3 _spinAxis = Vector3.UnitX;
    public bool hideOilPatterns;
    /// <summary>Developer setting: every throw uses the debug throw values.</summary>
    public bool useDebugThrow;
    /// <summary>Developer key: one debug throw (read only with the debug setting on).</summary>
    public KeyCode debugThrowKey = KeyCode.None;
    public Vector3 debugThrowAngle = Vector3.UnitZ;
    public float debugXPosition;
    public float debugForce;
    public ForceMode debugForceMode = ForceMode.VelocityChange;
    public float debugSpin;
    /// <summary>Developer setting: every ball counts as a strike.</summary>
    public bool debugStrike;

    public static Game? instance => Instances<Game>.Get();

    private float _ballSpinForce;
    private bool _useTutorialThrow;

    // the lane's objects, looked up once: they live as long as the root (the pin setter, in the alley, longer); the
    // managers, the camera and the pin setter are made before it, the pit and the catcher after it (found at its start)
    private GameMode _mode = null!;
    private PinsManager _pins = null!;
    private BallsManager _balls = null!;
    private ScoreManager _score = null!;
    private ReplayManager? _replay;
    private CameraMain? _camera;
    private PinsSweeper? _sweeper;
    private Catcher? _catcher;
    private Pit? _pit;

    /// <summary>The direction of the scripted tutorial throw.</summary>
    public static readonly Vector3 TutorialDirection = new(0.06f, 0f, 1f);

    public event EventHandler? GutterBall;
    public event EventHandler? MissPins;
    public event EventHandler? Split;
    public event EventHandler? Spare;
    /// <summary>A strike; <c>Value</c> is the bowler's run of strikes in a row.</summary>
    public event EventHandler<IntEventArgs>? Strike;
    public event EventHandler? NextTurn;
    public event EventHandler? NextShot;
    public event EventHandler? EndOfShot;
    public event EventHandler? EndOfTurn;
    public event EventHandler? EndOfGame;
    /// <summary>The bowler now up and the frame now played, both from 1.</summary>
    public event EventHandler<IntIntEventArgs>? FrameUpdate;
    /// <summary>"Player " and the first bowler's number.</summary>
    public event EventHandler<StringEventArgs>? StartOfGame;
    public event EventHandler? LaunchBallEvent;
    public event EventHandler<FloatEventArgs>? SpinUpdate;

    protected override void Awake()
    {
        Instances<Game>.Set(this);
        _pins = Instances<PinsManager>.Require(this);
        _balls = Instances<BallsManager>.Require(this);
        _score = Instances<ScoreManager>.Require(this);
        _replay = ReplayManager.instance; // optional
        _camera = CameraMain.instance; // optional
        _sweeper = PinsSweeper.instance; // optional
        InputControl.instance?.OnGameAwake(this); // optional
        _mode = PlayState.IsTutorial ? AddComponent<GameModeTenPinTutorial>() : AddComponent<GameModeTenPin>();
        // the network ads this game may show are requested
        Messages.Send(new GameStarting(Ports.Session.Frames));
    }

    protected override void Start()
    {
        _catcher = Catcher.instance; // optional
        _pit = Pit.instance; // optional
        if (_pins.isReady && _balls.isReady)
        {
            SetupGame();
        }
        else
        {
            _pins.Ready += OnGameSetup;
            _balls.Ready += OnGameSetup;
        }

        EndOfShot += EndOfShotLocal;
        NextShot += NextShotLocal;
        NextTurn += NextTurnLocal;

        _sweeper?.SweepAnimationDone += OnSweepAnimationCancelledOrDone;
        Messages.Send(new ShotNumberChanged(_mode.GetShot()));
    }

    protected override void OnDestroy()
    {
        _pins.Ready -= OnGameSetup;
        _balls.Ready -= OnGameSetup;
        EndOfShot -= EndOfShotLocal;
        NextShot -= NextShotLocal;
        NextTurn -= NextTurnLocal;
        _sweeper?.SweepAnimationDone -= OnSweepAnimationCancelledOrDone;
        Instances<Game>.Clear(this);
    }

    private void OnGameSetup(object? sender, EventArgs e)
    {
        if (_pins.isReady && _balls.isReady) SetupGame();
    }

    // ---- spin ----

    /// <summary>Stores the spin the next throw adds.</summary>
    public void SetSpin(float spin)
    {
        _ballSpinForce = spin;
        SpinUpdate?.Invoke(this, new FloatEventArgs { Value = spin });
    }

    public void ResetSpin() => SetSpin(0f);

    public float GetSpin() => _ballSpinForce;

    /// <summary>Whether a throw may start now: the game mode decides.</summary>
    public bool CanBallBeThrown() => _mode.CanBallBeThrown();

    public Vector3 GetTutorialDirection() => TutorialDirection;

    /// <summary>The ball's start point: the centre of the start line, the ball resting on the lane.</summary>
    public Vector3 GetBallStartPosition()
    {
        float radius = _balls.GetBallRadius();
        return Vector3.UnitY * radius + Vector3.UnitZ * ballStartZ;
    }

    // ---- the throw ----

    /// <summary>
    /// Launches the ball with the stored spin and announces the launch. The debug throw and the
    /// scripted tutorial throw replace the arguments with their own values.
    /// </summary>
    public void LaunchBall(Vector3 direction, float force, ForceMode forceMode)
    {
        float spin;
        if (useDebugThrow)
        {
            direction = debugThrowAngle;
            force = debugForce;
            forceMode = debugForceMode;
            spin = debugSpin;
            MoveBallSideways(debugXPosition);
        }
        else if (_useTutorialThrow)
        {
            MoveBallSideways(0f);
            direction = TutorialDirection;
            force = 60f;
            spin = 0.755f;
            forceMode = ForceMode.Impulse;
        }
        else spin = _ballSpinForce;

        _balls.LaunchBall(direction, force, forceMode);
        _balls.BallAddSpin(direction, spin, forceMode);
        TriggerLaunchBallEvent();
    }

    private void MoveBallSideways(float x)
    {
        if (_balls.GetBallTransform() is not { } t) return;
        var p = t.position;
        _balls.SetBallPosition(new Vector3(x, p.Y, p.Z));
    }

    /// <summary>The tutorial's scripted throw; every later throw of this game follows it too.</summary>
    public void TutorialThrow()
    {
        _useTutorialThrow = true;
        LaunchBall(Vector3.Zero, 0f, ForceMode.Impulse);
        _camera?.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
    }

    /// <summary>One throw with the debug throw values.</summary>
    public void DebugProThrow()
    {
        bool was = useDebugThrow;
        useDebugThrow = true;
        LaunchBall(Vector3.Zero, 0f, ForceMode.Impulse);
        _camera?.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
        useDebugThrow = was;
    }

    // ---- set-up and resets ----

    public void StartGame()
    {
        _mode.StartGame();
    }

    /// <summary>Sets the game up, once per game: an empty score sheet, bowler 1 in frame 1, the rack stood up.</summary>
    public void SetupGame()
    {
        _score.Initialize();
        _camera?._targetTransform = _balls.GetBallTransform();
        ResetAll();
        Ports.Session.OnGameSetupDone();
        if (hideOilPatterns && transform.Find("FloorGroup") is { } floors)
            foreach (var r in floors.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    public void ResetAll()
    {
        _mode.ResetAll();
        Reset(true);
        StartGame();
    }

    /// <summary>The rack (when <paramref name="showPins"/>), the spin and the ball number back to the start of a turn.</summary>
    public void Reset(bool showPins)
    {
        if (showPins) ResetPins();
        ResetSpinControl();
        Messages.Send(new PinIndicatorsReset());
        ResetSpin();
        _mode.Reset();
    }

    /// <summary>The spin control back to zero; in the tutorial its controller decides.</summary>
    private static void ResetSpinControl()
    {
        bool tutorial = PlayState.IsTutorial;
        if (tutorial) TutorialGuide.instance?.ShowSpinControl(); // at use: its scene comes after the game's
        else Messages.Send(new SpinControlReset());
    }

    /// <summary>Stands the whole rack up, then lets the game mode apply its own pins.</summary>
    public void ResetPins()
    {
        _pins.Reset();
        _mode.ResetPins();
    }

    // ---- end of a shot ----

    private void EndOfShotLocal(object? sender, EventArgs e)
    {
        _replay?.EndCapture();
        if (!_sweeper) StartCoroutine(EndOfShotRoutine(), nameof(EndOfShotRoutine));
    }

    private void OnSweepAnimationCancelledOrDone(object? sender, IntEventArgs e) =>
        StartCoroutine(EndOfShotRoutine(), nameof(EndOfShotRoutine));

    private IEnumerator EndOfShotRoutine()
    {
        yield return null;
        while (Ports.Hud.IsShowingShot())
            yield return null;

        // the lane goes behind the shutter while the game decides on a replay
        Ports.Shutter.Close();
        while (Ports.Shutter.IsMoving)
            yield return null;

        ReplayAvailable(false);
        while (_replay?.isWaitingToPlayReplay == true)
            yield return null;
        Ports.Shutter.Open();

        if (PlayState.IsReplay)
        {
            Messages.Send(new ReplayPlaying());
            while (PlayState.IsReplay)
                yield return null;
        }
        // a replay stopped in its countdown ends behind the shutter: the game goes on once it has put the rack back
        while (_replay?.IsEndingReplay() == true)
            yield return null;

        CheckGameProgress();
    }

    /// <summary>Arms the shot replay when one is due and possible; otherwise brings the HUD back.</summary>
    public void ReplayAvailable(bool animateHud)
    {
        var replay = _replay;
        if (replay?.disableReplays == true) return;
        if (replay && !replay!.isReplay && replay.ShouldShowReplay() && replay.IsReplayAvailable())
        {
            _mode.ReplayAvailable();
            return;
        }
        Messages.Send(new HudBackAfterShot(animateHud));
    }

    /// <summary>Ends the game, or moves it on to the next turn and the next ball.</summary>
    public void CheckGameProgress()
    {
        var mode = _mode;
        if (mode.isEndOfGame)
        {
            _balls.ResetBall();
            _pins.Reset();
            mode.CallEndOfGame();
            TriggerEndGameEvent();
            return;
        }

        if (!PlayState.IsTutorial)
        {
            Messages.Send(new PipShown(true));
            Messages.Send(new HudBackingShown(true));
        }

        if (mode.isEndOfTurn)
        {
            int players = Ports.Session.Players;
            if (mode.GetPlayer() >= players) Messages.Send(new FrameCalloutWanted(mode.GetFrame() + 1));
            TriggerNextTurnEvent();
        }
        if (mode.isEndOfShot) TriggerNextShotEvent();
    }

    private void NextTurnLocal(object? sender, EventArgs e)
    {
        Reset(true);
        _mode.NextTurn();
        Messages.Send(new PinIndicatorsReset());
    }

    private void NextShotLocal(object? sender, EventArgs e)
    {
        _mode.NextShot();
        _pins.ClearFallenPins();
        ResetSpinControl();
        _catcher?._caughtBall = false;
        _pit?.ResetBallEnteredPit();
        Messages.Send(new ShotNumberChanged(_mode.GetShot()));
    }

    // ---- every frame: the developer throw key and the back key ----

    protected override void Update()
    {
        if (debugThrowKey != KeyCode.None && DebugKeys.GetKeyDown(debugThrowKey)) DebugProThrow();
        if (Input.backKeyDown) OnBackKey();
    }

    // the in-game menus answer the back key
    private static void OnBackKey() => Messages.Send(new BackKeyPressed());

    // ---- raising the events ----

    public void TriggerEndShotEvent() => EndOfShot?.Invoke(this, EventArgs.Empty);
    public void TriggerEndTurnEvent() => EndOfTurn?.Invoke(this, EventArgs.Empty);
    public void TriggerEndGameEvent() => EndOfGame?.Invoke(this, EventArgs.Empty);
    public void TriggerNextShotEvent() => NextShot?.Invoke(this, EventArgs.Empty);
    public void TriggerNextTurnEvent() => NextTurn?.Invoke(this, EventArgs.Empty);
    public void TriggerGutterBallEvent() => GutterBall?.Invoke(this, EventArgs.Empty);
    public void TriggerMissEvent() => MissPins?.Invoke(this, EventArgs.Empty);
    public void TriggerSplitEvent() => Split?.Invoke(this, EventArgs.Empty);
    public void TriggerSpareEvent() => Spare?.Invoke(this, EventArgs.Empty);
    public void TriggerLaunchBallEvent() => LaunchBallEvent?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Strike"/> with the run of strikes of the bowler (index from 0).</summary>
    public void TriggerStrikeEvent(int player)
    {
        var handler = Strike;
        if (handler is null) return;
        int run = _score.GetNumConsecutiveStrikes(player);
        handler(this, new IntEventArgs { Value = run });
    }

    public void TriggerFrameUpdateEvent(int player, int frame) =>
        FrameUpdate?.Invoke(this, new IntIntEventArgs { Value1 = player, Value2 = frame });

    public void TriggerStartGameEvent(int player) =>
        StartOfGame?.Invoke(this, new StringEventArgs { Value = "Player " + player.ToString(System.Globalization.CultureInfo.InvariantCulture) });
}
