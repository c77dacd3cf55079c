namespace Tenpin;

/// <summary>Spins a UI element about the screen normal at <see cref="speed"/> degrees per second (0 stops it).</summary>
public class RectTransformRotator : Component
{
    public float speed;

    protected override void Update()
    {
        if (MathX.Approximately(speed, 0f)) return;
        var t = transform;
        t.localRotation = t.localRotation * MathX.Euler(0f, 0f, Time.smoothDeltaTime * speed);
    }
}
