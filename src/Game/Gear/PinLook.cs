namespace Tenpin.Gear;

/// <summary>
/// How a pin looks: its design and three colours (body, stripes or pattern, crown), and whether it is
/// turned on the tall profile. Stripes: two neck stripes and a crown. Flame: flames licking up from the
/// foot. Star: stars scattered over the body. Candy: spiral stripes alternating the body colour with the
/// second and third. Metal: a polished metal body with dark neck stripes.
/// </summary>
public sealed record PinLook(PinLook.DESIGN design, Color primary, Color secondary, Color accent, bool tall = false)
{
    public enum DESIGN { STRIPES, FLAME, STAR, CANDY, METAL }
}
