namespace Tenpin;

/// <summary>
/// The shutter wipe that hides the lane while the game changes what it shows (the replay, its end).
/// It closes and opens over a short time; while it moves, <see cref="IsTransitionInProgress"/> is true.
/// <see cref="amount"/> is 0 fully open and 1 fully closed; the overlay draws from it.
/// </summary>
public class TransitionsController : Component
{
    public static TransitionsController? instance => Instances<TransitionsController>.Get();

    /// <summary>Seconds (unscaled) one close or open takes.</summary>
    public float shutterTime = 0.35f;
    /// <summary>0 open, 1 closed.</summary>
    public float amount;

    private int _direction;

    /// <summary>Close and open animations started so far (for the screens that want to know).</summary>
    public int closeAnimations, openAnimations;

    protected override void Awake() => Instances<TransitionsController>.Set(this);

    protected override void OnDestroy()
    {
        Instances<TransitionsController>.Clear(this);
    }

    /// <summary>Starts closing the shutter; nothing when it is already closed.</summary>
    public void TransitionShutterClose()
    {
        if (amount >= 1f && _direction == 0) return;
        if (_direction > 0) return;
        _direction = 1;
        closeAnimations++;
    }

    /// <summary>Starts opening the shutter; nothing when it is already open.</summary>
    public void TransitionShutterOpen()
    {
        if (amount <= 0f && _direction == 0) return;
        if (_direction < 0) return;
        _direction = -1;
        openAnimations++;
    }

    public bool IsTransitionInProgress() => _direction != 0;
    public bool IsShutterClosed() => amount >= 1f && _direction == 0;

    protected override void Update()
    {
        if (_direction == 0) return;
        float step = shutterTime > 0f ? Time.unscaledDeltaTime / shutterTime : 1f;
        amount = Math.Clamp(amount + _direction * step, 0f, 1f);
        if ((_direction > 0 && amount >= 1f) || (_direction < 0 && amount <= 0f)) _direction = 0;
    }
}
