using System.Numerics;

namespace Tenpin.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The layout rectangle of a UI object: anchors in the parent's rectangle (0..1), a pivot, a size delta
/// and an anchored position (the pivot's offset from the anchor reference point). The object's transform
/// keeps its local position in step, so code may move an element through either; local scale and the
/// rotation about the screen normal come from the transform. Units are canvas units: screen pixels
/// divided by the canvas scale, origin bottom-left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector2 anchoredPositionValue;

    private UiRegistry? registry;
    private SceneObject? cachedParentGo;
    private bool linked;
    private int linkedCanvasVersion;
    private RectTransform? parentRt;
    internal Canvas? ownCanvas;
    private Canvas? rootCanvasCache;
    private bool isRootCanvas;
    private bool dirty = true;
    private int checkedStamp;
    private UiRect rectValue;
    private Vector2 anchorRef;
    private Vector2 lastLocal;
    private bool lastLocalValid;
    private int inverseVersion = -1;
    private Matrix4x4 inverseWorld;

    /// <summary>Raised when the rectangle's width or height changes (a new screen size, new anchors or size).</summary>
    public event Action? DimensionsChanged;

    internal UiRegistry Registry => registry ??= UiRegistry.For(gameObject.runtime);

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; Changed(); } } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; Changed(); } } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; Changed(); } } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; Changed(); } } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncExternalPosition(); return anchoredPositionValue; }
        set
        {
            SyncExternalPosition();
            anchoredPositionValue = value;
            if (!dirty && lastLocalValid && !isRootCanvas) WriteLocalPosition(anchorRef + value);
            else dirty = true;
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivotValue;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public UiRect rect { get { EnsureLayout(); return rectValue; } }

    /// <summary>The root canvas this rectangle is laid out in, if any.</summary>
    public Canvas? canvas { get { Relink(); return rootCanvasCache; } }

    /// <summary>Stretches the rectangle over its parent, inset by the given margins.</summary>
    public void SetStretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivot at one normalized point of the parent, with a fixed size and offset.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>Sets the size along one axis, whatever the anchors, keeping the pivot in place.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var sd = sizeDeltaValue;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>World corners (screen pixels for a root canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The smallest screen-pixel rectangle that holds this one (origin bottom-left).</summary>
    public UiRect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return UiRect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Converts a screen point (pixels, bottom-left origin) to this rectangle's local units.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        var t = transform;
        if (inverseVersion != t.version)
        {
            if (!Matrix4x4.Invert(t.localToWorldMatrix, out inverseWorld)) { local = default; return false; }
            inverseVersion = t.version;
        }
        var p = Vector3.Transform(new Vector3(screen, 0), inverseWorld);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rectValue.Contains(l);

    /// <summary>Forces the rectangle (and the ones above it) to be recomputed now.</summary>
    public void ForceUpdate()
    {
        dirty = true;
        EnsureLayout();
    }

    protected internal override void Awake()
    {
        ownCanvas ??= GetComponent<Canvas>();
    }

    // ---- layout ----

    private void Changed()
    {
        dirty = true;
        if (gameObjectOrNull is not null) Registry.stamp++;
    }

    private Vector2 ParentSize()
    {
        Relink();
        if (isRootCanvas) return Registry.ScreenSize;
        if (parentRt is not null) return parentRt.rect.size;
        return Vector2.Zero;
    }

    internal void Relink()
    {
        var go = gameObject;
        var reg = Registry;
        if (linked && ReferenceEquals(go.parent, cachedParentGo) && (parentRt is null || !parentRt.destroyed)
            && linkedCanvasVersion == reg.canvasVersion) return;
        linked = true;
        linkedCanvasVersion = reg.canvasVersion;
        cachedParentGo = go.parent;
        parentRt = go.parent?.GetComponent<RectTransform>();
        ownCanvas = go.GetComponent<Canvas>();
        rootCanvasCache = null;
        for (var o = go; o is not null; o = o.parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c is not null) rootCanvasCache = c;
        }
        isRootCanvas = ownCanvas is not null && ReferenceEquals(rootCanvasCache, ownCanvas);
        dirty = true;
    }

    /// <summary>Brings the rectangle up to date; cheap when nothing changed.</summary>
    internal void EnsureLayout()
    {
        if (gameObjectOrNull is null) return;
        var reg = Registry;
        Relink();
        if (!dirty && checkedStamp == reg.stamp) { SyncExternalPosition(); return; }

        UiRect newRect;
        if (isRootCanvas)
        {
            var screen = reg.ScreenSize;
            float s = ownCanvas!.ComputeScale(screen);
            var size = screen / s;
            newRect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            PlaceRootCanvas(screen, s);
        }
        else
        {
            Vector2 parentSize = Vector2.Zero, parentMin = Vector2.Zero;
            if (parentRt is not null)
            {
                parentRt.EnsureLayout();
                var pr = parentRt.rectValue;
                parentSize = pr.size;
                parentMin = pr.min;
            }
            SyncExternalPosition();
            var size = parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            newRect = new UiRect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
            anchorRef = parentMin + parentSize * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
            WriteLocalPosition(anchorRef + anchoredPositionValue);
        }
        dirty = false;
        bool sizeChanged = newRect.width != rectValue.width || newRect.height != rectValue.height;
        if (newRect != rectValue)
        {
            rectValue = newRect;
            reg.stamp++;
        }
        checkedStamp = reg.stamp;
        if (sizeChanged) RaiseDimensionsChanged();
    }

    private void PlaceRootCanvas(Vector2 screen, float s)
    {
        var t = transform;
        var wantPos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        if (t.parent is null)
        {
            if (t.localPosition != wantPos) t.localPosition = wantPos;
            if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
            var sc = new Vector3(s, s, 1);
            if (t.localScale != sc) t.localScale = sc;
        }
        else
        {
            if (t.position != wantPos) t.position = wantPos;
            if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
            var ps = t.parent.lossyScale;
            var sc = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1);
            if (t.localScale != sc) t.localScale = sc;
        }
    }

    private void WriteLocalPosition(Vector2 v)
    {
        var t = transform;
        var lp = t.localPosition;
        if (lp.X != v.X || lp.Y != v.Y) t.localPosition = new Vector3(v.X, v.Y, lp.Z);
        lastLocal = v;
        lastLocalValid = true;
    }

    /// <summary>Takes over a local position written straight to the transform (tweens, effects).</summary>
    private void SyncExternalPosition()
    {
        if (!lastLocalValid || isRootCanvas || gameObjectOrNull is null) return;
        var lp = transform.localPosition;
        if (lp.X == lastLocal.X && lp.Y == lastLocal.Y) return;
        anchoredPositionValue += new Vector2(lp.X - lastLocal.X, lp.Y - lastLocal.Y);
        lastLocal = new Vector2(lp.X, lp.Y);
    }

    private void RaiseDimensionsChanged()
    {
        var handler = DimensionsChanged;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) when (!gameObject.runtime.RethrowExceptions)
        {
            gameObject.runtime.components.Report(this, "DimensionsChanged", e);
        }
    }
}
