using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// Keeps a full-window panel below a banner ad across the top of the window: while the ad network shows
/// one, the panel's top edge sits on the banner's lower edge, so what the panel holds along its top stays
/// in sight; without a banner the panel fills its canvas.
/// </summary>
public sealed class BelowBanner : Component
{
    // the panel's top edge in canvas units below the canvas's top
    private float inset;
    private RectTransform? panel;

    protected override void Update()
    {
        var rect = panel ??= GetComponent<RectTransform>();
        if (rect?.canvas is not { } canvas || canvas.scaleFactor <= 0f) return;
        float want = 0f;
        if (Runtime.Current.GetModule<AdNetwork>()?.BannerStrip is { } strip)
            want = MathF.Max(0f, (canvas.pixelRect.height - strip.GetScreenRect().yMin) / canvas.scaleFactor);
        if (MathF.Abs(want - inset) < 0.5f) return;
        inset = want;
        rect.offsetMax = new Vector2(rect.offsetMax.X, -want);
    }
}
