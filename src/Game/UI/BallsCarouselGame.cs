namespace Tenpin.UI;

/// <summary>A ball carousel that nothing fills by itself: whoever uses it hands it its balls.</summary>
public class BallsCarouselGame : BallsCarousel
{
}
