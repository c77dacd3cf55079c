using System.Numerics;

namespace Tenpin;

/// <summary>One pooled snapshot of a physics body for the shot replay.</summary>
public sealed class ReplayData
{
    /// <summary>Capture step at which the snapshot was taken (0 = the first step after the launch).</summary>
    public int index;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public bool show;
    public bool enableColliders;
    public bool rigidbodyKinematic;
}

/// <summary>One take of the replay film, set at design time.</summary>
public sealed class ReplayInfo
{
    /// <summary>The capture step at which the ball first passed <see cref="ballZPosition"/>; -1 until then.</summary>
    public int startFrame = -1;
    public int endFrameOffset;
    public int endFrameOffsetNoPinsweeper;
    /// <summary>How far down the lane the ball must get for this take to start.</summary>
    public float ballZPosition;
    public CameraBase.CAMERA_STATE cameraState;
    public int skipNumFrames;
}

/// <summary>
/// Records the physics steps of a throw and decides when a shot replay is due. This holds the capture
/// (the pins' and the ball's snapshots from one pool, step by step), the due flag, the arming of a
/// replay, its cancel and the replay switches the rules set; the countdown, the takes' playback and
/// the ending sequence join it with the replay itself.
/// </summary>
public class ReplayManager : Component
{
    public static ReplayManager? instance;

    /// <summary>Replays off (the tutorial).</summary>
    public bool disableReplays;
    /// <summary>A replay is playing.</summary>
    public bool isReplay;
    /// <summary>Every shot counts as due for a replay.</summary>
    public bool alwaysShowReplay;
    /// <summary>The takes of the replay film, in playing order.</summary>
    public List<ReplayInfo> replayInfo = new();
    /// <summary>A replay is armed and counting down.</summary>
    public bool isWaitingToPlayReplay;

    /// <summary>Size of the snapshot pool.</summary>
    public const int REPLAYBUFFER = 3000;

    /// <summary>A replay was stopped by the player.</summary>
    public event EventHandler? ReplayCancelled;
    /// <summary>A replay played to its end.</summary>
    public event EventHandler? ReplayEnded;

    private readonly ReplayData[] _replayDataPool = CreatePool();
    private int _replayDataIndex;
    private int _maxStartFrame = -1;
    private int _skipTotalNumFrames = 0;
    private bool _captureReplay;
    private int _numFrames;
    private int _endFrame = -1;
    private float _ballLastReplayZPosition;
    private bool _shouldShowReplay;
    private int _replayDelaySteps = 10;

    private static ReplayData[] CreatePool()
    {
        var pool = new ReplayData[REPLAYBUFFER];
        for (int i = 0; i < pool.Length; i++) pool[i] = new ReplayData();
        return pool;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var game = Game.instance;
        if (!game) return;
        game!.Strike += QueueStrikeReplay;
        game.Spare += QueueSpareReplay;
    }

    protected override void OnDestroy()
    {
        var game = Game.instance;
        if (game)
        {
            game!.Strike -= QueueStrikeReplay;
            game.Spare -= QueueSpareReplay;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Starts recording a new shot; called at every launch outside the tutorial.</summary>
    public void CaptureReplay()
    {
        if (PinsManager.instance) PinsManager.instance!.ClearReplayData();
        if (BallsManager.instance) BallsManager.instance!.ClearReplayData();
        _captureReplay = true;
        if (!disableReplays)
            foreach (var take in replayInfo) take.startFrame = -1;
        _numFrames = 0;
        _maxStartFrame = -1;
        _endFrame = -1;
        if (SFXManager.instance) SFXManager.instance!.CaptureReplay();
    }

    /// <summary>The next record of the snapshot pool, handed out as a ring.</summary>
    public ReplayData GetNextReplayData()
    {
        var d = _replayDataPool[_replayDataIndex];
        _replayDataIndex = (_replayDataIndex + 1) % REPLAYBUFFER;
        return d;
    }

    /// <summary>The playback speed factor: 1 / (slow-motion steps + 1) while a replay plays, else 1.</summary>
    public float GetCurrentReplaySpeed() => isReplay ? 1f / (_skipTotalNumFrames + 1) : 1f;

    /// <summary>Stops a running or armed replay (a tap on the lane): the armed countdown ends and the replay is cancelled.</summary>
    public void CancelReplay()
    {
        if (!isReplay && !isWaitingToPlayReplay) return;
        isWaitingToPlayReplay = false;
        isReplay = false;
        ReplayCancelled?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Raises the end of a replay that played to its end.</summary>
    protected void RaiseReplayEnded() => ReplayEnded?.Invoke(this, EventArgs.Empty);

    /// <summary>Stops recording at the end of the shot.</summary>
    public void EndCapture()
    {
        _ballLastReplayZPosition = BallsManager.instance ? BallsManager.instance!.GetBallPosition().Z : 0f;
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
        _replayDelaySteps = numFrames;
    }

    /// <summary>The countdown, in physics steps, of the replay armed last.</summary>
    public int GetReplayDelaySteps() => _replayDelaySteps;

    public void CancelReplayDelayed() => isWaitingToPlayReplay = false;

    public bool IsReplay() => isReplay;
    public bool IsPendingReplay() => isWaitingToPlayReplay;
    public bool IsOrPendingReplay() => isReplay || isWaitingToPlayReplay;

    public void QueueStrikeReplay(object? sender, IntEventArgs e) => _shouldShowReplay = true;
    public void QueueSpareReplay(object? sender, EventArgs e) => _shouldShowReplay = true;

    protected override void FixedUpdate()
    {
        if (!_captureReplay) return;
        if (PinsManager.instance) PinsManager.instance!.StoreReplayData(_numFrames);
        if (BallsManager.instance) BallsManager.instance!.StoreReplayData(_numFrames);
        if (SFXManager.instance) SFXManager.instance!.StoreReplayData(_numFrames);
        float z = BallsManager.instance ? BallsManager.instance!.GetBallPosition().Z : 0f;
        if (!disableReplays)
            foreach (var take in replayInfo)
                if (take.startFrame < 0 && take.ballZPosition < z) take.startFrame = _numFrames;
        if (z > 18f && _maxStartFrame < 0) _maxStartFrame = _numFrames;
        _numFrames++;
    }
}
