namespace Tenpin;

/// <summary>The carousel of the pins on the gear screens; the gear manager reads its faced item when the player equips one.</summary>
public class PinsCarousel : Carousel
{
    public static PinsCarousel? instance => Instances<PinsCarousel>.Get();

    protected override void Awake() => Instances<PinsCarousel>.Set(this);

    protected override void OnDestroy() => Instances<PinsCarousel>.Clear(this);
}
