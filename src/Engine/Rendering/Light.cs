namespace Tenpin.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light for the lit shader. A directional light shines along its object's forward (+z) axis; a
/// point light shines from its object's position and fades out smoothly at <see cref="range"/>.
/// The lit shader takes the first <see cref="MaxLights"/> enabled lights, directional ones first.
/// </summary>
public sealed class Light : Component
{
    public const int MaxLights = 8;

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Point lights: the distance at which the light has faded to nothing.</summary>
    public float range = 10f;
    /// <summary>Layers this light lights.</summary>
    public int cullingMask = LayerMask.Everything;
}
