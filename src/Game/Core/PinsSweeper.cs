namespace Tenpin;

/// <summary>
/// The pin-setting machine's controller. After every ball the game mode asks for one of three
/// sweeps; the machine runs it on its own timer (0.5 s divided by the animation speed, then 2.9 s)
/// and raises <see cref="SweepAnimationDone"/> with the kind of sweep. This holds the sweep choice and
/// its timing; the machine's animations, colliders, pin holders and plate join it with the alley's machine.
/// </summary>
public class PinsSweeper : Component
{
    /// <summary>Seconds of the sweep's first phase at animation speed 1.</summary>
    public const float SWEEP_FIRST_PHASE = 0.5f;
    /// <summary>Seconds of the second phase, whatever the speed.</summary>
    public const float SWEEP_SECOND_PHASE = 2.9f;

    /// <summary>Identifiers of the three sweep triggers.</summary>
    public static readonly int SWEEP_DOWN_UP = TriggerId(Constants.SWEEP_DOWN_UP);
    public static readonly int SWEEP_PICKUP_RESET_TRIGGER = TriggerId(Constants.SWEEP_PICKUP_RESET_TRIGGER);
    public static readonly int SWEEP_RESET_TRIGGER = TriggerId(Constants.SWEEP_RESET_TRIGGER);

    public static PinsSweeper? instance;

    /// <summary>Playback speed of the machine's animations.</summary>
    public float animationSpeed = 1f;

    /// <summary>A sweep's time is over; <c>Value</c> is the kind of sweep. The record is reused.</summary>
    public event EventHandler<IntEventArgs>? SweepAnimationDone;

    private bool _isSweeping;
    private int _sweepType;
    private float _sweepTime;
    private float _sweepTimeRemaining;
    private readonly IntEventArgs _sweepAnimationDoneArgs = new();

    /// <summary>A stable identifier for an animation trigger name.</summary>
    public static int TriggerId(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    protected override void Awake()
    {
        instance = this;
        if (LoadManager.instance) LoadManager.instance!.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
        if (instance == this) instance = null;
    }

    // once replays can be cancelled, the machine stops with them from here
    private void OnGameLoaded(object? sender, EventArgs e)
    {
        if (LoadManager.instance) LoadManager.instance!.GameLoaded -= OnGameLoaded;
    }

    /// <summary>The sweeper bar goes down and up; no pin is touched.</summary>
    public void SweepDownUp() => Trigger(SWEEP_DOWN_UP);

    /// <summary>The standing pins are lifted, the fallen ones swept away, the lifted ones set back.</summary>
    public void SweepPickupReset() => Trigger(SWEEP_PICKUP_RESET_TRIGGER);

    /// <summary>The deck is swept clear and a new rack is set.</summary>
    public void SweepReset() => Trigger(SWEEP_RESET_TRIGGER);

    /// <summary>Starts a sweep; a sweep already running is replaced by this one.</summary>
    public void Trigger(int trigger)
    {
        _isSweeping = true;
        _sweepType = trigger;
        float speed = animationSpeed > 0f ? animationSpeed : 1f;
        _sweepTime = Time.time + SWEEP_FIRST_PHASE / speed;
        _sweepTimeRemaining = 0f;
    }

    public bool IsSweeping() => _isSweeping;

    /// <summary>Whether the setter is in its pick-up-and-set motion (the lifted pins being set back down).</summary>
    public bool IsAnimationPickupSetOrSweepReset() => _isSweeping && _sweepType != SWEEP_DOWN_UP;

    /// <summary>Height of the pin setter above its rest position; the lifted pins ride with it.</summary>
    public float GetPinSetterHeight() => 0f;

    /// <summary>The setter's holder for pin <paramref name="index"/>, or none while the machine has no holders.</summary>
    public Transform? GetPinsSetterParent(int index) => null;

    /// <summary>Makes the machine's colliders ignore (or collide again with) a pin's colliders.</summary>
    public void IgnorePinColliders(Collider[] pinColliders, bool ignore) { }

    /// <summary>The kind of the sweep running now, or of the last one started.</summary>
    public int GetSweepType() => _sweepType;

    /// <summary>Stops the machine; a sweep stopped this way raises nothing.</summary>
    public void Reset()
    {
        _isSweeping = false;
        _sweepTime = Time.time;
        _sweepTimeRemaining = Time.time;
    }

    /// <summary>Sent by name when a game restarts in the same alley.</summary>
    [Message]
    public void OnRestart()
    {
        Reset();
        Setup();
    }

    /// <summary>Joins the next game load once.</summary>
    public void Setup()
    {
        if (!LoadManager.instance) return;
        LoadManager.instance!.GameLoaded -= OnGameLoaded;
        LoadManager.instance.GameLoaded += OnGameLoaded;
    }

    protected override void Update()
    {
        if (!_isSweeping) return;
        float now = Time.time;
        if (now < _sweepTime) return;
        if (_sweepTimeRemaining <= 0f)
        {
            _sweepTimeRemaining = now + SWEEP_SECOND_PHASE;
            var replay = ReplayManager.instance;
            if (replay && !replay!.isReplay && replay.GetEndFrame() < 0) replay.SetEndFrame();
            return;
        }
        if (now < _sweepTimeRemaining) return;
        var handler = SweepAnimationDone;
        if (handler is not null)
        {
            _sweepAnimationDoneArgs.Value = _sweepType;
            handler(this, _sweepAnimationDoneArgs);
        }
        _isSweeping = false;
        _sweepTime = 0f;
        _sweepTimeRemaining = 0f;
    }
}
