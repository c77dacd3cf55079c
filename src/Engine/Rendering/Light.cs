namespace Tenpin.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light for the lit shader. A directional light shines along its object's forward (+z) axis; a
/// point light shines from its object's position and fades out smoothly at <see cref="range"/>.
/// The lit shader takes the first <see cref="MaxLights"/> enabled lights, directional ones first.
/// </summary>
public sealed class Light : Component, IColorTarget, IAnimatableProperties
{
    public const int MaxLights = 8;

    public LightType type = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity = 1f;
    /// <summary>Point lights: the distance at which the light has faded to nothing.</summary>
    public float range = 10f;
    /// <summary>Layers this light lights.</summary>
    public int cullingMask = LayerMask.Everything;

    // animation clips drive "intensity", "range" and "color"
    public bool TrySetFloat(string property, float value)
    {
        switch (property)
        {
            case "intensity": intensity = value; return true;
            case "range": range = value; return true;
            default: return false;
        }
    }

    public bool TryGetFloat(string property, out float value)
    {
        value = property switch { "intensity" => intensity, "range" => range, _ => 0f };
        return property is "intensity" or "range";
    }

    public bool TrySetColor(string property, Color value)
    {
        if (property != "color") return false;
        color = value;
        return true;
    }

    public bool TryGetColor(string property, out Color value)
    {
        value = color;
        return property == "color";
    }
}
