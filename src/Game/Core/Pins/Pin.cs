using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// One bowling pin: its body, colliders and model. It decides when the pin counts as down, reports
/// the order in which pins fall, turns its contacts into sounds and bursts, rides the pit belt, floats
/// in water and follows dock planks, and offers the placement, activation and replay operations the
/// pins manager drives. All game behaviour runs only while the game is being played.
/// </summary>
public class Pin : Component, ICollisionHandler, ITriggerHandler, MaterialOutline.IOutlined
{
    /// <summary>A pin tilted this far from upright counts as down (degrees).</summary>
    public const float FALLEN_ANGLE = 25f;
    /// <summary>A pin this far from its set position counts as down (metres).</summary>
    public const float FALLEN_DISTANCE = 0.1f;

    public SphereCollider[] clothSphereColliders = Array.Empty<SphereCollider>();
    public CapsuleCollider[] clothCapsuleColliders = Array.Empty<CapsuleCollider>();

    private Collider[] _colliders = Array.Empty<Collider>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private BlobShadow[] _shadows = Array.Empty<BlobShadow>();
    private Rigidbody _rigidbody = null!;
    private Transform _transform = null!;
    private Transform? _geoParent;
    private Vector3 _setPosition;
    private bool _hasFallen;
    private bool _toBePickedUp;
    private int _pinNumber = -1;
    private SceneObject? _loadingObject;
    private Transform? _loadingObjectParent;
    private SceneObject? _fullyLoadedObject;
    private bool _isFullyLoaded;
    private bool _isOnBelt;
    private readonly PlankRide _plankRide = new();
    private bool _hasPlayedChocolateFountainSplash;
    private bool _hasPlayedChocolatePoolSplash;
    private bool _isInWater;
    private float _waterHeight;
    private float _originalDrag, _originalAngularDrag;
    private float _floatingDrag = 0.9f, _floatingAngularDrag = 0.9f;
    private bool _hasPlayedWaterSplash;
    private bool _hasHitSand;
    private int _sandContactCount;
    private int _dockPlankMask;
    private float _minCollisionDelta = 0.001f;
    private float _pinCollisionTime, _laneCollisionTime, _sweeperCollisionTime, _kickbackCollisionTime, _fountainCollisionTime, _otherCollisionTime;
    private Vector3 _lastPosition;
    private bool _lastTouchedBall;
    private Vector3 _lastBallContactPoint;
    private float _lastTouchedBallTime;
    private float _lastCollisionSqrMagnitude;
    private bool _hasPlayedBallParticles;

    private const string GEO_PARENT = "bowling_pin";
    private const string LOADING_OBJECT = "bowling_pin/bowling_pin_standard/pin_standard_10p_GEO";
    private const string CLOTH_COLLIDERS = "Colliders/ClothColliders";
    private const string CENTER_OF_MASS = "CenterOfMass";

    // the pins outlive the game scene (they go with the game's assets) and the lane's managers are asked at use
    private static float ReplaySpeed => ReplayManager.instance?.GetCurrentReplaySpeed() ?? 1f;

    protected override void Awake()
    {
        _transform = transform;
        SetupClothColliders();
        // the curtain's cloth colliders are not the pin's: they stay off whatever the pin does
        _colliders = GetComponentsInChildren<Collider>(true)
            .Where(c => Array.IndexOf<Collider>(clothSphereColliders, c) < 0 && Array.IndexOf<Collider>(clothCapsuleColliders, c) < 0).ToArray();
        _rigidbody = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        _geoParent = _transform.Find(GEO_PARENT);
        var com = _transform.Find(CENTER_OF_MASS);
        if (com is not null) _rigidbody.centerOfMass = com.localPosition;
        _originalDrag = _rigidbody.drag;
        _originalAngularDrag = _rigidbody.angularDrag;
        var loading = _transform.Find(LOADING_OBJECT);
        if (loading is not null)
        {
            _loadingObject = loading.gameObject;
            _loadingObjectParent = loading.parent;
        }
        GatherRenderers();
        _plankRide.ResetOffset();
        _dockPlankMask = LayerMask.GetMask(Constants.DOCK_PLANK);
        Activate(false, false, false);
    }

    protected override void Start()
    {
        _rigidbody.inertiaTensorRotation = MathX.Euler(45f, 45f, 45f);
    }

    // ---- placement and state ----

    private static Vector3 NoNaN(Vector3 p) =>
        new(float.IsNaN(p.X) ? 0f : p.X, float.IsNaN(p.Y) ? 0f : p.Y, float.IsNaN(p.Z) ? 0f : p.Z);

    /// <summary>
    /// Places the pin at <paramref name="pos"/> and takes it as the set position that the fall test
    /// measures from. A coordinate that is not a number is placed, and recorded, as 0.
    /// </summary>
    public void SetPosition(Vector3 pos)
    {
        var p = NoNaN(pos);
        _transform.position = p;
        // a physics move asked for earlier in this step (the upright turn of Steady) would otherwise undo the jump
        _rigidbody.MovePosition(p);
        _setPosition = p;
    }

    /// <summary>Takes <paramref name="pos"/> as the set position without moving the pin (the spot it has been set on).</summary>
    public void SetSetPosition(Vector3 pos) => _setPosition = NoNaN(pos);

    public Vector3 GetSetPosition() => _setPosition;

    /// <summary>Moves the body to <paramref name="pos"/> by a physics move; the set position stays.</summary>
    public void SetRigidbodyPosition(Vector3 pos) => _rigidbody.MovePosition(NoNaN(pos));

    public void SetLocalPosition(Vector3 localPos) => _transform.localPosition = localPos;
    public void SetParent(Transform? parent) => _transform.SetParent(parent);
    public Vector3 GetPosition() => _rigidbody.position;
    public Quaternion GetRotation() => _rigidbody.rotation;
    public void SetRotation(Quaternion rot)
    {
        _transform.rotation = rot;
        _rigidbody.MoveRotation(rot);
    }
    public void SetRigidbodyRotation(Quaternion rot) => _rigidbody.MoveRotation(rot);

    /// <summary>An explosion of <paramref name="force"/> at <paramref name="pos"/>, radius 1.</summary>
    public void AddExplosionForce(float force, Vector3 pos) => _rigidbody.AddExplosionForce(force, pos, 1f, 0f, ForceMode.Force);

    public void SetPinNumber(int number) => _pinNumber = number;
    public int GetPinNumber() => _pinNumber;
    public void SetMass(float mass) => _rigidbody.mass = mass;
    public Rigidbody GetRigidbody() => _rigidbody;

    /// <summary>Shows or hides the pin, switches its colliders and gravity, and puts it at rest; a hidden pin does no work.</summary>
    public void Activate(bool activateColliders, bool show, bool useGravity)
    {
        Show(show);
        foreach (var c in _colliders)
            if (c) c.enabled = activateColliders;
        UseGravity(useGravity);
        _rigidbody.drag = _originalDrag;
        _rigidbody.angularDrag = _originalAngularDrag;
        ResetVelocity();
        enabled = show;
    }

    /// <summary>Shows or hides every renderer of the pin (and its blob shadow).</summary>
    public void Show(bool show)
    {
        foreach (var r in _renderers)
            if (r) r.enabled = show;
        foreach (var s in _shadows)
            if (s) s.enabled = show;
    }

    public virtual void UseGravity(bool useGravity) => _rigidbody.useGravity = useGravity;

    /// <summary>
    /// A replayed pin is placed, not simulated: held, the ball and the other pins never shove it off its
    /// recorded pose (contacts are still reported, so the replay's bursts play).
    /// </summary>
    public void HoldForReplay(bool hold) =>
        _rigidbody.constraints = hold ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
    public bool IsHeldForReplay() => _rigidbody.constraints != RigidbodyConstraints.None;

    /// <summary>The pin upright, at rest, hidden, without colliders or gravity, every shot flag cleared; its position stays.</summary>
    public void Reset()
    {
        HoldForReplay(false);
        Steady();
        _hasFallen = false;
        _toBePickedUp = false;
        _hasPlayedChocolateFountainSplash = false;
        _hasPlayedChocolatePoolSplash = false;
        _hasPlayedWaterSplash = false;
        _isOnBelt = false;
        _lastTouchedBall = false;
        _lastTouchedBallTime = 0f;
        _hasPlayedBallParticles = false;
        _isInWater = false;
        _hasHitSand = false;
        _sandContactCount = 0;
        _plankRide.ResetOffset();
        Activate(false, false, false);
    }

    /// <summary>Turns the pin upright about its heading, clears the fall and ball-contact flags and lets it come to rest.</summary>
    public void Steady()
    {
        float heading = MathX.ToEuler(_transform.rotation).Y;
        var upright = MathX.Euler(0f, heading, 0f);
        _rigidbody.MoveRotation(upright);
        _transform.rotation = upright;
        _hasFallen = false;
        _lastTouchedBall = false;
        _lastTouchedBallTime = 0f;
        _hasPlayedBallParticles = false;
        if (gameObject.activeInHierarchy)
        {
            StopCoroutine(nameof(SleepRoutine));
            StartCoroutine(SleepRoutine(), nameof(SleepRoutine));
        }
    }

    private IEnumerator SleepRoutine()
    {
        yield return null;
        ResetVelocity();
        yield return null;
        _rigidbody.Sleep();
    }

    public void ResetVelocity()
    {
        _rigidbody.velocity = Vector3.Zero;
        _rigidbody.angularVelocity = Vector3.Zero;
    }

    public float GetVelocitySqrMagnitude() => _rigidbody.velocity.LengthSquared();
    public float GetAngularVelocitySqrMagnitude() => _rigidbody.angularVelocity.LengthSquared();

    /// <summary>
    /// The fall test: the pin is down when it lies more than 0.1 m from its set position, is tilted
    /// 25 degrees or more, or is hidden.
    /// </summary>
    public bool IsFallen()
    {
        if (Vector3.Distance(_transform.position, _setPosition) > FALLEN_DISTANCE) return true;
        var up = Vector3.Transform(Vector3.UnitY, _transform.rotation);
        float cos = Math.Clamp(up.Y / Math.Max(up.Length(), 1e-6f), -1f, 1f);
        float angle = MathF.Acos(cos) * MathX.Rad2Deg;
        if (angle >= FALLEN_ANGLE - 1e-3f) return true;
        return !IsRendererEnabled();
    }

    /// <summary>A push in a random direction, scaled by the wobble strength and the pin's mass.</summary>
    public void Wobble()
    {
        float force = PinsManager.instance?.wobbleForce ?? 0.134f;
        _rigidbody.AddForce(Rand.insideUnitSphere * force * _rigidbody.mass, ForceMode.Impulse);
    }

    public bool ToBePickedUp() => _toBePickedUp;
    public void SetToBePickedUp(bool value) => _toBePickedUp = value;
    public bool IsRigidbodyKinematic() => _rigidbody.isKinematic;

    public bool IsRendererEnabled()
    {
        foreach (var r in _renderers)
            if (r && r.enabled) return true;
        return false;
    }

    public bool IsCollidersEnabled()
    {
        foreach (var c in _colliders)
            if (c && c.enabled) return true;
        return false;
    }

    public bool IsInPlay() => Game.instance && _transform.position.Z < LaneGeometry.DeckEnd;

    public bool HasFallen() => _hasFallen;

    public void SetIsInWater(bool inWater)
    {
        _isInWater = inWater;
        _rigidbody.drag = inWater ? _floatingDrag : _originalDrag;
        _rigidbody.angularDrag = inWater ? _floatingAngularDrag : _originalAngularDrag;
    }

    public Collider[] GetColliders() => _colliders;
    public SphereCollider[] GetClothSphereColliders() => clothSphereColliders;
    public CapsuleCollider[] GetClothCapsuleColliders() => clothCapsuleColliders;

    /// <summary>Before a replay take: at rest, the fall, splash and ball-contact flags cleared.</summary>
    public void PreReplay()
    {
        ResetVelocity();
        HoldForReplay(true);
        _hasFallen = false;
        _hasPlayedChocolateFountainSplash = false;
        _hasPlayedChocolatePoolSplash = false;
        _hasPlayedWaterSplash = false;
        _lastTouchedBall = false;
        _hasPlayedBallParticles = false;
    }

    // ---- model and looks ----

    /// <summary>Collects the renderers again, keeping the visibility of the last one, and the mesh records.</summary>
    public void GatherRenderers()
    {
        bool visible = false;
        for (int i = _renderers.Length - 1; i >= 0; i--)
            if (_renderers[i]) { visible = _renderers[i].enabled; break; }
        _renderers = GetComponentsInChildren<MeshRenderer>(false).ToArray();
        _shadows = GetComponentsInChildren<BlobShadow>(true).ToArray();
        foreach (var r in _renderers) r.enabled = visible;
        foreach (var s in _shadows) s.enabled = visible;
        _plankRide.Gather(_renderers);
    }

    public void ReplaceLoading(SceneObject newObject)
    {
        if (_fullyLoadedObject)
        {
            SceneObject.Destroy(newObject);
            return;
        }
        bool visible = ModelLook.LastRendererVisible(_renderers);
        if (_loadingObject) SceneObject.Destroy(_loadingObject);
        _loadingObject = null;
        var parent = _loadingObjectParent ?? _geoParent ?? _transform;
        ModelLook.Attach(newObject, parent.gameObject);
        GatherRenderers();
        Show(visible);
        SetSkybox();
        _fullyLoadedObject = newObject;
        _isFullyLoaded = true;
    }

    public void UnloadFullyLoaded(SceneObject loadingObject)
    {
        if (!_fullyLoadedObject)
        {
            SceneObject.Destroy(loadingObject);
            return;
        }
        bool visible = ModelLook.LastRendererVisible(_renderers);
        SceneObject.Destroy(_fullyLoadedObject);
        _fullyLoadedObject = null;
        var parent = _loadingObjectParent ?? _geoParent ?? _transform;
        ModelLook.Attach(loadingObject, parent.gameObject);
        _loadingObject = loadingObject;
        GatherRenderers();
        Show(visible);
        _isFullyLoaded = false;
    }

    public void AttachGEO(SceneObject geoObject) => AttachGEO(geoObject.transform);

    public void AttachGEO(Transform geoTransform)
    {
        geoTransform.SetParent(_geoParent ?? _transform, false);
        GatherRenderers();
    }

    public void SetupClothColliders()
    {
        var cloth = _transform.Find(CLOTH_COLLIDERS);
        if (cloth is null) return;
        clothSphereColliders = cloth.gameObject.GetComponentsInChildren<SphereCollider>(true).ToArray();
        clothCapsuleColliders = cloth.gameObject.GetComponentsInChildren<CapsuleCollider>(true).ToArray();
    }

    public bool IsFullyLoaded() => _isFullyLoaded;

    /// <summary>Every material that reflects takes the alley's reflection cube.</summary>
    public void SetSkybox() => ModelLook.SetSkybox(_renderers);

    public void RemoveOutlineObject()
    {
        int outline = LayerMask.NameToLayer(Constants.OUTLINE);
        if (outline < 0) return;
        foreach (var r in _renderers)
            if (r && r.gameObject.layer == outline) SceneObject.Destroy(r.gameObject);
        GatherRenderers();
    }

    private MaterialOutline.PulseRun _outlinePulse;

    /// <summary>Pulses the outline; a pulse of the same width and speed that is running already goes on as it is.</summary>
    public void AnimateMaterialOutline(int nameId, float pulseMax, float pulseMin, float speed) =>
        MaterialOutline.StartPulse(this, ref _outlinePulse, nameId, pulseMax, pulseMin, speed);

    /// <summary>Eases the outline out; one that is off already is left without a routine.</summary>
    public void TurnOffOutline(int nameId, float speed) => MaterialOutline.TurnOff(this, nameId, speed);

    public void SetMaterialFloat(int nameId, float val)
    {
        if (_isFullyLoaded) ModelLook.SetFloat(_renderers, nameId, val);
    }

    public float GetMaterialFloat(int nameId) => _isFullyLoaded ? ModelLook.GetFloat(_renderers, nameId) : 0f;

    public void SetMaterialColour(int nameId, Color col)
    {
        if (_isFullyLoaded) ModelLook.SetColour(_renderers, nameId, col);
    }

    // ---- per frame and per step ----

    protected override void Update()
    {
        if (!PlayState.InGame) return;
        if (!_hasFallen && IsFallen())
        {
            _hasFallen = true;
            if (!PlayState.IsReplay) PinsManager.instance?.PinFallen(_pinNumber);
        }
        if (_transform.position.Y < -5f && IsRendererEnabled()) Activate(false, false, false);
    }

    // the plank ride's model follows the pin as it is drawn
    protected override void LateUpdate() => _plankRide.Place();

    protected override void FixedUpdate()
    {
        if (!PlayState.InGame) return;
        if (PlayState.Theme == Alley.THEME.PIRATE && !PlayState.IsTutorial)
        {
            // from where the pin's weight is now, wherever the pin has gone
            _plankRide.Ride(_rigidbody.worldCenterOfMass, _dockPlankMask);
            if (_isInWater)
            {
                var g = Physics.gravity;
                float k = MathF.Max(0f, Constants.MAX_FLOAT_WEIGHT - _rigidbody.mass);
                float y = _rigidbody.position.Y;
                _rigidbody.AddForce(-g - k * (_waterHeight - y) * g, ForceMode.Acceleration);
            }
        }

        if (!PlayState.IsReplay && _isOnBelt)
        {
            float speed = PinsManager.instance?.beltSpeed ?? 0.3f;
            _rigidbody.MovePosition(_rigidbody.position + Vector3.UnitZ * speed * Time.fixedDeltaTime);
        }

        if (_lastTouchedBall && !_hasPlayedBallParticles && Time.time - _lastTouchedBallTime < 0.3f &&
            Vector3.Distance(_rigidbody.position, _lastPosition) > 0.01f)
        {
            _hasPlayedBallParticles = true;
            ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Ball_Pin, _lastBallContactPoint, ReplaySpeed);
            var balls = BallsManager.instance;
            if (balls) balls!.OnBallPinCollision();
            if (!PlayState.IsReplay) Sounds.Play(SoundCue.BALL_PIN_HIT, GetVelocitySqrMagnitude() + _lastCollisionSqrMagnitude);
            if (balls?.impactBonusActivated == true)
            {
                _rigidbody.velocity *= balls.impactBonusPinVelocityFactor;
                _rigidbody.angularVelocity *= balls.impactBonusPinAngularVelocityFactor;
            }
        }
    }

    private bool Timer(ref float last)
    {
        float now = Time.time;
        if (now <= last + _minCollisionDelta) return false;
        last = now;
        return true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!PlayState.InGame) return;
        bool replay = PlayState.IsReplay;
        float own = GetVelocitySqrMagnitude();
        float other = collision.rigidbody is { } orb && orb ? orb.velocity.LengthSquared() : 0f;
        switch (collision.tag)
        {
            case Constants.PIN:
                if (Timer(ref _pinCollisionTime) && !replay)
                {
                    bool sweeping = PinsSweeper.instance?.IsSweeping() == true;
                    Sounds.Play(SoundCue.PIN_HIT, sweeping ? (own + other) * 0.25f : own + other);
                }
                break;
            case Constants.LANE:
                if (Timer(ref _laneCollisionTime) && !replay)
                {
                    if (IsFallen()) Sounds.Play(SoundCue.PIN_HIT_LANE, own);
                    else if (PinsSweeper.instance?.IsAnimationPickupSetOrSweepReset() == true) Sounds.Play(SoundCue.PIN_PLACEMENT);
                }
                break;
            case Constants.BALL:
                if (!_lastTouchedBall && !_hasFallen)
                {
                    _lastPosition = _rigidbody.position;
                    _lastTouchedBall = true;
                    _lastTouchedBallTime = Time.time;
                    _lastBallContactPoint = collision.point;
                    _lastCollisionSqrMagnitude = other;
                    if (PlayState.IsTutorial &&
                        TutorialGuide.instance is { } tut && tut.GetState() == TutorialGuide.TUTORIAL_STATE.POCKET_SHOT)
                        PinsManager.instance?.PocketShot(collision.point);
                }
                break;
            case Constants.PINS_SWEEPER:
                if (Timer(ref _sweeperCollisionTime))
                {
                    Sounds.Play(SoundCue.SWEEPER_HIT);
                    Sounds.Play(SoundCue.PIN_HIT, own + other);
                }
                break;
            case Constants.KICKBACK_PLATE:
                if (Timer(ref _kickbackCollisionTime) && !replay && PlayState.Theme == Alley.THEME.CANDY)
                    Sounds.Play(SoundCue.PIN_HIT_COIN_KICKBACK, own);
                break;
            case Constants.PIT_FLOOR:
                _isOnBelt = true;
                break;
            case Constants.CHOCOLATE_FOUNTAIN:
                if (Timer(ref _fountainCollisionTime) && !replay) Sounds.Play(SoundCue.PIN_HIT_FOUNTAIN, own);
                if (!_hasPlayedChocolateFountainSplash)
                {
                    _hasPlayedChocolateFountainSplash = true;
                    ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash, collision.ClosestPointOnBounds(_rigidbody.position), ReplaySpeed);
                }
                break;
            case Constants.SAND:
                if (_isInWater) { _sandContactCount = 0; break; }
                if (_sandContactCount++ == 0)
                {
                    if (!replay && !_hasHitSand)
                    {
                        _hasHitSand = true;
                        Sounds.Play(SoundCue.PIN_HIT_SAND, own);
                    }
                    ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Sand_Splash, collision.point, 1f);
                }
                break;
            case Constants.STONE:
                if (!replay) Sounds.Play(SoundCue.PIN_HIT_STONE, own, 0.5f);
                break;
            default:
                if (Timer(ref _otherCollisionTime) && !replay) Sounds.Play(SoundCue.PIN_HIT_DEFAULT, own);
                break;
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!PlayState.InGame) return;
        if (collision.tag == Constants.PIT_FLOOR) _isOnBelt = false;
        else if (collision.tag == Constants.SAND && !PlayState.IsReplay)
            _sandContactCount = _isInWater ? 0 : Math.Max(0, _sandContactCount - 1);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!PlayState.InGame) return;
        bool replay = PlayState.IsReplay;
        if (other.CompareTag(Constants.CHOCOLATE_POOL))
        {
            if (_hasPlayedChocolatePoolSplash) return;
            _hasPlayedChocolatePoolSplash = true;
            var p = other.ClosestPointOnBounds(_rigidbody.position);
            ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Chocolate_Pool_Splash, new Vector3(p.X, -0.225f, p.Z), ReplaySpeed);
            if (!replay) Sounds.Play(SoundCue.PIN_CHOCOLATE_SPLASH);
        }
        else if (other.CompareTag(Constants.WATER))
        {
            if (!replay)
            {
                SetIsInWater(true);
                _waterHeight = other.transform.position.Y;
                if (!_hasPlayedWaterSplash) Sounds.Play(SoundCue.PIN_WATER_SPLASH);
            }
            if (!_hasPlayedWaterSplash)
            {
                _hasPlayedWaterSplash = true;
                ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Water_Splash, _rigidbody.position, 1f);
            }
        }
    }
}
