namespace Tenpin.Gear;

/// <summary>
/// How a ball's cover looks: its kind and three colours. Swirls run the first colour into the second
/// with veins of the third; pearls shimmer from the first to the second; sparkles scatter flecks of the
/// third over the first two; two-tone balls split between the first two along a seam of the third;
/// glowing balls light veins of the third over a dark first.
/// </summary>
public sealed record BallLook(BallLook.COVER cover, Color primary, Color secondary, Color accent)
{
    public enum COVER { SOLID, SWIRL, PEARL, SPARKLE, TWO_TONE, GLOW }
}
