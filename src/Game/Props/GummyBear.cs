/*
 * Drives one audience figure through the inherited _state and a few flags, with Update and
 * coroutines taking turns at its transform. Update sways the figure in IDLE, or aims it at the
 * ball once FollowBall has set _followBall. PlayPositive and PlayNegative clear that flag and
 * start Jump or Disappointed, which write the pose frame by frame. Both coroutines finish by
 * setting _state to NONE and calling PlayIdle, which hands the transform back to Update. OnCreate
 * settles the lane side, from which the sway and the reactions take their angles.
 */
using System.Collections;
using System.Numerics;
using Tenpin.Audio;

namespace Tenpin.Props;

/// <summary>
/// A gummy bear (or a licorice figure) of the candy garden's audience, standing beside the lanes. It
/// sways about its lane pose, turns to watch the ball while the player holds it, jumps for joy after a
/// strike and, after a miss or a gutter ball, turns its back or sighs, leans and shakes its head.
/// Licorice figures sway and watch but take no reaction. Each bear jumps with its own positional sound.
/// </summary>
public class GummyBear : EnvironmentAnimator
{
    public enum GUMMY_TYPE
    {
        GUMMY_BEAR = 0,
        LICORICE = 1,
    }

    /// <summary>The steps of one jump, in the order they start.</summary>
    public enum JUMP_STEP
    {
        Excited_JumpSquat,
        Excited_JumpUpScale,
        Excited_JumpUpTranslate,
        Excited_JumpApex,
        Excited_JumpFall,
        Excited_JumpLand,
        Excited_JumpSettle,
    }

    public GUMMY_TYPE gummyType;
    /// <summary>
    /// Each axis has its own clock, so the three turn out of step. They start at 0, so the first
    /// idle sway after game time 0 draws a target for all three.
    /// </summary>
    private float _nextIdleXTime, _nextIdleYTime, _nextIdleZTime;
    private Vector3 _idleDuration;
    private Vector3 _targetRotation;
    private Vector3 _rotationVelocity;
    private AudioSource _audioSource = null!;
    /// <summary>
    /// Only the request to watch: the bear starts turning once Update has also moved _state to
    /// FOLLOW_BALL.
    /// </summary>
    private bool _followBall;
    private bool _eyesOnBall;
    private bool _isLaneLeftBear;
    private bool _isNegative;
    private bool _soundReady;
    /// <summary>The first scene's sounds; a bear built without them stays silent.</summary>
    private SFXManager? _sfx;

    /// <summary>
    /// Degrees. The two Y values lie 48 and 47 degrees either side of 180, so the two sides of the
    /// lane roughly mirror each other.
    /// </summary>
    public Vector3 idleLaneLeftStartRotation = new(0f, 132f, 0f);
    public Vector3 idleLaneRightStartRotation = new(0f, 227f, 0f);
    public Vector3 idleMaxRotation = new(8f, 25f, 8f);
    public float idleMinRotationTime = 0.75f, idleMaxRotationTime = 1.5f;
    public const float randomDisappointedDelay = 1f;
    public float disrespectLaneLeftRotationY = 20f, disrespectLaneRightRotationY = 339f;
    public float disrespectRotationYVariation = 15f;
    public float disrespectDurationMin = 3f, disrespectDurationVariation = 2f;
    public float sighLean = 30f, sighDurationMin = 3f, sighDurationVariation = 2f;
    public float headShakeDegreeMin = 15f, headShakeDegreeVariation = 10f;
    public float headShakeDurationMin = 0.5f, headShakeDurationVariation = 0.5f;
    public float jumpHeightMin = 0.2f, jumpHeightVariation = 0.4f;
    public float minJumpDuration = 1f;
    public Vector3 squatScale = new(1.1f, 0.8f, 1.1f);
    public Vector3 jumpingScale = new(0.95f, 1.1f, 0.95f);
    public int numJumpsMax = 10;
    private float _jumpHeight, _jumpScale;
    private int _jumpsRemaining;

    /// <summary>Told when each step of a jump starts, with the game time (for the sounds' and the tests' timing).</summary>
    internal event Action<JUMP_STEP, float>? JumpStepStarted;
    /// <summary>Told when a disappointed reaction picks its branch: true for the faint, false for the turn-back.</summary>
    internal event Action<bool>? DisappointedBranch;

    private Vector3 LaneStart => _isLaneLeftBear ? idleLaneLeftStartRotation : idleLaneRightStartRotation;

    protected override void OnCreate()
    {
        base.OnCreate();
        _sfx = SFXManager.instance; // optional
        // Read once, after the base has run: x below 0 is the left side, and x of exactly 0 counts
        // as right.
        _isLaneLeftBear = _originalLocalPosition.X < 0f;
        _audioSource = gameObject.AddComponent<AudioSource>();
        _audioSource.enabled = false;
        _audioSource.playOnAwake = false;
        _audioSource.enabled = true;
        // NONE lets the call below pass PlayIdle's ANIMATING guard.
        _state = STATE.NONE;
        PlayIdle();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // _soundReady is set only where the handler is added, so a bear that never subscribed has
        // nothing to remove.
        if (_soundReady && _sfx) _sfx!.MasterVolumeChange -= OnMasterVolumeChange;
    }

    public bool IsLaneLeftBear() => _isLaneLeftBear;
    public bool IsNegativeReaction() => _isNegative;
    public bool IsFollowingBall() => _followBall;
    public bool AreEyesOnBall() => _eyesOnBall;
    public AudioSource GetAudioSource() => _audioSource;
    public int GetJumpsRemaining() => _jumpsRemaining;
    public float GetJumpHeight() => _jumpHeight;

    public void OnMasterVolumeChange(object? sender, float newVolume) => _audioSource.volume = newVolume;

    /// <summary>Once the sounds are there with the alley's clips: the source follows the master volume and sounds from the bear.</summary>
    private void PrepareSound()
    {
        // Update tries again every frame until this passes; _soundReady then ends the tries, so
        // the handler is added only once.
        if (_sfx is not { } sfx || !sfx.AreAlleyClipsLoaded()) return;
        _soundReady = true;
        sfx.MasterVolumeChange += OnMasterVolumeChange;
        // Read directly, so the source has the current volume without waiting for a change event.
        _audioSource.volume = sfx.GetMasterVolume();
        _audioSource.spatialBlend = 1f;
    }

    public void FollowBall()
    {
        // A running reaction wins: the request is dropped, not queued, and must be made again
        // afterwards.
        if (_state == STATE.ANIMATING) return;
        _followBall = true;
        _eyesOnBall = false;
    }

    public override void PlayIdle()
    {
        // The guard also keeps the flags as they are, so IsNegativeReaction stays true until the
        // disappointed reaction has ended.
        if (_state == STATE.ANIMATING) return;
        base.PlayIdle();
        _followBall = false;
        _isNegative = false;
    }

    public override void PlayNegative()
    {
        // Returning before the base call leaves state and flags alone, so a licorice figure that
        // is following the ball goes on following it.
        if (gummyType == GUMMY_TYPE.LICORICE) return;
        base.PlayNegative();
        _followBall = false;
        _isNegative = true;
        StartCoroutine(Disappointed());
    }

    public override void PlayPositive()
    {
        if (gummyType == GUMMY_TYPE.LICORICE) return;
        base.PlayPositive();
        _followBall = false;
        _isNegative = false;
        StartCoroutine(Jump());
    }

    protected override void Update()
    {
        if (!_soundReady) PrepareSound();
        // Without a balls manager the request has no effect and the idle sway below goes on.
        if (_followBall && BallsManager.instance is { } balls) // optional
        {
            var ball = balls.GetBallPosition();
            if (_state == STATE.IDLE)
            {
                // One draw per frame, so bears asked together start at different moments. With an
                // evenly spread Random01 about one frame in fifty succeeds, and only while the
                // ball's z is 0 or less.
                if (Random01() >= 0.98f && ball.Z <= 0f) _state = STATE.FOLLOW_BALL;
            }
            else if (_state == STATE.FOLLOW_BALL && ball.Y >= 0f)
            {
                var at = _transform.position;
                // Once caught, the ball is tracked exactly each frame; until then the bear eases
                // toward it.
                if (_eyesOnBall) _transform.LookAt(ball, Vector3.UnitY);
                else
                {
                    // Aims at a point that starts one unit ahead and moves toward the ball by the
                    // frame time, so a farther ball turns the bear faster. With a ball 10 units
                    // straight to the side and a frame of 1/60 s, the point shifts about 0.17
                    // sideways, a turn of nearly 10 degrees.
                    _transform.LookAt(MathS.Vector3Lerp(at + _transform.forward, ball, Time.deltaTime), Vector3.UnitY);
                    var toBall = ball - at;
                    // The length test avoids normalizing a zero vector when the ball is at the
                    // bear's own position. A gap of 0.01 between unit vectors is about 0.6
                    // degrees.
                    if (toBall.LengthSquared() > 1e-12f && Vector3.Distance(_transform.forward, Vector3.Normalize(toBall)) < 0.01f) _eyesOnBall = true;
                }
            }
            // Also skips the sway while the start draw has not yet succeeded, so the bear holds
            // its pose until then.
            return;
        }
        if (_state != STATE.IDLE) return;
        float now = Time.time;
        NextSway(0, now, ref _nextIdleXTime);
        NextSway(1, now, ref _nextIdleYTime);
        NextSway(2, now, ref _nextIdleZTime);
        SmoothTowardAngles(_targetRotation, ref _rotationVelocity, _idleDuration);
    }

    private void NextSway(int axis, float now, ref float nextTime)
    {
        if (now <= nextTime) return;
        float duration = TurnDuration();
        // The same duration is the smoothing time and the wait until the next draw, so an axis
        // gets a new target about when it nears the old one.
        _idleDuration = WithAxis(_idleDuration, axis, duration);
        // Measured from the lane pose, not the current angle, so the sway cannot drift. For a
        // factor between -1 and 1, a left bear's Y stays within 132 ± 25, that is 107 to 157.
        _targetRotation = WithAxis(_targetRotation, axis, Axis(LaneStart, axis) + Axis(idleMaxRotation, axis) * RandomNegativeToPositive());
        nextTime = now + duration;
    }

    private float TurnDuration() => idleMinRotationTime + (idleMaxRotationTime - idleMinRotationTime) * Random01();

    // ---- the celebration ----

    public IEnumerator Jump()
    {
        // A draw of 0 gives 1 jump and 0.95 gives 10; Min holds a draw of exactly 1 to the
        // maximum. With numJumpsMax at 0 the bear only turns and goes back to idle.
        _jumpsRemaining = Math.Min(numJumpsMax, 1 + (int)(Random01() * numJumpsMax));
        var start = LaneStart;
        float duration = TurnDuration();
        // Left bears turn up from 132 to 157 and right bears down from 227 to 202, each give or
        // take 20 degrees, so both sides swing toward 180.
        float y = start.Y + (_isLaneLeftBear ? idleMaxRotation.Y : -idleMaxRotation.Y) + (Random01() * 40f - 20f);
        var target = new Vector3(start.X + idleMaxRotation.X * RandomNegativeToPositive() * 0.25f, y, start.X);
        yield return Turn(target, duration, t => H(H(t)));
        while (true)
        {
            if (_jumpsRemaining <= 0)
            {
                // Needed before PlayIdle, which would otherwise return at once in ANIMATING and
                // leave the bear stuck there.
                _state = STATE.NONE;
                PlayIdle();
                yield break;
            }
            _jumpsRemaining--;
            if (_sfx is { } sfx)
            {
                _audioSource.clip = sfx.GetGummyJumpClip();
                _audioSource.Play();
            }
            _jumpHeight = jumpHeightMin + jumpHeightVariation * Random01();
            _jumpScale = _jumpHeight + 1f;
            // A higher jump also takes longer: a height of 0.4 gives a scale of 1.4 and d = 1.4 s.
            float d = minJumpDuration * _jumpScale;
            var rest = _originalLocalScale;
            // The scale serves as an exponent, so higher jumps deform more: at 1.4 the squat's
            // height factor is 0.8^1.4, about 0.73, and its width factor 1.1^1.4, about 1.14.
            var squat = rest * Pow(squatScale, _jumpScale);
            var stretch = rest * Pow(jumpingScale, _jumpScale);
            // Each jump starts from the stored rest position and scale, not the current ones, so
            // errors do not add up over several jumps.
            var p = _originalLocalPosition;
            float h = _jumpHeight;

            // The steps overlap on a timeline in parts of d: squat 0 to 0.2, stretch to 0.35, rise
            // 0.25 to 0.55, apex 0.35 to 0.8, fall 0.55 to 0.85, land to 1.05, settle to 1.35.
            // Scale and position may run together, but two steps writing the same one must not
            // overlap, so durations and waits have to change together.
            yield return ScaleStep(JUMP_STEP.Excited_JumpSquat, rest, squat, 0.2f * d, t => H(H(t)));
            StartCoroutine(ScaleStep(JUMP_STEP.Excited_JumpUpScale, squat, stretch, 0.15f * d, t => B(B(t))));
            yield return new WaitForSeconds(0.05f * d);
            StartCoroutine(MoveStep(JUMP_STEP.Excited_JumpUpTranslate, p, h, 0.3f * d, t => S(S(t)), rising: true));
            yield return new WaitForSeconds(0.1f * d);
            StartCoroutine(ScaleStep(JUMP_STEP.Excited_JumpApex, stretch, rest, 0.45f * d, t => B(C(t))));
            // Completes the 0.3 d of the rise, so the fall takes over the position as the rise
            // ends.
            yield return new WaitForSeconds(0.2f * d);
            yield return MoveStep(JUMP_STEP.Excited_JumpFall, p, h, 0.3f * d, t => C(C(t)), rising: false);
            yield return ScaleStep(JUMP_STEP.Excited_JumpLand, rest, squat, 0.2f * d, t => S(S(t)));
            yield return ScaleStep(JUMP_STEP.Excited_JumpSettle, squat, rest, 0.3f * d, t => B(H(t)));
        }
    }

    private static Vector3 Pow(Vector3 v, float e) => new(MathF.Pow(v.X, e), MathF.Pow(v.Y, e), MathF.Pow(v.Z, e));

    private IEnumerator ScaleStep(JUMP_STEP step, Vector3 from, Vector3 to, float duration, Func<float, float> curve)
    {
        JumpStepStarted?.Invoke(step, Time.time);
        float t = 0f;
        while (true)
        {
            yield return null;
            t += Time.deltaTime / duration;
            float e = curve(t);
            // Not clamped here: a curve value above 1 carries the scale past its target, which
            // gives the springy steps their overshoot.
            _transform.localScale = from * (1f - e) + to * e;
            // Tested after the write, so the last pose comes from a progress just above 1, which
            // the curve has to cope with.
            if (t > 1f) yield break;
        }
    }

    private IEnumerator MoveStep(JUMP_STEP step, Vector3 rest, float height, float duration, Func<float, float> curve, bool rising)
    {
        JumpStepStarted?.Invoke(step, Time.time);
        float t = 0f;
        while (true)
        {
            yield return null;
            t += Time.deltaTime / duration;
            float e = curve(t);
            // The fall runs the same path backwards: at e = 0.25 a rise stands at a quarter of the
            // height and a fall at three quarters.
            _transform.localPosition = rest + new Vector3(0f, height * (rising ? e : 1f - e), 0f);
            if (t > 1f) yield break;
        }
    }

    /// <summary>Turns from the bear's world rotation to the target Euler angles, writing its local rotation.</summary>
    private IEnumerator Turn(Vector3 targetEuler, float duration, Func<float, float> curve)
    {
        // Read when the turn starts running, so turns yielded one after another join where the
        // last one ended.
        var from = _transform.rotation;
        var to = MathX.Euler(targetEuler);
        float t = 0f;
        while (true)
        {
            yield return null;
            t += Time.deltaTime / duration;
            _transform.localRotation = MathX.Slerp(from, to, curve(t));
            if (t > 1f) yield break;
        }
    }

    // ---- the disappointed reaction ----

    private IEnumerator Disappointed()
    {
        // A separate delay of up to randomDisappointedDelay seconds per bear spreads the reactions
        // of the audience.
        yield return new WaitForSeconds(Random01() * randomDisappointedDelay);
        bool faint = Random01() >= 0.33f;
        DisappointedBranch?.Invoke(faint);
        // Yielding the chosen routine waits for all of its turns, so the state is released only
        // after the last one.
        yield return faint ? Faint() : TurnBack();
        _state = STATE.NONE;
        PlayIdle();
    }

    private float DisrespectDuration() => disrespectDurationMin + disrespectDurationVariation + RandomNegativeToPositive();

    private IEnumerator TurnBack()
    {
        var start = LaneStart;
        // Around 20 degrees for left bears and 339 for right ones, each give or take 15: both lie
        // near 0, far from the lane poses.
        float away = (_isLaneLeftBear ? disrespectLaneLeftRotationY : disrespectLaneRightRotationY) + disrespectRotationYVariation * RandomNegativeToPositive();
        yield return Turn(new Vector3(start.X, away, start.X), DisrespectDuration(), t => H(H(t)));
        yield return new WaitForSeconds(disrespectDurationMin * (0.5f + 0.5f * Random01()));
        float duration = DisrespectDuration();
        // A random pose within the sway's own range, so the idle motion resumes without a large
        // swing.
        var back = new Vector3(
            start.X + idleMaxRotation.X * RandomNegativeToPositive(),
            start.Y + idleMaxRotation.Y * RandomNegativeToPositive(),
            start.Z + idleMaxRotation.Z * RandomNegativeToPositive());
        yield return Turn(back, duration, t => H(H(t)));
    }

    private IEnumerator Faint()
    {
        var start = LaneStart;
        bool forward = RandomBoolean();
        // First leans the opposite way to the final pose: with forward set, X goes to between 0
        // and -22.5 and the next turn takes it to +15; otherwise up to 30 and then to -30.
        var sigh = new Vector3(
            start.X + Random01() * sighLean * (forward ? -0.75f : 1f),
            start.Y + idleMaxRotation.Y * RandomNegativeToPositive(),
            start.Z + idleMaxRotation.Z * RandomNegativeToPositive());
        yield return Turn(sigh, (sighDurationMin + sighDurationVariation) * 0.25f, t => H(H(t)));
        // The angles are read again before each turn, so that turn changes one axis and keeps the
        // others where the last one left them.
        var now = _transform.eulerAngles;
        yield return Turn(new Vector3(start.X + sighLean * (forward ? 0.5f : -1f), now.Y, now.Z), sighDurationMin * 0.25f, t => H(H(t)));
        // One draw sets both width and time, so wider shakes are slower. With v = 0.4 and forward
        // set, the amplitude is 19 degrees and a full shake lasts 0.7 s.
        float v = Random01();
        float dir = RandomNegativeOrPositive();
        float amplitude = headShakeDegreeMin + headShakeDegreeVariation * v * (forward ? 1f : 0.5f);
        now = _transform.eulerAngles;
        // Half the time, because this swing covers only the way from near the middle to one side;
        // the later ones cross from side to side.
        yield return Turn(new Vector3(now.X, start.Y + dir * amplitude, now.Z), (headShakeDurationMin + headShakeDurationVariation * v) * 0.5f, H);
        // Two to four further swings for draws below 1. The last ends off to one side, and the
        // idle sway brings the head back.
        int shakes = (int)MathF.Floor(3f * Random01()) + 2;
        for (int i = 0; i < shakes; i++)
        {
            dir = -dir;
            now = _transform.eulerAngles;
            yield return Turn(new Vector3(now.X, start.Y + dir * amplitude, now.Z), headShakeDurationMin + headShakeDurationVariation * v, H);
        }
    }

    // ---- the easing curves ----

    private static float H(float v) => MathS.Hermite(0f, 1f, v);
    private static float S(float v) => MathS.Sinerp(0f, 1f, v);
    private static float C(float v) => MathS.Coserp(0f, 1f, v);
    private static float B(float v) => MathS.Berp(0f, 1f, v);
}
