namespace Tenpin.FrontEnd;

/// <summary>Shows the gear showcase's render texture in the picture it sits on (the showcase is found when the scene starts).</summary>
public class ShowcasePicture : Component
{
    protected override void Start()
    {
        var showcase = Instances<GearShowcase>.Require(this);
        if (GetComponent<RawImage>() is { } picture) picture.cameraTexture = showcase.texture;
    }
}
