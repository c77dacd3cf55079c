using System.Numerics;

namespace Tenpin.UI;

/// <summary>Makes a UI element pulse in size, between <see cref="midScale"/> / <see cref="ratio"/> and <see cref="midScale"/> × <see cref="ratio"/>.</summary>
public class ScalePulse : Component
{
    public float rate = 1f;
    public float midScale = 1f;
    public float ratio = 1f;

    protected override void Update()
    {
        float s = midScale * MathF.Pow(ratio, MathF.Sin(Time.time * rate));
        transform.localScale = new Vector3(s);
    }
}
