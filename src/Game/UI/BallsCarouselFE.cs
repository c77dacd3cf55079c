using Tenpin.FrontEnd;
using Tenpin.Gear;

namespace Tenpin.UI;

/// <summary>The ball carousel of the front end: it fills itself with the front-end balls once the front end has loaded them.</summary>
public class BallsCarouselFE : BallsCarousel
{
    protected override void Start()
    {
        if (FE.instance is { } fe && fe) fe.Loaded += OnFELoaded;
    }

    public void OnFELoaded(object? sender, EventArgs e)
    {
        if (FE.instance is { } fe && fe) fe.Loaded -= OnFELoaded;
        PopulateCarousel(BallsAssetsManager.instance?.ballTransforms);
    }
}
