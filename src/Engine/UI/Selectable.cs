namespace Tenpin.Engine;

/// <summary>Tints of a control's target graphic in each state (multiplied by <see cref="colorMultiplier"/>).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.94f, 0.94f, 0.94f, 1f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
        selectedColor = Color.white,
        disabledColor = new Color(0.62f, 0.62f, 0.62f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls: the <see cref="interactable"/> flag (and the canvas groups above), hover and
/// press tracking, and the colour tint of the target graphic for each state. Disabling the component
/// (<c>enabled = false</c>) stops it receiving pointer events.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactableValue = true;
    private ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    private UiRegistry? registry;
    /// <summary>The graphic that shows the state (usually the control's background image).</summary>
    public Graphic? targetGraphic;
    /// <summary>Show the highlighted tint while the mouse is over the control.</summary>
    public bool useHighlight = true;
    protected bool isPointerInside;
    protected bool isPointerDown;
    private SelectionState shownState = (SelectionState)(-1);
    private bool groupsAllowed = true;

    internal UiRegistry Registry => registry ??= UiRegistry.For(gameObject.runtime);

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) { isPointerDown = false; OnBecameNonInteractable(); }
            RefreshState(instant: false);
        }
    }

    public ColorBlock colors { get => colorsValue; set { colorsValue = value; RefreshState(instant: true); } }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState => ComputeState();

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactableValue && GroupsAllowInteraction();

    private bool GroupsAllowInteraction()
    {
        if (gameObjectOrNull is null) return groupsAllowed;
        for (var o = gameObject; o is not null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled && !g.destroyed)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>Called by the layout pass with what the groups above allow.</summary>
    internal void OnGroupsChanged(bool allowed)
    {
        if (allowed == groupsAllowed) return;
        groupsAllowed = allowed;
        if (!allowed) isPointerDown = false;
        RefreshState(instant: false);
    }

    protected virtual void OnBecameNonInteractable() { }

    protected virtual bool IsSelected() => false;

    private SelectionState ComputeState()
    {
        if (!interactableValue || !groupsAllowed || !isActiveAndEnabled) return SelectionState.Disabled;
        if (isPointerDown && isPointerInside) return SelectionState.Pressed;
        if (IsSelected()) return SelectionState.Selected;
        if (isPointerInside && useHighlight) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    protected void RefreshState(bool instant)
    {
        if (gameObjectOrNull is null || destroyed) return;
        groupsAllowed = GroupsAllowInteraction();
        var s = ComputeState();
        if (s == shownState && !instant) return;
        shownState = s;
        var cb = colorsValue;
        var tint = s switch
        {
            SelectionState.Highlighted => cb.highlightedColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Disabled => cb.disabledColor,
            _ => cb.normalColor,
        } * cb.colorMultiplier;
        targetGraphic?.CrossFadeColor(tint, instant ? 0f : cb.fadeDuration, true, true);
        OnStateShown(s, instant);
    }

    /// <summary>Called after the state tint changed (subclasses tint their extra parts).</summary>
    protected virtual void OnStateShown(SelectionState state, bool instant) { }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        shownState = (SelectionState)(-1);
        // a disabled control shows its normal tint, as when it was never touched
        var cb = colorsValue;
        targetGraphic?.CrossFadeColor(cb.normalColor * cb.colorMultiplier, 0f, true, true);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        isPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        if (e.pointerId != 0) isPointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        RefreshState(instant: false);
    }
}

/// <summary>A push button: raises <see cref="Clicked"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Raises the click as if the button had been clicked (nothing when it cannot be used).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        Clicked?.Invoke();
    }
}
