namespace Tenpin.Alleys;

/// <summary>The game camera's clip planes in an alley, in metres.</summary>
public sealed class EnvironmentCameraInfo
{
    public float nearClippingPlane = 0.05f;
    public float farClippingPlane = 120f;
}
