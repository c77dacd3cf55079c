namespace Tenpin.Core;

/// <summary>The spin control's backing track: it fades in and out with the control.</summary>
public class SpinControlTrack : Component
{
    public SpinControl? control;
    public Material? trackMaterial;
    /// <summary>The track's own alpha when the control is fully shown.</summary>
    public float shownAlpha = 0.62f;

    protected override void LateUpdate()
    {
        if (control is null || trackMaterial is null) return;
        var c = trackMaterial.color;
        float a = shownAlpha * MathX.Clamp01(control.GetCurrentAlpha());
        if (c.a != a) trackMaterial.color = c.WithAlpha(a);
    }
}
