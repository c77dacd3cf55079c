using System.Numerics;

namespace Tenpin.Engine;

/// <summary>What a pointer ray hit in the 3D world (or nothing: <see cref="gameObject"/> is null).</summary>
public struct PointerRaycast
{
    public SceneObject? gameObject;
    /// <summary>The collider component that was hit.</summary>
    public Component? collider;
    /// <summary>The point hit, in the lane frame.</summary>
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public float distance;
    /// <summary>The camera whose ray it was.</summary>
    public Camera? camera;
    public bool isValid => gameObject is not null && !gameObject.IsDestroyed;
}

/// <summary>
/// One pointer's event, handed to the handler interfaces. Positions are pixels with the origin at the
/// bottom left, y up. The same object is reused for every event of a pointer; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse is pointer 0.</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the gesture went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>True once the pointer has moved at least the drag threshold from where it went down.</summary>
    public bool dragging { get; internal set; }
    /// <summary>What is under the pointer at this event.</summary>
    public PointerRaycast pointerCurrentRaycast { get; internal set; }
    /// <summary>What was under the pointer when it went down.</summary>
    public PointerRaycast pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its down handler), or null.</summary>
    public SceneObject? pointerPress { get; internal set; }
    /// <summary>The object that takes the drag (its drag handler), or null.</summary>
    public SceneObject? pointerDrag { get; internal set; }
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
