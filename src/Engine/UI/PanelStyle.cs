using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// How a code-drawn rounded panel looks: corner radius, a vertical gradient, an outline, a soft drop
/// shadow and a gloss over the upper half. Sizes are in canvas units; the image colour tints it all.
/// </summary>
public sealed class PanelStyle
{
    public float cornerRadius = 16f;
    public Color top = Color.white;
    public Color bottom = Color.white;
    public Color outline = Color.clear;
    public float outlineWidth;
    public Color shadow = Color.clear;
    /// <summary>Shadow offset in canvas units (y up, so a negative y drops it below the panel).</summary>
    public Vector2 shadowOffset = new(0, -4);
    public float shadowSoftness = 8f;
    /// <summary>Colour of the gloss at the top edge; it fades out by the middle of the panel.</summary>
    public Color gloss = Color.clear;

    public PanelStyle Clone() => (PanelStyle)MemberwiseClone();

    /// <summary>Coverage (0..1) of the panel body at a point given relative to the panel's rectangle.</summary>
    internal float Coverage(UiRect r, Vector2 p)
    {
        float rad = MathF.Min(cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
        var c = r.center;
        var half = new Vector2(r.width * 0.5f - rad, r.height * 0.5f - rad);
        var q = Vector2.Abs(p - c) - half;
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - rad;
        return MathX.Clamp01(0.5f - outside);
    }
}
