namespace Tenpin.Engine.Tests;

/// <summary>The mipmap levels made on the CPU: laid out as the GL upload reads them, each level the mean of the one below.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    [InlineData(256, 128, new[] { 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1, 1 })]
    public void EveryLevelDownToOnePixelFollowsTheOneBeforeAtHalfItsSize(int width, int height, int[] sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int levels);
        Assert.Equal(sizes.Length / 2, levels);
        Assert.Equal(levels, MipChain.Levels(width, height));
        int bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void ALevelSamplesTheOneBeforeAtEachTexelsCentre()
    {
        // 4x2: red 0, 100, 200, 40 over 60, 255, 0, 8; the others 0 except an opaque alpha
        byte[] Row(params byte[] reds) => reds.SelectMany(r => new[] { r, (byte)0, (byte)0, (byte)255 }).ToArray();
        var picture = Row(0, 100, 200, 40).Concat(Row(60, 255, 0, 8)).ToArray();
        var chain = MipChain.Build(picture, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(picture, chain[..32]);
        // halved: the mean of each two-by-two block, to the nearest; then of the two left
        Assert.Equal(new byte[] { 104, 0, 0, 255, 62, 0, 0, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 83, 0, 0, 255 }, chain[40..]);

        // an odd size leans to the nearer texels: 3 to 1 samples the middle one, 5 to 2 at 0.75 and 3.25
        Assert.Equal(21, MipChain.Build(new byte[] { 10, 0, 0, 0, 21, 0, 0, 0, 250, 0, 0, 0 }, 1, 3, out _)[12]);
        var five = MipChain.Build(new byte[] { 0, 0, 0, 0, 40, 0, 0, 0, 80, 0, 0, 0, 120, 0, 0, 0, 200, 0, 0, 0 }, 5, 1, out _);
        Assert.Equal(new byte[] { 30, 140 }, new[] { five[20], five[24] });
    }
}
