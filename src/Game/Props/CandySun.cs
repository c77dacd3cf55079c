using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// The candy garden's smiling sun, or its halo of light rays: both turn for good about the lane's axis,
/// opposite ways, one turn in 20 s, and breathe with a slow pulse. A strike grows them (and they stay
/// grown); a miss shrinks them to half (the rays to a quarter) and lets them grow back into the pulse.
/// </summary>
public class CandySun : EnvironmentAnimator
{
    public enum SUN_TYPE
    {
        SUN = 0,
        LIGHT_RAYS = 1,
    }

    public SUN_TYPE sunType;
    private float _rotateAngle;
    public float idleRotationDuration = 20f;
    public int idleScaleTweenID = -1;
    public float idlePulseDuration = 5f;
    public float pulseScaleFactor = 0.9f;
    public float shrinkScaleFactor = 0.5f;
    public float shrinkDuration = 4f;
    public float growScaleFactor = 1.5f;
    public float growDuration = 3f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rotateAngle = (sunType == SUN_TYPE.SUN ? 360f : -360f) / idleRotationDuration;
        PlayIdle();
    }

    /// <summary>Degrees a second about the lane's axis: positive for the sun, negative for the rays.</summary>
    public float GetRotateAngle() => _rotateAngle;

    protected override void Update() => _transform.Rotate(new Vector3(0f, 0f, _rotateAngle * Time.smoothDeltaTime), worldSpace: true);

    public override void PlayIdle()
    {
        if (_state == STATE.IDLE) return;
        _state = STATE.IDLE;
        IdlePulse();
    }

    private void IdlePulse()
    {
        Tween.Cancel(idleScaleTweenID);
        if (Vector3.DistanceSquared(_transform.localScale, _originalLocalScale) < 1e-10f) PulseLoop();
        else Tween.Scale(_gameObject, _originalLocalScale, idlePulseDuration).SetEase(Ease.InOutSine).SetOnComplete(PulseLoop);
    }

    private void PulseLoop() =>
        idleScaleTweenID = Tween.Scale(_gameObject, _originalLocalScale * pulseScaleFactor, idlePulseDuration).SetEase(Ease.InOutSine).SetPingPong(-1);

    /// <summary>The scale factor of a reaction: as set for the sun, squared for the rays.</summary>
    public float ReactionFactor(float factor) => sunType == SUN_TYPE.SUN ? factor : factor * factor;

    /// <summary>Shrinks, then grows back to the rest scale and the pulse.</summary>
    public override void PlayNegative()
    {
        Tween.Cancel(idleScaleTweenID);
        Tween.Scale(_gameObject, _originalLocalScale * ReactionFactor(shrinkScaleFactor), shrinkDuration).SetEase(Ease.InOutSine);
        Tween.Scale(_gameObject, _originalLocalScale, shrinkDuration).SetEase(Ease.InOutSine).SetDelay(shrinkDuration).SetOnComplete(IdlePulse);
    }

    /// <summary>Grows and keeps the grown scale until a later miss.</summary>
    public override void PlayPositive()
    {
        Tween.Cancel(idleScaleTweenID);
        Tween.Scale(_gameObject, _originalLocalScale * ReactionFactor(growScaleFactor), growDuration).SetEase(Ease.OutSine);
    }
}
