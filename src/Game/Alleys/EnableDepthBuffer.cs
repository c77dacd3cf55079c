namespace Tenpin.Alleys;

/// <summary>Asks its camera for a depth texture when it starts; the scene loader switches it off where the alley does not need one.</summary>
public class EnableDepthBuffer : Component
{
    public bool enable = true;

    protected override void Start() => Set();

    public void Set()
    {
        if (enable && GetComponent<Camera>() is { } camera) camera.depthTextureMode = DepthTextureMode.Depth;
    }

    public void Disable()
    {
        enable = false;
        if (GetComponent<Camera>() is { } camera) camera.depthTextureMode = DepthTextureMode.None;
    }
}
