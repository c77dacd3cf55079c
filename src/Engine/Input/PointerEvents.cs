using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// What is under a pointer: a UI graphic, or what a pointer ray hit in the 3D world, or nothing
/// (<see cref="gameObject"/> is null).
/// </summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    /// <summary>The UI graphic hit, when the UI took the pointer.</summary>
    public Graphic? graphic;
    /// <summary>The collider component hit in the 3D world.</summary>
    public Component? collider;
    /// <summary>The point hit, in the lane frame.</summary>
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public float distance;
    /// <summary>The camera whose ray it was.</summary>
    public Camera? camera;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject is not null && !gameObject.IsDestroyed;
}

/// <summary>
/// One pointer's event, handed to the handler interfaces by the UI and by the 3D view. Positions are
/// pixels with the origin at the bottom left, y up. A pointer keeps its object between events; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse is pointer 0.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 delta;
    /// <summary>Where the gesture went down.</summary>
    public Vector2 pressPosition;
    /// <summary>What is under the pointer at this event.</summary>
    public RaycastResult pointerCurrentRaycast;
    /// <summary>What was under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast;
    /// <summary>The object that took the press (its down handler), or null.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit on the down, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object that takes the drag (its drag handler), or null.</summary>
    public SceneObject? pointerDrag;
    /// <summary>The object the pointer is over (enter and exit).</summary>
    public SceneObject? pointerEnter;
    public bool eligibleForClick;
    /// <summary>True once the pointer has moved at least the drag threshold from where it went down.</summary>
    public bool dragging;
    /// <summary>Whether the drag waits for the drag threshold; a handler may clear it.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    /// <summary>Mouse wheel movement for scroll events.</summary>
    public Vector2 scrollDelta;
    public bool used;
    internal bool captured;
    internal bool pressed;

    public void Use() => used = true;
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// Listens on the 3D view: every pointer handler on this object gets every 3D pointer event, whatever
/// the ray hit and also when it hit nothing (a gesture taken by the UI is not seen here).
/// </summary>
public sealed class PointerListener : Component
{
    protected internal override void OnEnable() => InputModule.Listeners(gameObject.runtime).Add(this);
    protected internal override void OnDisable() => InputModule.Listeners(gameObject.runtime).Remove(this);
}
