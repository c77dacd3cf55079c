namespace Tenpin;

/// <summary>The carousel of the balls on the gear screens; the gear manager reads its faced item when the player equips one.</summary>
public class BallsCarousel : Carousel
{
    public static BallsCarousel? instance => Instances<BallsCarousel>.Get();

    protected override void Awake() => Instances<BallsCarousel>.Set(this);

    protected override void OnDestroy() => Instances<BallsCarousel>.Clear(this);
}
