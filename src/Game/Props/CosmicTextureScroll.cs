using Tenpin.Audio;

namespace Tenpin.Props;

/// <summary>
/// A laser strip of the cosmic alley: a texture scroll that sounds a laser each time its offset passes
/// the next of four points of the scroll, in order, four lasers a cycle.
/// </summary>
public class CosmicTextureScroll : TextureScroll
{
    public float[] sfxTimes = { 0.06f, 0.23f, 0.60f, 0.83f };
    public int currentSFXIndex;
    public float previousOffsetY;
    public float volumeFactor = 1f;
    /// <summary>The first scene's sounds; a strip built without them scrolls in silence.</summary>
    private SFXManager? _sfx;

    protected override void Awake()
    {
        base.Awake();
        _sfx = SFXManager.instance; // optional
    }

    protected override void Scroll()
    {
        base.Scroll();
        if (sfxTimes.Length > 0)
        {
            float t = sfxTimes[Math.Clamp(currentSFXIndex, 0, sfxTimes.Length - 1)];
            if (MathF.Abs(offsetY) > t && MathF.Abs(previousOffsetY) < t)
            {
                _sfx?.CosmicLaserStrip(volumeFactor);
                currentSFXIndex = currentSFXIndex + 1 >= sfxTimes.Length ? 0 : currentSFXIndex + 1;
            }
        }
        previousOffsetY = offsetY;
    }
}
