namespace Tenpin.UI;

/// <summary>
/// A ball carousel that nothing fills by itself: whoever uses it hands it its balls. No screen uses it
/// yet; the gear screens use the front end's carousels.
/// </summary>
public class BallsCarouselGame : BallsCarousel
{
}
