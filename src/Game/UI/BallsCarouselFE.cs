using Tenpin.FrontEnd;

namespace Tenpin.UI;

/// <summary>The ball carousel of the front end: it fills itself with the front-end balls once the front end has loaded them.</summary>
public class BallsCarouselFE : BallsCarousel
{
    // the front end the carousel is built in
    private FE _fe = null!;

    protected override void Start()
    {
        base.Start();
        _fe = Instances<FE>.Require(this);
        _fe.Loaded += OnFELoaded;
    }

    public void OnFELoaded(object? sender, EventArgs e)
    {
        _fe.Loaded -= OnFELoaded;
        PopulateCarousel(Manager.ballTransforms);
    }
}
