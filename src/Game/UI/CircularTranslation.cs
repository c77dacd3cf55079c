using System.Numerics;

namespace Tenpin.UI;

/// <summary>Moves a UI element along an ellipse around where it started.</summary>
public class CircularTranslation : Component
{
    public Vector2 range;
    public Vector2 speed;
    /// <summary>The offsets applied in the last frame.</summary>
    public float X, Y;
    private Vector3 _basePosition;

    protected override void Start() => _basePosition = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        X = range.X * MathF.Cos(t * speed.X);
        Y = range.Y * MathF.Sin(t * speed.Y);
        transform.localPosition = _basePosition + new Vector3(X, Y, 0f);
    }
}
