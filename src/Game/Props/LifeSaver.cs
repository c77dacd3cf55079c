namespace Tenpin.Props;

/// <summary>
/// A life-saver sweet hanging in the candy garden: it swings to and fro between its two ends, turning
/// to its end angle on one leg and back to its rest angle on the other, one leg per idle duration.
/// </summary>
public class LifeSaver : EnvironmentAnimator
{
    /// <summary>Local x of the two ends of the swing, the z angle at the second end, seconds a leg.</summary>
    public float translateX0, translateX1, rotateZ1;
    public float idleDuration = 3f;
    private float _nextIdleTime;
    private float _nextIdleDirection = -1f;
    private float _tFactor;
    private float _startRotationZ, _targetEulerZ, _rotationT;
    private float _startPositionX, _targetPositionX, _translateT;

    protected override void OnCreate()
    {
        base.OnCreate();
        PlayIdle();
    }

    public override void PlayIdle()
    {
        if (_state != STATE.IDLE) base.PlayIdle();
    }

    public float GetTargetPositionX() => _targetPositionX;
    public float GetTargetEulerZ() => _targetEulerZ;

    protected override void Update()
    {
        if (_state != STATE.IDLE) return;
        float now = Time.time;
        if (now > _nextIdleTime)
        {
            float dir = -_nextIdleDirection;
            _nextIdleDirection = dir;
            _nextIdleTime = now + idleDuration;
            _tFactor = 1f / idleDuration;
            (_startRotationZ, _targetEulerZ) = dir > 0f ? (rotateZ1, _originalLocalEuler.Z) : (_originalLocalEuler.Z, rotateZ1);
            _rotationT = 0f;
            _startPositionX = _transform.localPosition.X;
            _targetPositionX = dir > 0f ? translateX0 : translateX1;
            _translateT = 0f;
        }
        if (!MathX.Approximately(_transform.localEulerAngles.Z, _targetEulerZ))
        {
            float z = MathS.Lerp(_startRotationZ, _targetEulerZ, MathS.SmoothStep(0f, 1f, _rotationT));
            _rotationT += Time.deltaTime * _tFactor;
            var e = _transform.eulerAngles;
            _transform.eulerAngles = e with { Z = z };
        }
        var p = _transform.localPosition;
        if (!MathX.Approximately(p.X, _targetPositionX))
        {
            float x = MathS.Lerp(_startPositionX, _targetPositionX, MathS.SmoothStep(0f, 1f, _translateT));
            _translateT += Time.deltaTime * _tFactor;
            _transform.localPosition = p with { X = x };
        }
    }
}
