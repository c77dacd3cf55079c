using System.Numerics;

namespace Tenpin.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The scale follows the window against <see cref="Canvas.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference resolution stays on screen (the smaller of the two ratios).</summary>
    Expand,
    /// <summary>The reference resolution covers the screen (the larger of the two ratios).</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its rectangle covers the screen; canvases draw in
/// <see cref="sortingOrder"/> (higher above), equal orders in creation order, across every loaded scene.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasScaleMode scaleModeValue = CanvasScaleMode.ScaleWithScreenSize;
    private ScreenMatchMode matchModeValue = ScreenMatchMode.Expand;
    private Vector2 referenceResolutionValue = new(1280, 720);
    private float matchValue = 0.5f;
    private float constantScale = 1f;
    private int sortingOrderValue;
    private float lastScale = 1f;
    private RectTransform? rt;
    private UiRegistry? registry;

    private UiRegistry Registry => registry ??= UiRegistry.For(gameObject.runtime);

    public RectTransform rectTransform => rt ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public CanvasScaleMode scaleMode { get => scaleModeValue; set { if (scaleModeValue != value) { scaleModeValue = value; Touch(); } } }
    public ScreenMatchMode screenMatchMode { get => matchModeValue; set { if (matchModeValue != value) { matchModeValue = value; Touch(); } } }

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            var v = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
            if (referenceResolutionValue != v) { referenceResolutionValue = v; Touch(); }
        }
    }

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight { get => matchValue; set { var v = MathX.Clamp01(value); if (matchValue != v) { matchValue = v; Touch(); } } }

    /// <summary>Pixels per canvas unit. Reading gives the scale in use; writing sets the constant-pixel-size scale.</summary>
    public float scaleFactor
    {
        get { rectTransform.EnsureLayout(); return lastScale; }
        set
        {
            var v = value > 0.0001f && float.IsFinite(value) ? value : 1f;
            if (constantScale != v) { constantScale = v; Touch(); }
        }
    }

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value) return;
            sortingOrderValue = value;
            if (gameObjectOrNull is not null) Registry.canvasOrderDirty = true;
        }
    }

    /// <summary>
    /// A modal canvas darkens everything drawn before it, the 3D view and the canvases of lower order, by
    /// multiplying it with this colour (white: nothing); the darkening costs no drawing of its own.
    /// </summary>
    public Color dimBelow = Color.white;

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas => ReferenceEquals(rectTransform.canvas, this);

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public UiRect pixelRect { get { var s = Registry.ScreenSize; return new UiRect(0, 0, s.X, s.Y); } }

    internal float ComputeScale(Vector2 screen)
    {
        float s;
        if (scaleModeValue == CanvasScaleMode.ConstantPixelSize) s = constantScale;
        else
        {
            float rw = screen.X / referenceResolutionValue.X, rh = screen.Y / referenceResolutionValue.Y;
            s = matchModeValue switch
            {
                ScreenMatchMode.Expand => MathF.Min(rw, rh),
                ScreenMatchMode.Shrink => MathF.Max(rw, rh),
                _ => MathF.Pow(2, MathX.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), matchValue)),
            };
        }
        if (!(s > 0.0001f) || !float.IsFinite(s)) s = 1f;
        lastScale = s;
        return s;
    }

    private void Touch()
    {
        if (gameObjectOrNull is null) return;
        Registry.stamp++;
    }

    protected internal override void Awake()
    {
        var r = rectTransform;
        r.ownCanvas = this;
        Registry.AddCanvas(this);
        r.Relink();
    }

    protected internal override void OnDestroy() => Registry.RemoveCanvas(this);
}

/// <summary>
/// Alpha for an element and everything under it, and whether the subtree takes pointer events and
/// lets its controls be used.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alphaValue = 1f;

    public float alpha { get => alphaValue; set => alphaValue = float.IsFinite(value) ? MathX.Clamp01(value) : alphaValue; }
    /// <summary>Controls under the group can be used.</summary>
    public bool interactable = true;
    /// <summary>Graphics under the group catch the pointer; off lets it pass to what lies below (or the 3D view).</summary>
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one are not applied.</summary>
    public bool ignoreParentGroups;
}
