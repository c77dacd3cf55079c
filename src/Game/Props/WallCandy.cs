using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// A candy on the garden's walls: now and then it squashes (wider and flatter, or narrower and taller)
/// and wobbles back with a spring. It moves only while a camera sees it, and picks up where it stopped.
/// </summary>
public class WallCandy : EnvironmentAnimator
{
    private float _idleDuration;
    private float _nextIdleTime;
    private int _nextIdleDirection = 1;
    private float _nextIdleBounceDirection = 1f;
    private float _tFactor;
    private Vector3 _startScale;
    private Vector3 _targetScale;
    private float _scaleT = 1f;
    /// <summary>How far a squash goes on each axis, as a part of the scale.</summary>
    public Vector3 idleScaleVariable = new(0.15f, -0.15f, 0.15f);
    public float idleScaleDuration = 2f;
    public float idleScaleDurationVariable = 1f;
    /// <summary>The longest pause after a wobble, seconds.</summary>
    public float idleDelayVariable = 3f;

    /// <summary>Springs from start to end, overshooting and settling as the progress reaches 1.</summary>
    public static float Boing(float start, float end, float value) => MathS.Boing(start, end, value);

    protected override void OnCreate()
    {
        base.OnCreate();
        _nextIdleTime = Time.time + (idleScaleDuration + idleScaleDurationVariable) * Random01();
        PlayIdle();
    }

    /// <summary>Progress of the running squash or wobble, 1 when none runs.</summary>
    public float GetScaleProgress() => _scaleT;

    protected override void Update()
    {
        if (_state != STATE.IDLE || !IsVisible()) return;
        float now = Time.time;
        if (now > _nextIdleTime)
        {
            int d = _nextIdleDirection;
            _scaleT = 0f;
            _nextIdleDirection = -d;
            _startScale = _transform.localScale;
            if (d > 0)
            {
                _idleDuration = idleScaleDuration + idleScaleDurationVariable * Random01();
                _nextIdleTime = now + _idleDuration;
                _nextIdleBounceDirection = RandomNegativeOrPositive();
                _targetScale = _originalLocalScale + _nextIdleBounceDirection * _startScale * idleScaleVariable;
            }
            else
            {
                _idleDuration = 2f * idleScaleDuration;
                _nextIdleTime = now + _idleDuration + idleDelayVariable * Random01();
                _targetScale = _originalLocalScale;
            }
            _tFactor = 1f / _idleDuration;
        }
        if (_scaleT < 1f)
        {
            float e = MathS.Sinerp(0f, 1f, _scaleT);
            if (_nextIdleDirection >= 0) e = Boing(0f, 1f, MathS.Sinerp(0f, 1f, MathS.Sinerp(0f, 1f, e)));
            _scaleT += Time.deltaTime * _tFactor;
            _transform.localScale = new Vector3(
                MathS.LerpUnclamped(_startScale.X, _targetScale.X, e),
                MathS.LerpUnclamped(_startScale.Y, _targetScale.Y, e),
                MathS.LerpUnclamped(_startScale.Z, _targetScale.Z, e));
        }
    }
}
