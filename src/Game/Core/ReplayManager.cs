namespace Tenpin;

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
/// counter, the due flag, the arming of a replay and the replay switches the rules set; the snapshots,
/// the countdown, the takes' playback, the ending sequence and its events join it with the replay itself.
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

    private bool _captureReplay;
    private int _numFrames;
    private int _endFrame = -1;
    private float _ballLastReplayZPosition;
    private bool _shouldShowReplay;
    private int _replayDelaySteps = 10;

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
        _captureReplay = true;
        if (!disableReplays)
            foreach (var take in replayInfo) take.startFrame = -1;
        _numFrames = 0;
        _endFrame = -1;
    }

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
        _numFrames++;
    }
}
