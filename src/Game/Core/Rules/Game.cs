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
        InputControl.instance?.OnGameAwake();
        if (PlayState.IsTutorial) AddComponent<GameModeTenPinTutorial>();
        else AddComponent<GameModeTenPin>();
        // the network ads this game may show are requested
        Messages.Send(new GameStarting(Ports.Session.Frames));
    }

    protected override void Start()
    {
        var pins = PinsManager.instance;
        var balls = BallsManager.instance;
        if (pins?.isReady == true && balls?.isReady == true)
        {
            SetupGame();
        }
        else
        {
            if (pins) pins!.Ready += OnGameSetup;
            if (balls) balls!.Ready += OnGameSetup;
        }

        EndOfShot += EndOfShotLocal;
        NextShot += NextShotLocal;
        NextTurn += NextTurnLocal;

        PinsSweeper.instance?.SweepAnimationDone += OnSweepAnimationCancelledOrDone;
        if (GameMode.instance is { } mode) Messages.Send(new ShotNumberChanged(mode.GetShot()));
    }

    protected override void OnDestroy()
    {
        PinsManager.instance?.Ready -= OnGameSetup;
        BallsManager.instance?.Ready -= OnGameSetup;
        EndOfShot -= EndOfShotLocal;
        NextShot -= NextShotLocal;
        NextTurn -= NextTurnLocal;
        PinsSweeper.instance?.SweepAnimationDone -= OnSweepAnimationCancelledOrDone;
        Instances<Game>.Clear(this);
    }

    private void OnGameSetup(object? sender, EventArgs e)
    {
        var pins = PinsManager.instance;
        var balls = BallsManager.instance;
        if (pins?.isReady == true && balls?.isReady == true) SetupGame();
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
    public bool CanBallBeThrown() => GameMode.instance?.CanBallBeThrown() == true;

    public Vector3 GetTutorialDirection() => TutorialDirection;

    /// <summary>The ball's start point: the centre of the start line, the ball resting on the lane.</summary>
    public Vector3 GetBallStartPosition()
    {
        float radius = BallsManager.instance?.GetBallRadius() ?? 0f;
        return Vector3.UnitY * radius + Vector3.UnitZ * ballStartZ;
    }

    // ---- the throw ----

    /// <summary>
    /// Launches the ball with the stored spin and announces the launch. The debug throw and the
    /// scripted tutorial throw replace the arguments with their own values.
    /// </summary>
    public void LaunchBall(Vector3 direction, float force, ForceMode forceMode)
    {
        var balls = BallsManager.instance;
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

        if (balls)
        {
            balls!.LaunchBall(direction, force, forceMode);
            balls.BallAddSpin(direction, spin, forceMode);
        }
        TriggerLaunchBallEvent();
    }

    private static void MoveBallSideways(float x)
    {
        var balls = BallsManager.instance;
        if (!balls || balls!.GetBallTransform() is not { } t) return;
        var p = t.position;
        balls.SetBallPosition(new Vector3(x, p.Y, p.Z));
    }

    /// <summary>The tutorial's scripted throw; every later throw of this game follows it too.</summary>
    public void TutorialThrow()
    {
        _useTutorialThrow = true;
        LaunchBall(Vector3.Zero, 0f, ForceMode.Impulse);
        CameraMain.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
    }

    /// <summary>One throw with the debug throw values.</summary>
    public void DebugProThrow()
    {
        bool was = useDebugThrow;
        useDebugThrow = true;
        LaunchBall(Vector3.Zero, 0f, ForceMode.Impulse);
        CameraMain.instance?.SetCameraState(CameraBase.CAMERA_STATE.BALL_THROWN);
        useDebugThrow = was;
    }

    // ---- set-up and resets ----

    public void StartGame()
    {
        GameMode.instance?.StartGame();
    }

    /// <summary>Sets the game up, once per game: an empty score sheet, bowler 1 in frame 1, the rack stood up.</summary>
    public void SetupGame()
    {
        ScoreManager.instance?.Initialize();
        CameraMain.instance?._targetTransform = BallsManager.instance?.GetBallTransform();
        ResetAll();
        Ports.Session.OnGameSetupDone();
        if (hideOilPatterns && transform.Find("FloorGroup") is { } floors)
            foreach (var r in floors.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    public void ResetAll()
    {
        GameMode.instance?.ResetAll();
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
        GameMode.instance?.Reset();
    }

    /// <summary>The spin control back to zero; in the tutorial its controller decides.</summary>
    private static void ResetSpinControl()
    {
        bool tutorial = PlayState.IsTutorial;
        if (tutorial) TutorialGuide.instance?.ShowSpinControl();
        else Messages.Send(new SpinControlReset());
    }

    /// <summary>Stands the whole rack up, then lets the game mode apply its own pins.</summary>
    public void ResetPins()
    {
        PinsManager.instance?.Reset();
        GameMode.instance?.ResetPins();
    }

    // ---- end of a shot ----

    private void EndOfShotLocal(object? sender, EventArgs e)
    {
        ReplayManager.instance?.EndCapture();
        if (!PinsSweeper.instance) StartCoroutine(EndOfShotRoutine(), nameof(EndOfShotRoutine));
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
        while (ReplayManager.instance?.isWaitingToPlayReplay == true)
            yield return null;
        Ports.Shutter.Open();

        if (PlayState.IsReplay)
        {
            Messages.Send(new ReplayPlaying());
            while (PlayState.IsReplay)
                yield return null;
        }

        CheckGameProgress();
    }

    /// <summary>Arms the shot replay when one is due and possible; otherwise brings the HUD back.</summary>
    public void ReplayAvailable(bool animateHud)
    {
        var replay = ReplayManager.instance;
        if (replay?.disableReplays == true) return;
        if (replay && !replay!.isReplay && replay.ShouldShowReplay() && replay.IsReplayAvailable() && GameMode.instance is { } mode)
        {
            mode.ReplayAvailable();
            return;
        }
        Messages.Send(new HudBackAfterShot(animateHud));
    }

    /// <summary>Ends the game, or moves it on to the next turn and the next ball.</summary>
    public void CheckGameProgress()
    {
        var mode = GameMode.instance;
        if (!mode) return;

        if (mode!.isEndOfGame)
        {
            BallsManager.instance?.ResetBall();
            PinsManager.instance?.Reset();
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
        GameMode.instance?.NextTurn();
        Messages.Send(new PinIndicatorsReset());
    }

    private void NextShotLocal(object? sender, EventArgs e)
    {
        var mode = GameMode.instance;
        if (mode) mode!.NextShot();
        PinsManager.instance?.ClearFallenPins();
        ResetSpinControl();
        Catcher.instance?._caughtBall = false;
        Pit.instance?.ResetBallEnteredPit();
        if (mode) Messages.Send(new ShotNumberChanged(mode!.GetShot()));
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
        int run = ScoreManager.instance?.GetNumConsecutiveStrikes(player) ?? 1;
        handler(this, new IntEventArgs { Value = run });
    }

    public void TriggerFrameUpdateEvent(int player, int frame) =>
        FrameUpdate?.Invoke(this, new IntIntEventArgs { Value1 = player, Value2 = frame });

    public void TriggerStartGameEvent(int player) =>
        StartOfGame?.Invoke(this, new StringEventArgs { Value = "Player " + player.ToString(System.Globalization.CultureInfo.InvariantCulture) });
}
