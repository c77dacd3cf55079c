using System.Numerics;

namespace Tenpin.Engine;

/// <summary>What a UI ray cast found under a screen point.</summary>
public struct UiRaycastResult
{
    public SceneObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    public readonly bool isValid => graphic is not null;
}

/// <summary>One pointer's state, handed to the UI handlers. A pointer keeps its object between events.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Current position in pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last event.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Object under the pointer now.</summary>
    public UiRaycastResult pointerCurrentRaycast;
    /// <summary>Object that was under the pointer when it went down.</summary>
    public UiRaycastResult pointerPressRaycast;
    /// <summary>The handler that received the down (it gets the up and, if still under the pointer, the click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit on the down, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The drag handler of this gesture.</summary>
    public SceneObject? pointerDrag;
    /// <summary>The object the pointer is over (enter and exit).</summary>
    public SceneObject? pointerEnter;
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>Whether the drag waits for <see cref="EventSystem.pixelDragThreshold"/>; a handler may clear it.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    /// <summary>Mouse wheel movement for scroll events.</summary>
    public Vector2 scrollDelta;
    public bool used;
    internal bool captured;
    internal bool pressed;

    public void Use() => used = true;
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// The UI event system of the current runtime: the drag threshold shared with the input layer, the
/// selected (focused) object and pointer queries. Dispatch itself is done by <see cref="UiModule"/>.
/// </summary>
public static class EventSystem
{
    /// <summary>Pixels a pointer must move before a drag begins; whole pixels, never scaled by the engine.</summary>
    public static int pixelDragThreshold
    {
        get => UiRegistry.Current?.pixelDragThreshold ?? 10;
        set { if (UiRegistry.Current is { } r) r.pixelDragThreshold = Math.Max(0, value); }
    }

    /// <summary>The UI module of the current runtime, if one was added.</summary>
    public static UiModule? current => UiRegistry.Current?.module;

    /// <summary>The selected object (an input field being edited, the last pressed control).</summary>
    public static SceneObject? currentSelectedGameObject => UiRegistry.Current?.selected is { } s && s ? s : null;

    public static void SetSelectedGameObject(SceneObject? obj)
    {
        var reg = UiRegistry.Current;
        if (reg is null) return;
        UiModule.Select(reg, obj);
    }

    /// <summary>True when a UI graphic that takes the pointer lies under the screen point.</summary>
    public static bool IsPointerOverUi(Vector2 screenPosition) => current?.Raycast(screenPosition).isValid ?? false;
}
