namespace Tenpin.UI;

/// <summary>Lets touches pass through the mostly transparent parts of its image.</summary>
public class AlphaHitTest : Component
{
    protected override void Start()
    {
        if (GetComponent<Image>() is { } image) image.alphaHitTestMinimumThreshold = 0.5f;
    }
}
