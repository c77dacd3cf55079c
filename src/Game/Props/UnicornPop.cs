/*
 * Runs an endless two-leg cycle from Update while the state is IDLE. When a leg's time is up,
 * Update flips the direction, draws a new duration and stores start and target for angle and
 * height; on each frame it then eases both from those stored values. The two share one duration,
 * so twirl and travel end together.
 */
using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// A unicorn pop of the candy garden: it twirls two to four times round while sinking, then twirls
/// back while rising to its rest height, over and over, from the first frame on.
/// </summary>
public class UnicornPop : EnvironmentAnimator
{
    private float _initialRotationYDirection = -1f;
    public float idleRotationYMin = 720f;
    public float idleRotationYVariable = 720f;
    public float idleRotationDurationMin = 4f;
    public float idleRotationDurationVariable = 4f;
    /// <summary>
    /// A local height in its own right, not an offset from the rest height.
    /// </summary>
    public float idleTranslationYMin = -2f;
    private float _idleDuration;
    private float _nextIdleTime;
    /// <summary>
    /// Flipped before use, so the first leg runs with +1 and sinks.
    /// </summary>
    private float _nextIdleDirection = -1f;
    private float _tFactor;
    private float _startRotationY, _targetEulerY, _rotationT;
    private float _startPositionY, _targetPositionY, _translateT;

    /// <summary>The way of the first twirl: −1 or +1 (below 0 is −1, anything else +1).</summary>
    public float initialRotationYDirection
    {
        // Multiplies the sign of both legs, so changing it mirrors the whole cycle from the next
        // leg on.
        get => _initialRotationYDirection;
        set => _initialRotationYDirection = value < 0f ? -1f : 1f;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        PlayIdle();
    }

    public float GetTargetEulerY() => _targetEulerY;
    public float GetTargetPositionY() => _targetPositionY;

    protected override void Update()
    {
        if (_state != STATE.IDLE) return;
        float now = Time.time;
        if (now > _nextIdleTime)
        {
            float dir = -_nextIdleDirection;
            _nextIdleDirection = dir;
            _idleDuration = idleRotationDurationMin + idleRotationDurationVariable * Random01();
            _nextIdleTime = now + _idleDuration;
            _tFactor = 1f / _idleDuration;
            _startRotationY = _transform.localEulerAngles.Y;
            // Always counted from the rest angle, so turns do not pile up. With a rest angle of 0,
            // a draw of 0.5 and the default direction, the first target is -1080 degrees, three
            // turns; the next leg's target is positive.
            _targetEulerY = _originalLocalEuler.Y + (dir > 0f ? 1f : -1f) * _initialRotationYDirection * (idleRotationYMin + idleRotationYVariable * Random01());
            _rotationT = 0f;
            // Taken from the actual height, so a leg cut short by a long frame does not make the
            // next one jump.
            _startPositionY = _transform.localPosition.Y;
            _targetPositionY = dir > 0f ? idleTranslationYMin : _originalLocalPosition.Y;
            _translateT = 0f;
        }
        if (!MathX.Approximately(_transform.localEulerAngles.Y, _targetEulerY))
        {
            float angle = MathS.Lerp(_startRotationY, _targetEulerY, MathS.SmoothStep(0f, 1f, _rotationT));
            // Advanced after use, so a leg's first frame still shows its starting angle.
            _rotationT += Time.deltaTime * _tFactor;
            // Replaces the whole rotation with a turn about the vertical axis, so no X or Z tilt
            // survives.
            _transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        }
        var p = _transform.localPosition;
        if (!MathX.Approximately(p.Y, _targetPositionY))
        {
            // Eases in and out: sinking from 0 to -2, a quarter of the time gives a height of
            // about -0.31 and half the time -1.
            float y = MathS.Lerp(_startPositionY, _targetPositionY, MathS.SmoothStep(0f, 1f, _translateT));
            _translateT += Time.deltaTime * _tFactor;
            _transform.localPosition = p with { Y = y };
        }
    }
}
