namespace Tenpin.Engine.Tests;

/// <summary>Pictures painted on the CPU: shapes land where they are asked with soft edges, and text lands centred on its point.</summary>
public class PixelPainterTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Fact]
    public void ShapesCoverTheirAreaWithSoftEdgesAndLayOverWhatIsThere()
    {
        var p = new PixelPainter(100, 60).VerticalGradient(Color.black, Color.white)
            .Disc(30, 30, 20, Red)
            .RoundedRect(60, 10, 30, 40, 10, new Color(0, 0, 1, 0.5f));
        Assert.Equal(Red, p.GetPixel(30, 30));
        Assert.Equal(Red, p.GetPixel(30, 12));
        Assert.NotEqual(Red, p.GetPixel(30, 8));
        var edge = p.GetPixel(50, 30); // on the disc's rim
        Assert.InRange(edge.r, 0.2f, 0.8f);
        // half-transparent blue over the gradient, and the rounded corner leaves the gradient as it was
        var inside = p.GetPixel(75, 30);
        Assert.InRange(inside.b, 0.6f, 0.8f);
        Assert.Equal(p.GetPixel(60, 11).b, p.GetPixel(59, 11).b, 0.02f);
        Assert.True(p.GetPixel(0, 0).r < 0.05f && p.GetPixel(0, 59).r > 0.95f, "the gradient runs from the top down");
    }

    [Fact]
    public void TextIsPaintedCentredOnItsPoint()
    {
        var p = new PixelPainter(300, 80).Text("Play free", 40, true, Color.white, 150, 40);
        int minX = 300, maxX = 0, minY = 80, maxY = 0, inked = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 300; x++)
            {
                if (p.GetPixel(x, y).a < 0.5f) continue;
                inked++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(inked > 300, "no text was painted");
        Assert.InRange((minX + maxX) / 2f, 140f, 160f);
        Assert.InRange((minY + maxY) / 2f, 30f, 50f);
        Assert.InRange(maxX - minX, 120, 260);
    }
}
