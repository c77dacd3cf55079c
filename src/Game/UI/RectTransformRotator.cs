namespace Tenpin;

/// <summary>Spins a UI element about the screen normal at <see cref="speed"/> degrees a second; 0 stops it.</summary>
public class RectTransformRotator : Component
{
    public float speed;

    protected override void Update()
    {
        if (MathF.Abs(speed) < 1e-6f) return;
        transform.Rotate(new System.Numerics.Vector3(0f, 0f, Time.smoothDeltaTime * speed));
    }
}
