/*
 * Moves a content rectangle by drag, wheel or normalized position, and keeps it within the view
 * according to the movement type. The pointer handlers place the content at once; LateUpdate then
 * applies spring and inertia, estimates the speed during a drag, and raises ValueChanged.
 * CalculateOffset supplies the edge correction for these paths. Bounds are measured in the
 * viewport's local units and the differences added directly to anchoredPosition, which relies on
 * the content's parent sharing the viewport's scale and rotation.
 */
using System.Numerics;

namespace Tenpin.Engine;

public enum ScrollMovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll area: dragging moves <see cref="content"/> inside <see cref="viewport"/> (the area's own
/// rectangle when unset), with inertia that slows by <see cref="decelerationRate"/> per second after the
/// release, and an elastic or clamped edge. Raises drag begin and end and a value change with the
/// normalized position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the content takes to spring back (elastic).</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// When off, the speed is dropped after release, but an elastic edge still springs back.
    /// </summary>
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 30f;

    private Vector2 velocityValue;
    private bool dragging;
    /// <summary>
    /// Both are fixed when the drag begins. OnDrag works from them instead of adding up steps, so
    /// edge corrections do not accumulate.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Serves both the speed estimate and the change test in LateUpdate, so it must be updated
    /// after the estimate has read it.
    /// </summary>
    private Vector2 prevPosition;
    private UiRect prevContentBounds, prevViewBounds;
    /// <summary>
    /// False until the first LateUpdate has stored a baseline, which is recorded without raising
    /// ValueChanged.
    /// </summary>
    private bool hasPrev;

    public event Action<Vector2>? ValueChanged;
    public event Action<PointerEventData>? DragBegan;
    public event Action<PointerEventData>? DragEnded;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }
    public bool isDragging => dragging;

    /// <summary>
    /// Reading this can add a RectTransform to the object when neither the viewport nor the
    /// component exists.
    /// </summary>
    private RectTransform ViewRect => viewport is not null && viewport ? viewport : (GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>());

    public void StopMovement() => velocityValue = Vector2.Zero;

    // ---- bounds ----

    private UiRect ViewBounds() => ViewRect.rect;

    /// <summary>Content rectangle in the viewport's local units.</summary>
    private UiRect ContentBounds()
    {
        if (content is null || !content) return default;
        var viewRt = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4.Invert(viewRt.transform.localToWorldMatrix, out var inv);
        // Taking the extremes of four transformed corners gives an upright box even when the
        // content is rotated against the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // content smaller than the view is treated as view-sized around its pivot, so it rests at its pivot side
        var view = ViewBounds();
        var pv = content.pivot;
        float ex = view.width - (x1 - x0), ey = view.height - (y1 - y0);
        // With a view 300 wide and content 200 wide, ex is 100: pivot 0 adds it all on the right,
        // pivot 0.5 adds 50 to both sides.
        if (ex > 0) { x0 -= ex * pv.X; x1 += ex * (1 - pv.X); }
        if (ey > 0) { y0 -= ey * pv.Y; y1 += ey * (1 - pv.Y); }
        return UiRect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Zero here is what lets unrestricted content stay anywhere, as callers add the result
        // without a test of their own.
        if (movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds();
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(c.xMin + delta.X, c.xMax + delta.X, view.xMin, view.xMax);
        if (vertical) offset.Y = AxisOffset(c.yMin + delta.Y, c.yMax + delta.Y, view.yMin, view.yMax);
        return offset;
    }

    /// <summary>
    /// For a view 0..100, content at 20..220 gives -20 and content at -150..50 gives 50.
    /// ContentBounds pads the content to at least the view's size, so a gap at both ends does not
    /// arise beyond rounding.
    /// </summary>
    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
    {
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible one that approaches the view size but does
    /// not reach it. With a view of 100, a pull of 100 shows about 35.5. The sign of the pull is
    /// kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- normalized position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedAxis(0);
        set => SetNormalizedAxis(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedAxis(1);
        set => SetNormalizedAxis(1, value);
    }

    private float NormalizedAxis(int axis)
    {
        var v = ViewBounds();
        var c = ContentBounds();
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        // With nothing hidden the division below would be by about zero, so the answer is one of
        // the two ends.
        if (cSize <= vSize + 0.0001f) return cMin > vMin + 0.0001f ? 1f : 0f;
        // For a view 0..100 and content -50..250 this is 50 / 200 = 0.25. 0 shows the content's
        // minimum edge (left or bottom), 1 its maximum edge.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalizedAxis(int axis, float n)
    {
        if (content is null || !content || !float.IsFinite(n)) return;
        var v = ViewBounds();
        var c = ContentBounds();
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float hidden = cSize - vSize;
        // Inverse of NormalizedAxis: 0.25 with 200 hidden puts the content's minimum 50 below the
        // view's. The value is not limited to 0..1, so one outside moves the content past its edge
        // until LateUpdate corrects it, where the movement type has limits.
        float wantMin = vMin - n * hidden;
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 p)
    {
        if (content is null || !content) return;
        // A locked axis keeps its present position whichever caller asks, so setting its
        // normalized position has no effect.
        if (!horizontal) p.X = content.anchoredPosition.X;
        if (!vertical) p.Y = content.anchoredPosition.Y;
        if (p != content.anchoredPosition) content.anchoredPosition = p;
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData e) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null || !content) return;
        // measured from the press, so the content stays under the finger once the drag threshold is passed
        ViewRect.ScreenPointToLocal(e.pressPosition, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        // Set before the event so that listeners see isDragging as true. A drag refused above
        // leaves it false, and OnDrag and OnEndDrag then ignore that drag.
        dragging = true;
        DragBegan?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !isActiveAndEnabled || content is null || !content) return;
        if (!ViewRect.ScreenPointToLocal(e.position, out var local)) return;
        var pos = contentStartPosition + (local - pointerStartLocal);
        // The bounds are those of the content where it stands now, so the proposed position is
        // passed as a difference from it.
        var offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        // The offset has just put the content at its edge; subtracting the damped pull moves it
        // out again. Dragged 100 too far in a view of 100, it ends about 35.5 past the edge.
        if (movementType == ScrollMovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        DragEnded?.Invoke(e);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null || !content) return;
        var d = e.scrollDelta;
        // On a one-way area the stronger wheel axis drives the free one: (5, 0) becomes (0, 5)
        // when only vertical movement is allowed.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, d.X);
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        // wheel up shows what is above: the content moves down
        var pos = content.anchoredPosition + new Vector2(-d.X, -d.Y) * scrollSensitivity;
        // Elastic content is held at its edge here too, so the wheel does not stretch it.
        if (movementType == ScrollMovementType.Clamped || movementType == ScrollMovementType.Elastic)
            pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentPosition(pos);
    }

    protected internal override void OnDisable()
    {
        // The drag ends without DragEnded, and a later OnEndDrag returns early because this is
        // false.
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    // ---- per frame ----

    protected internal override void LateUpdate()
    {
        if (content is null || !content) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0)
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocityValue.X : velocityValue.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // The spring takes precedence over inertia on an axis beyond its edge. It starts
                // from the current speed, so a fling carries on into the spring. The floor on
                // elasticity avoids a smoothing time of zero.
                if (movementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = MathX.SmoothDamp(p, p + off, ref v, MathF.Max(0.0001f, elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, two frames
                    // of half a second keep about 0.367 each, 0.135 together. Speeds below 1 unit
                    // per second become 0, otherwise the decay would trail on.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocityValue.X = v; } else { pos.Y = p; velocityValue.Y = v; }
            }
            if (movementType == ScrollMovementType.Clamped)
                pos += CalculateOffset(pos - content.anchoredPosition);
            SetContentPosition(pos);
        }
        if (dragging && inertia && dt > 0)
        {
            // Movement since the last LateUpdate gives the speed for the release. Blending by dt *
            // 10 evens out jitter, about 0.17 of the new value at 60 frames per second and the
            // whole of it from 0.1 s up. Holding still lowers the speed, so a pause before release
            // weakens the fling.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathX.Clamp01(dt * 10));
        }

        var vb = ViewBounds();
        var cb = ContentBounds();
        var now = content.anchoredPosition;
        // Bounds are compared as well as the position, so resizing the view or the content also
        // notifies.
        if (!hasPrev || vb != prevViewBounds || cb != prevContentBounds || now != prevPosition)
        {
            bool notify = hasPrev;
            hasPrev = true;
            // Stored before the event, so if a listener moves the content, the next LateUpdate
            // sees that as a new change.
            prevViewBounds = vb;
            prevContentBounds = cb;
            prevPosition = now;
            if (notify) ValueChanged?.Invoke(normalizedPosition);
        }
    }
}
