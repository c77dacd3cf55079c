namespace Tenpin.Core;

/// <summary>
/// Slow motion: ramps the engine's time scale to a target at a given rate per real second, holds it
/// there for a while when asked, then ramps back to a resume value. The physics step follows the
/// time scale so physics stays smooth while time is slowed. Idle until someone asks for a change.
/// </summary>
public class TimeScaling : Component
{
    public enum SCALE_MODE
    {
        NONE = 0,
        HOLD = 1,
        UP = 2,
        DOWN = 3,
    }

    private float _prevUpdateTime;
    private float _initialTimestep;
    private float _endHoldTime;
    private float _holdDuration = -1f;
    private float _resumeScale = 1f;
    private float _rampSpeed = 1f;
    private float _targetScale = 1f;
    private SCALE_MODE _scaleMode = SCALE_MODE.NONE;
    private bool _scaleReached;
    private bool _isPaused;

    public static TimeScaling? instance => Instances<TimeScaling>.Get();

    public SCALE_MODE scaleMode => _scaleMode;

    protected override void Awake()
    {
        Instances<TimeScaling>.Set(this);
        _initialTimestep = Time.fixedDeltaTime;
        _prevUpdateTime = Time.realtimeSinceStartup;
    }

    protected override void OnDestroy()
    {
        Instances<TimeScaling>.Clear(this);
    }

    public static void SetTimeScale(float scale) => SetTimeScale(scale, -1f, 1f, 1f);
    public static void SetTimeScale(float scale, float duration) => SetTimeScale(scale, duration, 1f, 1f);
    public static void SetTimeScale(float scale, float duration, float resumeScale) => SetTimeScale(scale, duration, resumeScale, 1f);

    public static void SetTimeScale(float scale, float duration, float resumeScale, float rampSpeed)
    {
        instance?.SetScale(scale, duration, resumeScale, rampSpeed);
    }

    public static void ResetScaling()
    {
        instance?.Reset();
    }

    /// <summary>Ramps to <paramref name="scale"/>, holds it <paramref name="duration"/> real seconds (none when not above 0), then ramps to <paramref name="resumeScale"/>.</summary>
    public void SetScale(float scale, float duration, float resumeScale, float rampSpeed)
    {
        _holdDuration = duration;
        _resumeScale = resumeScale;
        _rampSpeed = rampSpeed;
        _targetScale = scale;
        _scaleMode = Time.timeScale > scale ? SCALE_MODE.DOWN : SCALE_MODE.UP;
        _prevUpdateTime = Time.realtimeSinceStartup;
    }

    /// <summary>Normal speed at once.</summary>
    public void Reset()
    {
        _targetScale = 1f;
        _scaleMode = SCALE_MODE.NONE;
        _endHoldTime = 0f;
        _holdDuration = -1f;
        _resumeScale = 1f;
        _rampSpeed = 1f;
        _scaleReached = false;
        _isPaused = false;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = _initialTimestep;
    }

    protected override void Update()
    {
        if (_scaleMode == SCALE_MODE.NONE || _isPaused) return;
        float now = Time.realtimeSinceStartup;
        float s = Time.timeScale;
        float elapsed = now - _prevUpdateTime;
        _scaleReached = false;

        if (_scaleMode == SCALE_MODE.UP)
        {
            s += _rampSpeed * elapsed;
            if (s >= _targetScale) { s = _targetScale; _scaleReached = true; }
        }
        else if (_scaleMode == SCALE_MODE.DOWN)
        {
            s -= _rampSpeed * elapsed;
            if (s <= _targetScale) { s = _targetScale; _scaleReached = true; }
        }

        if (_scaleReached)
        {
            if (_holdDuration > 0f)
            {
                _scaleMode = SCALE_MODE.HOLD;
                _endHoldTime = now + _holdDuration;
            }
            else _scaleMode = SCALE_MODE.NONE;
        }

        if (_scaleMode == SCALE_MODE.HOLD && now > _endHoldTime)
        {
            _holdDuration = 0f;
            _targetScale = _resumeScale;
            _scaleMode = SCALE_MODE.UP;
        }

        Time.timeScale = s;
        // a stopped clock keeps the last step length: a zero step would stall the physics for good
        float step = s * _initialTimestep;
        if (step > 0f) Time.fixedDeltaTime = step;
        _prevUpdateTime = now;
    }
}
