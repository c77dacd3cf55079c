/*
 * Turns a pointer position on a track into a number within a range, and shows that number through
 * the anchors of two rectangles. A press or drag runs UpdateDrag, which measures the pointer as a
 * 0..1 fraction and assigns normalizedValue. That maps the fraction onto the range and goes
 * through value into Set, where the number is clamped, stored, drawn and then announced. Changing
 * a bound or the rounding also passes through Set, so the stored value follows the new limits.
 */
using System.Numerics;

namespace Tenpin.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the track. The
/// fill rectangle stretches to the value and the handle sits at it. <see cref="onValueChanged"/> runs
/// only when the value changes.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;
    private float valueField;
    private SliderDirection directionField;
    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value; its parent is the track the pointer is measured on.</summary>
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// Set returns early when the value still fits, yet its fraction has moved, so the visuals are
    /// refreshed separately: with 5 in 0..10, raising the maximum to 20 takes the handle from 0.5
    /// to 0.25.
    /// </summary>
    public float minValue { get => minValueField; set { if (minValueField != value && float.IsFinite(value)) { minValueField = value; Set(valueField, true); UpdateVisuals(); } } }
    public float maxValue { get => maxValueField; set { if (maxValueField != value && float.IsFinite(value)) { maxValueField = value; Set(valueField, true); UpdateVisuals(); } } }
    public bool wholeNumbers { get => wholeNumbersField; set { if (wholeNumbersField != value) { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); } } }
    public SliderDirection direction { get => directionField; set { if (directionField != value) { directionField = value; UpdateVisuals(); } } }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // A range of almost no width reads as 0, which avoids dividing by the zero span.
        get => MathF.Abs(maxValueField - minValueField) < 1e-9f ? 0f : MathX.InverseLerp(minValueField, maxValueField, value);
        set => this.value = MathX.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        // NaN or infinity falls back to the stored value, so bad input does not move the slider.
        if (!float.IsFinite(v)) v = valueField;
        // The bounds are sorted because Math.Clamp throws when the lower one is larger; a minimum
        // above the maximum is therefore accepted.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends midpoints to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        // Stopping here also ends the recursion when a listener writes the same value back.
        if (valueField == nv) return;
        valueField = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    private bool Vertical => directionField is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => directionField is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null && fillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far end: at n = 0.25 it spans 0.75 to 1.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            // Starting from the handle's present anchors keeps its placement across the track.
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float p = Reversed ? 1f - n : n;
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private RectTransform Track()
    {
        var hp = handleRect?.gameObject.parent?.GetComponent<RectTransform>();
        if (hp is not null) return hp;
        var fp = fillRect?.gameObject.parent?.GetComponent<RectTransform>();
        return fp ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    private void UpdateDrag(PointerEventData e)
    {
        var track = Track();
        if (!track.ScreenPointToLocal(e.position, out var local)) return;
        var r = track.rect;
        // With r.x = -100 and width 200, a pointer at 50 gives 0.75. A track without size gives 0
        // instead of dividing by zero.
        float t = Vertical ? (r.height > 0 ? (local.Y - r.y) / r.height : 0) : (r.width > 0 ? (local.X - r.x) / r.width : 0);
        t = MathX.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!isActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        // Checked on each move, since the slider can be disabled in the middle of a drag.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Written straight to the field, so start-up raises no event.
        valueField = Clamp(valueField);
        UpdateVisuals();
    }
}
