using System.Numerics;

namespace Tenpin.Engine;

/// <summary>What the UI pass hands a graphic when it draws: the group alpha above it and the screen height.</summary>
public readonly struct UiDrawArgs
{
    public readonly float alpha;
    public readonly float screenHeight;
    /// <summary>What a modal canvas above asks everything below it to be multiplied by (white: nothing).</summary>
    public readonly Color tint;
    public UiDrawArgs(float alpha, float screenHeight) : this(alpha, screenHeight, Color.white) { }
    public UiDrawArgs(float alpha, float screenHeight, Color tint) { this.alpha = alpha; this.screenHeight = screenHeight; this.tint = tint; }
}

/// <summary>A component that draws itself inside the UI pass (particles in the UI, custom widgets).</summary>
public interface IUiDrawable
{
    void DrawUi(RectTransform rect, in UiDrawArgs args);
}

/// <summary>
/// Base of everything the UI draws: a colour, whether it catches the pointer, and a render tint that
/// controls fade towards (<see cref="CrossFadeColor"/>) without touching <see cref="color"/>.
/// </summary>
public abstract class Graphic : Component, IColorTarget, IAlphaTarget
{
    private Color colorValue = Color.white;
    private RectTransform? rt;
    private UiRegistry? registry;
    internal Color renderTint = Color.white;
    private Color fadeFrom, fadeTo;
    private float fadeElapsed, fadeDuration;
    private bool fadeUnscaled;
    internal bool fading;
    internal bool inFadeList;

    /// <summary>Whether the graphic catches the pointer (off lets it through to what lies below).</summary>
    public bool raycastTarget = true;

    public virtual Color color { get => colorValue; set => colorValue = value; }

    /// <summary>The alpha of <see cref="color"/> (red, green and blue unchanged).</summary>
    public float alpha { get => color.a; set => color = color.WithAlpha(value); }

    internal UiRegistry Registry => registry ??= UiRegistry.For(gameObject.runtime);

    public RectTransform rectTransform => rt is not null && !rt.destroyed ? rt : (rt = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>());

    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The tint the graphic is drawn with on top of its colour (what cross-fades change).</summary>
    public Color renderColor => renderTint;

    /// <summary>Sets the render tint at once, ending any fade.</summary>
    public void SetRenderColor(Color c)
    {
        fading = false;
        renderTint = c;
    }

    /// <summary>Fades the render tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var cur = renderTint;
        var to = new Color(useRGB ? target.r : cur.r, useRGB ? target.g : cur.g, useRGB ? target.b : cur.b, useAlpha ? target.a : cur.a);
        var reg = Registry;
        if (!(duration > 0) || reg.module is null || to == cur)
        {
            fading = false;
            renderTint = to;
            return;
        }
        fadeFrom = cur;
        fadeTo = to;
        fadeElapsed = 0;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        fading = true;
        if (!inFadeList) { inFadeList = true; reg.fading.Add(this); }
    }

    /// <summary>Fades only the alpha of the render tint.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRGB: false);

    /// <summary>Advances a running fade; false once it has ended.</summary>
    internal bool AdvanceFade(float scaledDt, float unscaledDt)
    {
        if (!fading || destroyed) return false;
        fadeElapsed += fadeUnscaled ? unscaledDt : scaledDt;
        float t = MathX.Clamp01(fadeElapsed / fadeDuration);
        renderTint = Color.LerpUnclamped(fadeFrom, fadeTo, t);
        if (t >= 1f) { fading = false; return false; }
        return true;
    }

    /// <summary>Colour the graphic is drawn with under the given group alpha.</summary>
    protected Color DrawColor(Color baseColor, float groupAlpha)
    {
        var t = renderTint;
        return new Color(baseColor.r * t.r, baseColor.g * t.g, baseColor.b * t.b, baseColor.a * t.a * groupAlpha);
    }

    /// <summary>The colour to draw with: the base colour, the fade tint, the groups' alpha and the darkening from above.</summary>
    protected Color DrawColor(Color baseColor, in UiDrawArgs args)
    {
        var t = renderTint;
        var d = args.tint;
        return new Color(baseColor.r * t.r * d.r, baseColor.g * t.g * d.g, baseColor.b * t.b * d.b, baseColor.a * t.a * args.alpha);
    }

    /// <summary>Whether a point (local units) counts as a hit, beyond lying inside the rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Called by the layout pass: bring cached geometry up to date.</summary>
    internal virtual void PrepareLayout() { }

    internal abstract void Draw(in UiDrawArgs args);

    protected internal override void Awake() => _ = rectTransform;
}
