namespace Tenpin.Tests;

/// <summary>The pin as the lathe turns it: the standard size, red only in its neck stripes and crown.</summary>
public class GearLooksTests
{
    [Fact]
    public void TheLathedPinHasTheStandardSizeAndRedOnlyOnItsNeckAndCrown()
    {
        using var host = new HeadlessHost(1);
        foreach (var pin in new[] { GearLooks.PinMesh(), GearLooks.FarPinMesh() })
        {
            var p = pin.vertices; var c = pin.colors;
            Assert.Equal(LaneGeometry.PinHeight, p.Max(v => v.Y), 4);
            Assert.Equal(4.766f * LaneGeometry.Inch / 2f, p.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z)), 3);
            for (int i = 0; i < p.Length; i++)
                if (c[i].g < 0.5f)
                {
                    float inches = p[i].Y / LaneGeometry.Inch;
                    Assert.True(inches is >= 8.9f and <= 10.6f or >= 14.8f, $"{pin.name}: red at {inches:F2} in");
                }
        }
    }
}
