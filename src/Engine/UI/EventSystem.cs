using System.Numerics;

namespace Tenpin.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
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
        get => Runtime.CurrentOrNull?.PixelDragThreshold ?? 10;
        set { if (Runtime.CurrentOrNull is { } r) r.PixelDragThreshold = value; }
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
