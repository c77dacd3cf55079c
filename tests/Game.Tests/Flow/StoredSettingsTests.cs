/*
 * Stores one raw float under both the sensitivity and the volume key, then checks what freshly
 * made components report.
 */
namespace Tenpin.Tests;

/// <summary>Settings read back from a hand-edited preference file stay in their range.</summary>
public class StoredSettingsTests
{
    /// <summary>
    /// Finite values stop at the nearer bound: -5 gives 0.7 and 0, 7 gives 1.3 and 1. Positive
    /// infinity is expected to give the same pair as NaN, 0.7 and 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.7f, 0f)]
    [InlineData(-1e30f, 0.7f, 0f)]
    [InlineData(float.NaN, 0.7f, 1f)]
    [InlineData(float.PositiveInfinity, 0.7f, 1f)]
    [InlineData(7f, 1.3f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void ShotSensitivityAndSoundVolumeReadBackInRange(float stored, float multiplier, float volume)
    {
        using var host = new HeadlessHost(3);
        PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, stored);
        PlayerPrefs.SetFloat(Constants.SFX_VOLUME, stored);
        var throwInput = new SceneObject("Throw").AddComponent<InputControl>();
        var sound = new SceneObject("Sound").AddComponent<SFXManager>();
        Assert.Equal(multiplier, throwInput.GetShotSensitivityMultiplier(), 4);
        Assert.Equal(volume, sound.GetMasterVolume());
    }
}
