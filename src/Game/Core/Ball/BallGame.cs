using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The game ball: launched, spun and followed down the lane. The hook is not scripted: the launch
/// gives the ball a torque about a tilted axis and the friction of the lane, which changes by zone,
/// turns the spin into a curve. It decides when the ball is in the gutter, carries it on the pit's
/// belt, rides dock planks, floats in water and starts the contact sounds and splashes.
/// </summary>
public partial class BallGame : ICollisionHandler, ITriggerHandler
{
    private BALL_STATE _ballState;
    private bool _canBeThrown = true;
    private bool _isInGutter;
    private bool _isGutterRollHeard;
    private bool _hasEnteredPit;
    private bool _hasHitCushion;
    private bool _hasHitSand;
    private bool _ignoreKickbackPlates;
    private float _launchTime;
    private float _sfxMaxGutterDropDistance = 18f;
    private bool _wasInPlay;
    private float _spinFactor_forceModeVelocityChange = 130f;
    private readonly PlankRide _plankRide = new();
    private bool _isOnBelt;
    private bool _isInWater;
    private float _waterHeight;
    private float _floatingDrag = 1f, _floatingAngularDrag = 1f;
    private bool _hasPlayedWaterSplash;
    private int _dockPlankMask;
    private int _sandContactCount;
    private bool _hasPlayedChocolateFountainSplash, _hasPlayedChocolatePoolSplash;


    protected override void Setup()
    {
        base.Setup();
        _dockPlankMask = LayerMask.GetMask(Constants.DOCK_PLANK);
        _plankRide.Gather(_renderers);
    }

    protected override void Start() => IgnoreKickbackCollisions(true);

    // ---- the throw ----

    /// <summary>Launches the ball: colliders, gravity and visibility on, then the force along the direction.</summary>
    public void Launch(Vector3 direction, float force, ForceMode forceMode)
    {
        Sounds.Play(SoundCue.BALL_DROP);
        Sounds.Play(SoundCue.BALL_ROLL_LANE);
        Activate(true, true, true);
        _rigidbody.useGravity = true;
        if (direction.LengthSquared() > 0f) _rigidbody.AddForce(Vector3.Normalize(direction) * force, forceMode);
        _wasInPlay = true;
        _canBeThrown = false;
        _isInGutter = false;
        _ballState = BALL_STATE.THROWN;
        // the ball outlives the game scene (it goes with the game's assets): its managers are asked at use
        if (BallsManager.instance is { } balls) balls.impactBonusActivated = force > balls.impactBonusForceThreshold;
    }

    /// <summary>
    /// The spin torque: about the throw direction tilted by the game's spin axis, the axis's across-lane
    /// part changing side with the sign of the spin, so the hook changes side while the forward roll keeps its sense.
    /// </summary>
    public void AddSpin(Vector3 direction, float force, ForceMode forceMode)
    {
        if (forceMode == ForceMode.VelocityChange) force *= _spinFactor_forceModeVelocityChange;
        if (direction.LengthSquared() <= 0f) return;
        var d = Vector3.Normalize(direction);
        Vector3 axis;
        if (PlayState.IsTutorial) axis = d;
        else
        {
            var spinAxis = Game.instance?._spinAxis ?? Vector3.UnitX;
            var a = spinAxis.LengthSquared() > 0f ? Vector3.Normalize(spinAxis) : Vector3.Zero;
            var raw = force >= 0f ? d + a : new Vector3(d.X - a.X, d.Y + a.Y, d.Z + a.Z);
            axis = raw.LengthSquared() > 0f ? Vector3.Normalize(raw) : d;
        }
        _rigidbody.AddTorque(force * axis, forceMode);
    }

    /// <summary>At the end of a game: the ball at rest, hidden, without colliders or gravity.</summary>
    public void Reset()
    {
        ResetVelocity();
        ClearShotFlags();
        IgnoreKickbackCollisions(true);
        Activate(false, false, false);
        Sounds.Play(SoundCue.BALL_ROLL_STOP);
    }

    /// <summary>The next ball: it may be thrown again and every shot flag is cleared.</summary>
    public void NextShot()
    {
        _canBeThrown = true;
        IgnoreKickbackCollisions(true);
        ClearShotFlags();
        SetIsInWater(false);
        _sandContactCount = 0;
        Sounds.Play(SoundCue.BALL_ROLL_STOP);
    }

    private void ClearShotFlags()
    {
        _hasEnteredPit = false;
        _isGutterRollHeard = false;
        _hasHitCushion = false;
        _hasHitSand = false;
        _isOnBelt = false;
        _hasPlayedWaterSplash = false;
        _hasPlayedChocolateFountainSplash = false;
        _hasPlayedChocolatePoolSplash = false;
    }

    /// <summary>Switches the collisions between the ball and the alley's kickback plates off or on.</summary>
    public void IgnoreKickbackCollisions(bool ignore)
    {
        if (_ignoreKickbackPlates == ignore) return;
        _ignoreKickbackPlates = ignore;
        var sphere = GetCollider();
        var alley = Alley.instance;
        if (sphere is null || !alley) return;
        foreach (var k in alley!.kickbackColliders)
            if (k) Physics.IgnoreCollision(sphere, k, ignore);
    }

    public bool IsIgnoringKickbackPlates() => _ignoreKickbackPlates;

    public void SetIsInWater(bool inWater)
    {
        _isInWater = inWater;
        _rigidbody.drag = inWater ? _floatingDrag : _originalDrag;
        _rigidbody.angularDrag = inWater ? _floatingAngularDrag : _originalAngularDrag;
    }

    /// <summary>The game exists and the ball is on or above the lane, past the approach's back.</summary>
    public bool IsInPlay()
    {
        if (!Game.instance) return false;
        var p = _transform.position;
        return p.Z > -2f && p.Y > 0f;
    }

    public void SetBallHasEnteredPit(bool value) => _hasEnteredPit = value && !_isInGutter;
    public bool GetBallHasEnteredPit() => _hasEnteredPit;

    /// <summary>The lift of a pulled-back ball: the quadratic curve through (0,0), (1,0), (1,1) at t, so t² up to 1.</summary>
    public float GetPullBackHeight(float t) => GetPoint(Vector3.Zero, Vector3.UnitX, new Vector3(1f, 1f, 0f), t).Y;

    private static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var a = MathS.Vector3Lerp(p0, p1, t);
        var b = MathS.Vector3Lerp(p1, p2, t);
        return MathS.Vector3Lerp(a, b, t);
    }

    /// <summary>The ball's speed in miles per hour.</summary>
    public float GetSpeed() => _rigidbody.velocity.Length() * 2.23694f;
    public float GetVelocitySqrMagnitude() => _rigidbody.velocity.LengthSquared();
    public float GetAngularVelocitySqrMagnitude() => _rigidbody.angularVelocity.LengthSquared();

    public void StopBallCoroutines()
    {
        if (Ports.Hud.ShowsDebugReadouts && BallsManager.instance is { } balls)
        {
            balls.StopShowTime();
            balls.StopShowBallSpeed();
        }
    }

    public void SetBallState(BALL_STATE state) => _ballState = state;
    public BALL_STATE GetBallState() => _ballState;
    public void SetCanBeThrown(bool value) => _canBeThrown = value;
    public bool CanBeThrown() => _canBeThrown;
    public bool GetIfBallInGutter() => _isInGutter;
    internal void SetIfBallInGutter(bool value) => _isInGutter = value;
    public void SetBallOnBelt(bool value) => _isOnBelt = value;
    public bool IsOnBelt() => _isOnBelt;
    public float GetLaunchTime() => _launchTime;
    public void SetLaunchTime(float time) => _launchTime = Time.time;

    /// <summary>Before a replay take: the sand count and splash flags cleared, the ball live again.</summary>
    public void PreReplay()
    {
        _sandContactCount = 0;
        _hasPlayedWaterSplash = false;
        _hasPlayedChocolateFountainSplash = false;
        _hasPlayedChocolatePoolSplash = false;
        Activate(true, true, true);
        HoldForReplay(true);
    }

    // ---- every physics step ----

    protected override void FixedUpdate()
    {
        if (IsInPlay())
        {
            if (PlayState.Theme != Alley.THEME.PIRATE && !_isInGutter)
            {
                var p = _transform.position;
                if ((p.X < -0.6f || p.X > 0.6f) && p.Y < 0.1f)
                {
                    _isInGutter = true;
                    if (p.Z <= _sfxMaxGutterDropDistance)
                    {
                        Sounds.Play(SoundCue.BALL_ENTER_GUTTER);
                        Sounds.Play(SoundCue.BALL_ROLL_GUTTER);
                        _isGutterRollHeard = true;
                    }
                }
            }
        }
        else if (_wasInPlay)
        {
            _wasInPlay = false;
            StopBallCoroutines();
            if (PlayState.Theme == Alley.THEME.PIRATE && !PlayState.IsTutorial && !_isInGutter && !_hasEnteredPit && _transform.position.Y <= 0f)
                _isInGutter = true;
        }
        // the gutter roll lasts as long as the ball is in the gutter, whatever its contacts do: until it drops off
        // the gutter's end into the pit
        if (_isGutterRollHeard && (_transform.position.Z > LaneGeometry.DeckEnd || !IsInPlay()))
        {
            _isGutterRollHeard = false;
            Sounds.Play(SoundCue.BALL_ROLL_GUTTER_STOP);
        }

        if (PlayState.InGame && !PlayState.IsReplay && _isOnBelt)
        {
            float speed = BallsManager.instance?.beltSpeed ?? 0.3f;
            _rigidbody.MovePosition(_rigidbody.position + Vector3.UnitZ * Time.fixedDeltaTime * speed);
        }

        if (PlayState.InGame && PlayState.Theme == Alley.THEME.PIRATE && !PlayState.IsTutorial)
        {
            _plankRide.Ride(_transform.position, _dockPlankMask);
            if (_isInWater)
            {
                var g = Physics.gravity;
                float k = MathF.Max(0f, Constants.MAX_FLOAT_WEIGHT - _rigidbody.mass);
                float h = _waterHeight - _rigidbody.position.Y;
                _rigidbody.AddForce(-g * (1f + k * h), ForceMode.Acceleration);
            }
        }
    }

    // ---- triggers and contacts ----

    public void OnTriggerEnter(Collider other)
    {
        if (!PlayState.InGame) return;
        bool replay = PlayState.IsReplay;
        if (other.CompareTag(Constants.DOCK_PLANK))
        {
            if (!replay && _ballState == BALL_STATE.THROWN) Sounds.Play(SoundCue.BALL_OVER_PLANK);
        }
        else if (other.CompareTag(Constants.WATER))
        {
            if (!replay)
            {
                SetIsInWater(true);
                _waterHeight = other.transform.position.Y;
                if (!_hasPlayedWaterSplash)
                {
                    Sounds.Play(SoundCue.BALL_WATER_SPLASH);
                    Sounds.Play(SoundCue.BALL_ROLL_STOP);
                }
            }
            if (!_hasPlayedWaterSplash)
            {
                _hasPlayedWaterSplash = true;
                ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Water_Splash, _transform.position);
            }
        }
        else if (other.CompareTag(Constants.CHOCOLATE_POOL))
        {
            if (_hasPlayedChocolatePoolSplash) return;
            _hasPlayedChocolatePoolSplash = true;
            var p = other.ClosestPointOnBounds(_transform.position);
            float speed = ReplayManager.instance?.GetCurrentReplaySpeed() ?? 1f;
            ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Chocolate_Pool_Splash, new Vector3(p.X, -0.225f, p.Z), speed);
            if (!replay) Sounds.Play(SoundCue.BALL_CHOCOLATE_SPLASH);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!PlayState.InGame || PlayState.IsReplay) return;
        if (other.CompareTag(Constants.WATER)) SetIsInWater(false);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!PlayState.InGame) return;
        bool replay = PlayState.IsReplay;
        float v2 = GetVelocitySqrMagnitude();
        switch (collision.tag)
        {
            case Constants.PIT_GUTTER:
                Sounds.Play(SoundCue.BALL_ROLL_GUTTER_STOP);
                if (IsInPlay()) Sounds.Play(SoundCue.BALL_PIT_GUTTER);
                break;
            case Constants.CUSHION:
                if (!replay && !_hasHitCushion)
                {
                    _hasHitCushion = true;
                    if (_isInGutter) Sounds.Play(SoundCue.BALL_HIT_CUSHION_GUTTER);
                    else Sounds.Play(SoundCue.BALL_HIT_CUSHION);
                }
                break;
            case Constants.PINS_SWEEPER:
                Sounds.Play(SoundCue.SWEEPER_HIT);
                break;
            case Constants.LANE:
                // the lane roll follows the ball's contact with the lane: a contact broken and made again (the ball
                // moved just before its launch, or bouncing) starts it again
                if (!replay && _ballState == BALL_STATE.THROWN && !_canBeThrown && !_isInGutter) Sounds.Play(SoundCue.BALL_ROLL_LANE);
                break;
            case Constants.BUMPER:
                if (!replay) Sounds.Play(SoundCue.BALL_HIT_BUMPER, v2);
                break;
            case Constants.PIT_FLOOR:
                _isOnBelt = true;
                break;
            case Constants.KICKBACK_PLATE:
                if (!replay && PlayState.Theme == Alley.THEME.CANDY) Sounds.Play(SoundCue.BALL_HIT_COIN_KICKBACK, v2);
                break;
            case Constants.DOCK_SUPPORT:
                if (!replay) Sounds.Play(SoundCue.BALL_HIT_WOOD, v2);
                break;
            case Constants.SAND:
                if (_isInWater) { _sandContactCount = 0; break; }
                if (_sandContactCount++ == 0 && !replay)
                {
                    if (!_hasHitSand)
                    {
                        _hasHitSand = true;
                        Sounds.Play(SoundCue.BALL_HIT_SAND, v2);
                    }
                    Sounds.Play(SoundCue.BALL_ROLL_SAND);
                }
                break;
            case Constants.STONE:
                if (!replay) Sounds.Play(SoundCue.BALL_HIT_STONE, v2, 0.8f);
                break;
            case Constants.CHOCOLATE_FOUNTAIN:
                if (!replay) Sounds.Play(SoundCue.BALL_HIT_FOUNTAIN, v2);
                if (!_hasPlayedChocolateFountainSplash)
                {
                    _hasPlayedChocolateFountainSplash = true;
                    float speed = ReplayManager.instance?.GetCurrentReplaySpeed() ?? 1f;
                    ParticleBursts.Play(ParticleBursts.PARTICLE_TYPE.Particles_Chocolate_Fountain_Splash, collision.ClosestPointOnBounds(_transform.position), speed);
                }
                break;
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!PlayState.InGame) return;
        bool replay = PlayState.IsReplay;
        switch (collision.tag)
        {
            case Constants.LANE:
                if (!replay) Sounds.Play(SoundCue.BALL_ROLL_LANE_STOP);
                break;
            case Constants.PIT_FLOOR:
                _isOnBelt = false;
                break;
            case Constants.SAND:
                if (replay) break;
                if (_isInWater) _sandContactCount = 0;
                else
                {
                    _sandContactCount = Math.Max(0, _sandContactCount - 1);
                    if (_sandContactCount == 0) Sounds.Play(SoundCue.BALL_ROLL_SAND_STOP);
                }
                break;
        }
    }
}
