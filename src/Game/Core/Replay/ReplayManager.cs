using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Records every physics step of a throw and plays the shot back after a strike or a spare as a short
/// film of takes, each from its own camera and in slow motion, behind the shutter. The ball, the pins,
/// the cushion and the sound keep their own snapshot lists; the manager hands the body snapshots out
/// of one pool, numbers the steps, counts down to the replay, drives and cuts the takes and ends or
/// cancels the replay. Each physics step runs the countdown, the capture and the playback, in that order.
/// </summary>
public class ReplayManager : Component
{
    public static ReplayManager? instance => Instances<ReplayManager>.Get();

    /// <summary>Replays off (the tutorial).</summary>
    public bool disableReplays;
    /// <summary>A replay is playing.</summary>
    public bool isReplay;
    private bool _captureReplay;
    /// <summary>Every shot counts as due for a replay.</summary>
    public bool alwaysShowReplay;
    /// <summary>The takes of the replay film, in playing order; the standard takes unless the scene gave others.</summary>
    public List<ReplayInfo> replayInfo = new();
    private int _numFrames;
    private int _index;
    private int _endFrame = -1;
    private int _currentEndFrame = -1;
    private int _skipTotalNumFrames;
    private int _skipFrames;
    private int _replayCount;
    private int _maxStartFrame = -1;
    private int _takeLimitFrame;          // the current take shows no recorded step from this one on

    /// <summary>A replay was stopped by the player.</summary>
    public event EventHandler? ReplayCancelled;
    /// <summary>A replay played to its end.</summary>
    public event EventHandler? ReplayEnded;

    /// <summary>Smallest size of the snapshot pool.</summary>
    public const int REPLAYBUFFER = 3000;
    /// <summary>The longest capture kept, in physics steps (the catcher gives up on a shot well before).</summary>
    public const int MAX_CAPTURE_STEPS = 1500;
    /// <summary>
    /// The most recorded steps one take shows (3 s of the shot). A take ends a set number of steps before
    /// the shot's end, and a shot whose pins are slow to settle runs on to the catcher's time-out, so
    /// without this a slow-motion take of such a shot would show pins lying still for a minute.
    /// </summary>
    public const int MAX_TAKE_STEPS = 150;
    /// <summary>Bodies that may store a snapshot in one step: the ten deck pins, the ball and the cushion.</summary>
    public const int BODIES_PER_STEP = PinsManager.NUM_PINS + 2;
    /// <summary>
    /// The pool holds what the longest capture can need (every body changing in every step) plus the
    /// pins' pre-replay records, so no record the current shot holds is ever handed out again.
    /// </summary>
    public const int POOL_SIZE = MAX_CAPTURE_STEPS * BODIES_PER_STEP + PinsManager.NUM_PINS;

    private ReplayData[] _replayDataPool = CreatePool();
    private int _replayDataIndex;
    private int _replayDataHighWater;
    /// <summary>A replay is armed and counting down.</summary>
    public bool isWaitingToPlayReplay;
    private bool _isWaitingToEndReplay;
    private int _waitToPlayReplayFrames;
    private int _waitToPlayReplayNumFrames = 10;
    private float _ballLastReplayZPosition;
    private bool _shouldShowReplay;

    // what the replay drives, looked up once at the start, when the game scene is built: the lane's objects live
    // as long as the manager, the pin setter, the cushion and the curtain (in the alley) longer
    private Game? _game;
    private PinsManager? _pins;
    private BallsManager? _balls;
    private CameraMain? _camera;
    private Pit? _pit;
    private Catcher? _catcher;
    private PinsSweeper? _sweeper;
    private BallCushion? _cushion;
    private PitCurtain? _curtain;

    private static ReplayData[] CreatePool()
    {
        var pool = new ReplayData[Math.Max(REPLAYBUFFER, POOL_SIZE)];
        for (int i = 0; i < pool.Length; i++) pool[i] = new ReplayData();
        return pool;
    }

    protected override void Awake()
    {
        Instances<ReplayManager>.Set(this);
        if (replayInfo.Count == 0) replayInfo.AddRange(ReplayTakes.Standard());
    }

    protected override void Start()
    {
        _game = Game.instance; // optional
        _pins = PinsManager.instance; // optional
        _balls = BallsManager.instance; // optional
        _camera = CameraMain.instance; // optional
        _pit = Pit.instance; // optional
        _catcher = Catcher.instance; // optional
        _sweeper = PinsSweeper.instance; // optional
        _cushion = BallCushion.instance; // optional
        _curtain = PitCurtain.instance; // optional
        if (_game)
        {
            _game!.Strike += QueueStrikeReplay;
            _game.Spare += QueueSpareReplay;
        }
        ReplayCancelled += ResetSweeperOnCancel;
    }

    protected override void OnDestroy()
    {
        if (_game is not null)
        {
            _game.Strike -= QueueStrikeReplay;
            _game.Spare -= QueueSpareReplay;
        }
        ReplayCancelled -= ResetSweeperOnCancel;
        _replayDataPool = Array.Empty<ReplayData>();
        Instances<ReplayManager>.Clear(this);
    }

    // the pin machine goes back to rest when the player stops a replay
    private void ResetSweeperOnCancel(object? sender, EventArgs e) => _sweeper?.Reset();

    /// <summary>Starts recording a new shot; called at every launch outside the tutorial.</summary>
    public void CaptureReplay()
    {
        _pins?.ClearReplayData();
        _balls?.ClearReplayData();
        _cushion?.ClearReplayData();
        // every owner has let go of the last shot's records: the pool starts over
        _replayDataIndex = 0;
        _captureReplay = true;
        if (!disableReplays)
            foreach (var take in replayInfo) take.startFrame = -1;
        _numFrames = 0;
        _maxStartFrame = -1;
        _endFrame = -1;
        Messages.Send(new ReplayStep(ReplayStage.CAPTURE, 0));
    }

    /// <summary>The next free record of the snapshot pool.</summary>
    public ReplayData GetNextReplayData()
    {
        // the capture stops before the pool runs dry (see FixedUpdate), so this only guards a caller gone astray
        if (_replayDataIndex >= _replayDataPool.Length) return new ReplayData();
        var d = _replayDataPool[_replayDataIndex++];
        if (_replayDataIndex > _replayDataHighWater) _replayDataHighWater = _replayDataIndex;
        return d;
    }

    /// <summary>The pool's size.</summary>
    public int GetPoolSize() => _replayDataPool.Length;
    /// <summary>Records handed out for the current shot.</summary>
    public int GetPoolUsed() => _replayDataIndex;
    /// <summary>The most records any shot of this game has needed.</summary>
    public int GetPoolHighWater() => _replayDataHighWater;

    /// <summary>The playback speed factor: 1 / (slow-motion steps + 1) while a replay plays, else 1.</summary>
    public float GetCurrentReplaySpeed() => isReplay ? 1f / (_skipTotalNumFrames + 1) : 1f;

    /// <summary>Stops recording at the end of the shot.</summary>
    public void EndCapture()
    {
        _ballLastReplayZPosition = _balls?.GetBallPosition().Z ?? 0f;
        _captureReplay = false;
    }

    public bool IsCapturing() => _captureReplay;

    /// <summary>Marks where the replay ends: ten steps before the last one captured, once per capture.</summary>
    public void SetEndFrame()
    {
        if (_endFrame < 0) _endFrame = _numFrames - 10;
    }

    public int GetEndFrame() => _endFrame;
    public int GetReplayFrame() => _numFrames;
    /// <summary>The capture step shown next.</summary>
    public int GetPlaybackFrame() => _index;
    /// <summary>Takes started in the replay playing now.</summary>
    public int GetReplayCount() => _replayCount;
    /// <summary>The last step of the take playing now.</summary>
    public int GetCurrentEndFrame() => _currentEndFrame;

    /// <summary>Whether a replay is due; asking clears the due flag.</summary>
    public bool ShouldShowReplay()
    {
        bool due = _shouldShowReplay || alwaysShowReplay;
        _shouldShowReplay = false;
        return due;
    }

    /// <summary>Whether the ball got far enough down the lane for every take.</summary>
    public bool IsReplayAvailable()
    {
        if (replayInfo.Count == 0) return false;
        foreach (var take in replayInfo)
            if (take.ballZPosition > _ballLastReplayZPosition) return false;
        return true;
    }

    /// <summary>Arms the replay to start after <paramref name="numFrames"/> counted physics steps.</summary>
    public void PlayReplayDelayed(int numFrames)
    {
        isWaitingToPlayReplay = true;
        _waitToPlayReplayFrames = 0;
        _waitToPlayReplayNumFrames = numFrames;
    }

    /// <summary>The countdown, in physics steps, of the replay armed last.</summary>
    public int GetReplayDelaySteps() => _waitToPlayReplayNumFrames;

    public void CancelReplayDelayed() => isWaitingToPlayReplay = false;

    public bool IsReplay() => isReplay;
    public bool IsPendingReplay() => isWaitingToPlayReplay;
    public bool IsOrPendingReplay() => isReplay || isWaitingToPlayReplay;
    /// <summary>The replay's ending (shutter, HUD, events) is running.</summary>
    public bool IsEndingReplay() => _isWaitingToEndReplay;

    public void QueueStrikeReplay(object? sender, IntEventArgs e) => _shouldShowReplay = true;
    public void QueueSpareReplay(object? sender, EventArgs e) => _shouldShowReplay = true;

    /// <summary>Stops a running or armed replay (a tap on the lane); a second stop while it ends is ignored.</summary>
    public void CancelReplay()
    {
        if (_isWaitingToEndReplay) return;
        if (!isReplay && !isWaitingToPlayReplay) return;
        isWaitingToPlayReplay = false;
        _isWaitingToEndReplay = true;
        StartCoroutine(EndReplayRoutine(false), nameof(EndReplayRoutine));
    }

    protected override void FixedUpdate()
    {
        Countdown();
        Capture();
        Playback();
    }

    private void Countdown()
    {
        if (!isWaitingToPlayReplay) return;
        if (Ports.Hud.IsShowingShot()) return;
        if (_waitToPlayReplayFrames < _waitToPlayReplayNumFrames)
        {
            _waitToPlayReplayFrames++;
            return;
        }
        isWaitingToPlayReplay = false;
        PlayReplay();
    }

    private void Capture()
    {
        if (!_captureReplay) return;
        // a shot that would outgrow the pool keeps what it has: the steps after it are not recorded
        if (_numFrames >= MAX_CAPTURE_STEPS || _replayDataPool.Length - _replayDataIndex < BODIES_PER_STEP + PinsManager.NUM_PINS) return;
        _pins?.StoreReplayData(_numFrames);
        _balls?.StoreReplayData(_numFrames);
        Messages.Send(new ReplayStep(ReplayStage.STORE, _numFrames));
        _cushion?.StoreReplayData(_numFrames);
        float z = _balls?.GetBallPosition().Z ?? 0f;
        if (!disableReplays)
            foreach (var take in replayInfo)
                if (take.startFrame < 0 && take.ballZPosition < z) take.startFrame = _numFrames;
        if (z > 18f && _maxStartFrame < 0) _maxStartFrame = _numFrames;
        _numFrames++;
    }

    /// <summary>Starts the next take: the machines back to rest, the bodies at the take's first step, the camera cut.</summary>
    private void PlayReplay()
    {
        if (_replayCount >= replayInfo.Count) return;
        var take = replayInfo[_replayCount];
        _sweeper?.Reset();
        _pit?.Reset();
        isReplay = true;
        _index = take.startFrame;
        int last = Math.Max(_numFrames - 1, 0);
        _currentEndFrame = Math.Clamp(_endFrame - take.endFrameOffset, Math.Max(take.startFrame, 0), Math.Max(last, take.startFrame));
        if (take.startFrame < 0) _index = _maxStartFrame;
        if (_index < 0) _index = 0;
        _takeLimitFrame = _index + MAX_TAKE_STEPS;
        _currentEndFrame = Math.Min(_currentEndFrame, _takeLimitFrame);
        _skipTotalNumFrames = _skipFrames = Math.Max(take.skipNumFrames, 0);
        bool first = _replayCount == 0;
        _pins?.PreReplay(first, _index);
        _balls?.PreReplay(first, _index);
        Messages.Send(new ReplayStep(ReplayStage.PREPARE, _index));
        _cushion?.PreReplay(_index);
        _curtain?.ResetCloth();
        _catcher?.PreReplay();
        _camera?.SetCameraStateImmediate(take.cameraState);
        _replayCount++;
    }

    private void Playback()
    {
        if (!isReplay) return;
        if (Ports.Shutter.IsMoving) return;
        if (_skipFrames <= 0)
        {
            Messages.Send(new ReplayStepShown());
            _pins?.PlayReplayData(_index);
            _balls?.PlayReplayData(_index);
            Messages.Send(new ReplayStep(ReplayStage.PLAY, _index));
            _cushion?.PlayReplayData(_index);
            _index++;
            if (IsTakeOver()) CheckReplayCount();
            _skipFrames = _skipTotalNumFrames;
        }
        else
        {
            // the step before the first recorded one does not exist: nothing to blend from
            int from = _index - 1;
            if (from >= 0)
            {
                _pins?.InterpolateReplayData(from, _skipFrames, _skipTotalNumFrames);
                _balls?.InterpolateReplayData(from, _skipFrames, _skipTotalNumFrames);
                _cushion?.InterpolateReplayData(from, _skipFrames, _skipTotalNumFrames);
            }
            _skipFrames--;
        }
    }

    private bool IsTakeOver()
    {
        if (_index >= _takeLimitFrame) return true;
        if (_sweeper)
            return _index >= _numFrames || (_currentEndFrame > 0 && _index >= _currentEndFrame);
        int k = Math.Clamp(_replayCount - 1, 0, Math.Max(replayInfo.Count - 1, 0));
        int offset = replayInfo.Count > 0 ? replayInfo[k].endFrameOffsetNoPinsweeper : 0;
        return _index >= _numFrames - offset;
    }

    private void CheckReplayCount()
    {
        if (disableReplays) return;
        if (_replayCount < replayInfo.Count)
        {
            PlayReplay();
            return;
        }
        if (_isWaitingToEndReplay) return;
        _isWaitingToEndReplay = true;
        StartCoroutine(EndReplayRoutine(true), nameof(EndReplayRoutine));
    }

    private IEnumerator EndReplayRoutine(bool ended)
    {
        Ports.Shutter.Close();
        while (Ports.Shutter.IsMoving) yield return null;
        _replayCount = 0;
        Messages.Send(new ReplayOver());
        if (ended) ReplayEnded?.Invoke(this, EventArgs.Empty);
        else ReplayCancelled?.Invoke(this, EventArgs.Empty);
        isReplay = false;
        _isWaitingToEndReplay = false;
        Ports.Shutter.Open();
    }
}
