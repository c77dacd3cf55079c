using System.Collections;
using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// A giant swirl lollipop of the candy garden. At rest it wobbles on each axis toward fresh random
/// angles around its rest pose; after a strike it spins up about its stick, shoots into the sky and
/// grows back where it stood.
/// </summary>
public class SwirlLollipop : EnvironmentAnimator
{
    private float _nextIdleXTime, _nextIdleYTime, _nextIdleZTime;
    private Vector3 _idleDuration;
    private Vector3 _targetRotation;
    private Vector3 _rotationVelocity;
    /// <summary>Degrees of the least wobble and of its random addition, per axis.</summary>
    public Vector3 idleRotationMin = new(0.1f, 0.5f, 2f);
    public Vector3 idleRotationVariable = new(0.9f, 1.5f, 3f);
    /// <summary>Seconds of the shortest wobble and of its random addition, per axis.</summary>
    public Vector3 idleRotationDurationMin = new(2f, 3f, 4f);
    public Vector3 idleRotationDurationVariable = new(3f, 4f, 4f);
    public float _launchRotation = 19999f;
    public float _launchDuration = 6f;
    public float _launchDistance = 50f;
    public float _launchDelay = 3f;
    public float _overgrowth = 1.1f;
    public float _regrowDuration = 2f;

    protected override void OnCreate()
    {
        base.OnCreate();
        PlayIdle();
    }

    /// <summary>Spins up and launches, whatever it is doing: a second strike stacks a second launch.</summary>
    public override void PlayPositive()
    {
        base.PlayPositive();
        Tween.RotateAround(_gameObject, Vector3.UnitY, _launchRotation * RandomNegativeOrPositive(), _launchDuration).SetEase(Ease.InCirc);
        StartCoroutine(Rise());
    }

    private IEnumerator Rise()
    {
        yield return new WaitForSeconds(_launchDelay);
        var from = _transform.localPosition;
        Tween.MoveLocal(_gameObject, from + _transform.up * _launchDistance, _launchDuration - _launchDelay)
            .SetEase(Ease.InCirc).SetOnComplete(Regrow);
    }

    private void Regrow()
    {
        Tween.Cancel(_gameObject);
        _transform.localScale = Vector3.Zero;
        _transform.eulerAngles = _originalLocalEuler;
        _transform.localPosition = _originalLocalPosition;
        Tween.Scale(_gameObject, _originalLocalScale, _regrowDuration).SetEase(Ease.OutElastic).SetOvershoot(_overgrowth).SetOnComplete(PlayIdle);
    }

    protected override void Update()
    {
        if (_state != STATE.IDLE) return;
        float now = Time.time;
        var world = _transform.eulerAngles;
        NextTarget(0, now, world.X, ref _nextIdleXTime);
        NextTarget(1, now, world.Y, ref _nextIdleYTime);
        NextTarget(2, now, world.Z, ref _nextIdleZTime);
        SmoothTowardAngles(_targetRotation, ref _rotationVelocity, _idleDuration);
    }

    private void NextTarget(int axis, float now, float current, ref float nextTime)
    {
        if (now <= nextTime) return;
        float duration = Axis(idleRotationDurationMin, axis) + Axis(idleRotationDurationVariable, axis) * Random01();
        float r2 = Random01();
        float rest = Axis(_originalLocalEuler, axis);
        float s = MathX.Approximately(current, rest) ? RandomNegativeToPositive() : current < rest ? 1f : -1f;
        float target = rest + (Axis(idleRotationMin, axis) + Axis(idleRotationVariable, axis) * r2) * s;
        _idleDuration = WithAxis(_idleDuration, axis, duration);
        _targetRotation = WithAxis(_targetRotation, axis, target);
        nextTime = now + duration;
    }
}
