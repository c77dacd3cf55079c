using System.Numerics;

namespace Tenpin.UI;

/// <summary>Spins a UI element about its view axis at <see cref="speed"/> degrees per second (0 stops it).</summary>
public sealed class RectTransformRotator : Component
{
    /// <summary>Degrees per second; positive turns anticlockwise.</summary>
    public float speed;

    private float _angle;

    protected override void Update()
    {
        if (speed == 0f) return;
        _angle = (_angle + speed * Time.deltaTime) % 360f;
        transform.localEulerAngles = new Vector3(0f, 0f, _angle);
    }
}
