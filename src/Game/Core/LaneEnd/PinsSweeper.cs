using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The pin-setting machine at the end of the lane: a sweep bar that clears the deck and a pin setter
/// that lifts the standing pins and sets down a fresh rack. After every ball the game mode asks for one
/// of three sweeps; the machine starts both its animators with that sweep's trigger, switches its
/// colliders on (the bar's colliders push the fallen pins into the pit), and on a timer of its own
/// (0.5 s over the animation speed, then 2.9 s) raises <see cref="SweepAnimationDone"/> with the kind
/// of sweep. The animations hand the pin work to the pins manager through the setter's event relay.
/// The machine lives in the alley scene, so it outlives the game scene and restarts with each game.
/// </summary>
public class PinsSweeper : Component
{
    /// <summary>Seconds of the sweep's first phase at animation speed 1.</summary>
    public const float SWEEP_FIRST_PHASE = 0.5f;
    /// <summary>Seconds of the second phase, whatever the speed.</summary>
    public const float SWEEP_SECOND_PHASE = 2.9f;

    public const string SETTER = "Setter";
    public const string SWEEPER = "Sweeper";
    public const string SETTER_JOINT = "bowling_alley_pin_setter/pin_setter_joint_ROOT/pin_setter_joint/pin_setter_joint_END";

    public static PinsSweeper? instance => Instances<PinsSweeper>.Get();

    /// <summary>Playback speed given to both animators at every sweep.</summary>
    public float animationSpeed = 1f;
    /// <summary>The plate on the machine that shows one graphic of a texture strip.</summary>
    public SceneObject? graphicPlate;
    /// <summary>Vertical texture offsets of the graphics on the strip.</summary>
    public float[] graphicPlateOffset = Array.Empty<float>();
    private int _graphicPlateOffsetIndex;
    private int _mainTexID;
    /// <summary>The setter's ten pin holders, by pin index.</summary>
    public Transform?[] pinParents = Array.Empty<Transform?>();

    /// <summary>A sweep's time is over; <c>Value</c> is the kind of sweep. The record is reused: read it during the call.</summary>
    public event EventHandler<IntEventArgs>? SweepAnimationDone;

    private Transform _transform = null!;
    private Animator? _pinSetterAnimator;
    private Animator? _pinSweeperAnimator;
    private float _pinSetterStartY;
    private Transform? _pinSetterTransform;
    private Rigidbody? _rigidbody;
    private Collider[] _colliders = Array.Empty<Collider>();
    private Material? _sweepGraphicPlate;
    private Vector2 _originalGraphicPlateOffset;
    private bool _isSweeping;
    private int _sweepType;
    private float _sweepTime;
    private float _sweepTimeRemaining;
    private readonly IntEventArgs _sweepAnimationDoneArgs = new();
    private ReplayManager? _replayManager;

    /// <summary>Identifiers of the three sweep triggers.</summary>
    public static readonly int SWEEP_DOWN_UP = Animator.StringToHash(Constants.SWEEP_DOWN_UP);
    public static readonly int SWEEP_PICKUP_RESET_TRIGGER = Animator.StringToHash(Constants.SWEEP_PICKUP_RESET_TRIGGER);
    public static readonly int SWEEP_RESET_TRIGGER = Animator.StringToHash(Constants.SWEEP_RESET_TRIGGER);


    protected override void Awake()
    {
        Instances<PinsSweeper>.Set(this);
        _transform = transform;
        _mainTexID = Shader.PropertyToID("_MainTex");
        var setter = _transform.Find(SETTER);
        _pinSetterAnimator = setter?.gameObject.GetComponentInChildren<Animator>(true);
        _pinSetterTransform = setter?.Find(SETTER_JOINT);
        _pinSetterStartY = _pinSetterTransform?.position.Y ?? 0f;
        _pinSweeperAnimator = _transform.Find(SWEEPER)?.gameObject.GetComponentInChildren<Animator>(true);
        _rigidbody = GetComponent<Rigidbody>();
        _colliders = GetComponentsInChildren<Collider>(true).ToArray();
        EnableColliders(false);

        if (graphicPlate is not null && graphicPlate.GetComponent<MeshRenderer>() is { } plate && plate.material is { } m)
        {
            _sweepGraphicPlate = m;
            _originalGraphicPlateOffset = m.GetTextureOffset(_mainTexID);
            _graphicPlateOffsetIndex = graphicPlateOffset.Length > 0 ? Rand.Range(0, graphicPlateOffset.Length) : 0;
            ChangeGraphicPlate();
        }

        Ports.Session.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        if (_replayManager) _replayManager!.ReplayCancelled -= OnReplayCancelled;
        _replayManager = null;
        Ports.Session.GameLoaded -= OnGameLoaded;
        _sweepGraphicPlate?.SetTextureOffset(_mainTexID, _originalGraphicPlateOffset);
        Instances<PinsSweeper>.Clear(this);
    }

    // the game is loaded: the machine stops with a cancelled replay of this game
    private void OnGameLoaded(object? sender, EventArgs e)
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        if (_replayManager) _replayManager!.ReplayCancelled -= OnReplayCancelled;
        _replayManager = ReplayManager.instance;
        if (_replayManager) _replayManager!.ReplayCancelled += OnReplayCancelled;
    }

    private void OnReplayCancelled(object? sender, EventArgs e) => Reset();

    // ---- the sweeps ----

    /// <summary>The sweep bar goes down and up; no pin is touched.</summary>
    public void SweepDownUp() => Trigger(SWEEP_DOWN_UP);

    /// <summary>The standing pins are lifted, the fallen ones swept into the pit, the lifted ones set back.</summary>
    public void SweepPickupReset() => Trigger(SWEEP_PICKUP_RESET_TRIGGER);

    /// <summary>The deck is swept clear and the setter sets a full rack.</summary>
    public void SweepReset() => Trigger(SWEEP_RESET_TRIGGER);

    /// <summary>Starts a sweep; a sweep already running is replaced by this one and its timing starts again.</summary>
    public void Trigger(int trigger)
    {
        EnableColliders(!PlayState.IsReplay);
        foreach (var animator in Animators())
        {
            animator.speed = animationSpeed;
            animator.SetTrigger(trigger);
        }
        _isSweeping = true;
        _sweepType = trigger;
        float speed = _pinSetterAnimator is not null ? _pinSetterAnimator.speed : animationSpeed;
        if (!(speed > 0f) || !float.IsFinite(speed)) speed = 1f; // a stopped machine would never end its sweep
        _sweepTime = Time.time + SWEEP_FIRST_PHASE / speed;
        _sweepTimeRemaining = 0f;
    }

    private IEnumerable<Animator> Animators()
    {
        if (_pinSetterAnimator is not null && _pinSetterAnimator) yield return _pinSetterAnimator;
        if (_pinSweeperAnimator is not null && _pinSweeperAnimator) yield return _pinSweeperAnimator;
    }

    private void EnableColliders(bool enable)
    {
        foreach (var c in _colliders)
            if (c) c.enabled = enable;
    }

    public bool IsSweeping() => _isSweeping;

    /// <summary>Whether the setter is in its pick-up-and-set motion (pins being set down on the deck).</summary>
    public bool IsAnimationPickupSetOrSweepReset() =>
        _pinSetterAnimator is not null && _pinSetterAnimator.GetCurrentAnimatorStateInfo(0).IsName(Constants.PIN_SETTER_PICKUP_SET);

    /// <summary>The setter joint's height now; the lifted pins ride up and down with it.</summary>
    public float GetPinSetterHeight() => _pinSetterTransform?.position.Y ?? 0f;

    /// <summary>The setter joint's height above where it stood when the machine was made.</summary>
    public float GetPinSetterHeightOffset() => GetPinSetterHeight() - _pinSetterStartY;

    /// <summary>The setter's holder for pin index <paramref name="pinNumber"/>, or none.</summary>
    public Transform? GetPinsSetterParent(int pinNumber) =>
        pinNumber < 0 || pinParents is null || pinNumber >= pinParents.Length ? null : pinParents[pinNumber];

    /// <summary>Makes every machine collider ignore (or collide again with) the given pin colliders.</summary>
    public void IgnorePinColliders(Collider[] pinColliders, bool ignore)
    {
        if (pinColliders is null) return;
        foreach (var mine in _colliders)
        {
            if (!mine) continue;
            foreach (var pin in pinColliders)
                if (pin) Physics.IgnoreCollision(mine, pin, ignore);
        }
    }

    /// <summary>Stops the machine: both animators back at their rest poses; a sweep stopped this way raises nothing.</summary>
    public void Reset()
    {
        _isSweeping = false;
        _sweepTime = Time.time;
        _sweepTimeRemaining = Time.time;
        if (_pinSetterAnimator is not null && _pinSetterAnimator)
        {
            foreach (var t in SweepTriggers) _pinSetterAnimator.ResetTrigger(t);
            _pinSetterAnimator.Play(Constants.PINSETTER_DEFAULT_ANIM, 0, 0f);
        }
        if (_pinSweeperAnimator is not null && _pinSweeperAnimator)
        {
            foreach (var t in SweepTriggers) _pinSweeperAnimator.ResetTrigger(t);
            _pinSweeperAnimator.Play(Constants.PINSWEEPER_DEFAULT_ANIM, 0, 0f);
        }
    }

    private static readonly int[] SweepTriggers = { SWEEP_DOWN_UP, SWEEP_PICKUP_RESET_TRIGGER, SWEEP_RESET_TRIGGER };

    /// <summary>Sent by name when a game restarts in the same alley.</summary>
    [Message]
    public void OnRestart()
    {
        Reset();
        Setup();
    }

    /// <summary>Joins the next game load, once.</summary>
    public void Setup()
    {
        var loader = Ports.Session;
        loader.GameLoaded -= OnGameLoaded;
        loader.GameLoaded += OnGameLoaded;
    }

    /// <summary>Shows the next graphic of the plate's strip.</summary>
    public void ChangeGraphicPlate()
    {
        if (_sweepGraphicPlate is null || graphicPlateOffset.Length == 0) return;
        _graphicPlateOffsetIndex = Math.Clamp(_graphicPlateOffsetIndex, 0, graphicPlateOffset.Length - 1);
        _sweepGraphicPlate.SetTextureOffset(_mainTexID, new Vector2(0f, graphicPlateOffset[_graphicPlateOffsetIndex]));
        _graphicPlateOffsetIndex = (_graphicPlateOffsetIndex + 1) % graphicPlateOffset.Length;
    }

    protected override void Update()
    {
        if (!_isSweeping) return;
        // whatever pushed the body, the machine stays where it was built
        if (_transform.position != Vector3.Zero || _transform.rotation != Quaternion.Identity)
            _transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (_rigidbody is not null && _rigidbody && !_rigidbody.isKinematic)
        {
            _rigidbody.velocity = Vector3.Zero;
            _rigidbody.angularVelocity = Vector3.Zero;
        }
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
        EnableColliders(false);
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
