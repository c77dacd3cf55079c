namespace Tenpin.Alleys;

/// <summary>An alley's settings for the game around it: the game camera's clip planes, the HUD's colour and the shadow distances.</summary>
public sealed class EnvironmentInfo
{
    public EnvironmentCameraInfo cameraInfo = new();
    /// <summary>The colour the in-game HUD takes in this alley.</summary>
    public Color hudUIColor = Color.white;
    /// <summary>The drawing's shadow distance in the front end and in a game, metres.</summary>
    public float gearShadowDistance = 20f;
    public float gameShadowDistance = 40f;
}
