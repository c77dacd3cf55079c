using System.Numerics;

namespace Tenpin;

/// <summary>
/// The game's icon, painted by code: a white pin with its two red neck stripes and a dark ball in front
/// of it, on a rounded night-blue tile. The window takes it for the task bar; the desktop entry's PNG
/// (packaging/linux/tenpin.png) is this picture at 256 pixels.
/// </summary>
public static class GameIcon
{
    public const int DesktopSize = 256;

    public static PixelPainter Paint(int size = DesktopSize)
    {
        float s = size / 256f;
        var p = new PixelPainter(size, size);
        // the tile, a lighter sheen over its top half
        p.RoundedRect(8 * s, 8 * s, 240 * s, 240 * s, 48 * s, new Color(0.09f, 0.13f, 0.30f));
        p.RoundedRect(8 * s, 8 * s, 240 * s, 120 * s, 48 * s, new Color(0.35f, 0.5f, 0.95f, 0.18f));

        // the pin: its lathe outline, from the crown down one side and back up the other
        const float cx = 104f, top = 30f, height = 196f;
        var outline = new List<Vector2>();
        for (int i = 0; i <= 40; i++) outline.Add(new Vector2(cx + PinRadius(i / 40f) * height, top + i / 40f * height) * s);
        for (int i = 40; i >= 0; i--) outline.Add(new Vector2(cx - PinRadius(i / 40f) * height, top + i / 40f * height) * s);
        p.Polygon(outline, new Color(0.97f, 0.97f, 0.95f));
        foreach (float band in new[] { 0.285f, 0.33f })
        {
            float w = PinRadius(band) * height;
            p.RoundedRect((cx - w) * s, (top + band * height - 3.5f) * s, 2 * w * s, 7 * s, 2 * s, new Color(0.86f, 0.12f, 0.14f));
        }

        // the ball in front, with its three holes and a highlight
        p.Disc(168 * s, 178 * s, 58 * s, new Color(0.05f, 0.05f, 0.08f));
        p.Disc(168 * s, 178 * s, 52 * s, new Color(0.42f, 0.12f, 0.62f));
        p.Disc(150 * s, 158 * s, 22 * s, new Color(0.75f, 0.5f, 0.95f, 0.35f));
        p.Disc(156 * s, 160 * s, 7 * s, new Color(0.08f, 0.03f, 0.12f));
        p.Disc(176 * s, 156 * s, 7 * s, new Color(0.08f, 0.03f, 0.12f));
        p.Disc(168 * s, 184 * s, 8 * s, new Color(0.08f, 0.03f, 0.12f));
        return p;
    }

    // the pin's half width at height t (0 the crown, 1 the base), in heights: head, neck, belly, base
    private static float PinRadius(float t)
    {
        (float at, float r)[] profile = { (0f, 0.02f), (0.04f, 0.07f), (0.12f, 0.095f), (0.2f, 0.08f), (0.3f, 0.055f),
                                         (0.42f, 0.085f), (0.6f, 0.155f), (0.72f, 0.16f), (0.86f, 0.13f), (1f, 0.09f) };
        for (int i = 1; i < profile.Length; i++)
            if (t <= profile[i].at)
            {
                var (a, b) = (profile[i - 1], profile[i]);
                float k = (t - a.at) / (b.at - a.at);
                // smooth between the points
                k = k * k * (3f - 2f * k);
                return a.r + (b.r - a.r) * k;
            }
        return profile[^1].r;
    }
}
