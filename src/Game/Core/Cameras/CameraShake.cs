using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Shakes the object it sits on (between the game rig and its camera): for a while, every physics
/// step, a random offset in the view's plane that dies away by a factor each step.
/// </summary>
public class CameraShake : Component
{
    private float _time, _magnitude, _falloff;
    private bool _isShaking;
    private Routine? _routine;

    public bool IsShaking() => _isShaking;

    /// <summary>Starts a shake of <paramref name="time"/> seconds, replacing one that runs.</summary>
    public void Shake(float time, float magnitude, float falloff)
    {
        if (_routine is not null) StopCoroutine(_routine);
        _time = time;
        _magnitude = magnitude;
        _falloff = falloff;
        _isShaking = true;
        _routine = StartCoroutine(ShakeTimer());
    }

    private IEnumerator ShakeTimer()
    {
        yield return new WaitForSeconds(_time);
        _isShaking = false;
        transform.localPosition = Vector3.Zero;
        _routine = null;
    }

    protected override void FixedUpdate()
    {
        if (!_isShaking) return;
        var p = Rand.insideUnitCircle * _magnitude;
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
        _magnitude *= _falloff;
    }
}
