/*
 * Checks that a clip gives back the samples written to it within the precision of 16-bit storage
 * scaled to its peak, through both FromSamples and SetData.
 */
namespace Tenpin.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.9f, 2)]
    [InlineData(3f, 1)] // louder than full scale: kept, not clipped (the limiter deals with the mix)
    public void AClipKeepsItsSoundWithinA16BitStepOfItsPeak(float amplitude, int channels)
    {
        var data = new float[1001 * channels];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(i * 0.013f + i % channels);
        data[5] = float.NaN;
        var clip = AudioClip.FromSamples("tone", data, channels, 44100);
        var got = new float[data.Length];
        Assert.True(clip.GetData(got, 0));
        // Half a step at this peak is amplitude / 65534, just inside the bound; the NaN written at
        // index 5 must read back as 0.
        for (int i = 0; i < data.Length; i++)
            Assert.InRange(got[i] - (i == 5 ? 0f : data[i]), -amplitude / 65000f, amplitude / 65000f);
        Assert.Equal(amplitude, clip.Peak(), amplitude / 30000f);
    }

    [Fact]
    public void ALouderWriteWidensTheClipWithoutLosingWhatItHeld()
    {
        var clip = AudioClip.Create("c", 4, 1, 48000);
        clip.SetData(new[] { 0.5f, -0.25f }, 0);
        clip.SetData(new[] { 2f, -1.5f }, 2);
        var got = new float[4];
        clip.GetData(got, 0);
        float[] expected = [0.5f, -0.25f, 2f, -1.5f];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], got[i], 2f / 32767f);
        // Offset 4 is already the end of the four-sample clip, so the write is refused.
        Assert.False(clip.SetData(new[] { 1f }, 4));
    }
}
