/*
 * Holds an on/off state and lets a group make its members exclude each other. Clicks and
 * assignments meet in Toggle.Set, which may refuse to switch off, then stores the state, tells the
 * group, fades the mark and raises the event. The group answers by switching its other members off
 * through their own Set. Its enforcing flag is down during that work, so the rule that one must
 * stay on does not block it.
 */
namespace Tenpin.Engine;

/// <summary>
/// An on/off switch. <see cref="ValueChanged"/> is raised only when the state really changes; a click
/// flips it while interactable. The <see cref="graphic"/> (a check mark) shows only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;
    private ToggleGroup? groupValue;
    private Graphic? graphicValue;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set { graphicValue = value; ShowGraphic(instant: true); }
    }
    /// <summary>Seconds the check mark takes to fade in or out (0: at once).</summary>
    public float graphicFadeDuration = 0.1f;

    public event Action<bool>? ValueChanged;

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value)) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is not null)
            {
                value.Register(this);
                // A toggle that joins while on wins over the members already on.
                if (isOnValue) value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        // Refuses to switch off the group's last active toggle, unless the group itself is doing
        // the switching.
        if (!value && groupValue is not null && !groupValue.allowSwitchOff && groupValue.IsOnlyOn(this) && groupValue.enforcing) return;
        // Stored before the group is told, so the others are switched off while this one already
        // reads as on, and their events come before this one's.
        isOnValue = value;
        if (value) groupValue?.NotifyToggleOn(this, notify);
        ShowGraphic(instant: false);
        if (notify) ValueChanged?.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Clicking the active toggle of such a group does nothing; another must be clicked
        // instead.
        if (isOnValue && groupValue is not null && !groupValue.allowSwitchOff) return;
        isOn = !isOnValue;
    }

    private void ShowGraphic(bool instant)
    {
        if (graphicValue is null || !graphicValue) return;
        graphicValue.CrossFadeAlpha(isOnValue ? 1f : 0f, instant ? 0f : graphicFadeDuration, true);
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic(instant: true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Snaps the mark to the state on enabling, without a fade.
        ShowGraphic(instant: true);
    }

    protected internal override void OnDestroy() => groupValue?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> off, one stays on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();
    public bool allowSwitchOff;
    internal bool enforcing = true;

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Looks only at the other members; the state of t itself is not tested.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (!ReferenceEquals(o, t) && o.isOn) return false;
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        enforcing = false;
        try
        {
            // Loops over a copy, because a listener may add or remove toggles, and changing a list
            // during foreach throws.
            foreach (var t in toggles.ToArray())
            {
                if (ReferenceEquals(t, on) || !t.isOn) continue;
                if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { enforcing = true; }
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        // Runs lazily over the live list, so finish or copy the sequence before changing the
        // membership.
        foreach (var t in toggles) if (t.isOn) yield return t;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    /// <summary>
    /// Can leave the group with nothing on even when allowSwitchOff is false, since enforcing is
    /// lifted meanwhile; the finally block restores it if a listener throws.
    /// </summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        enforcing = false;
        try
        {
            foreach (var t in toggles.ToArray())
                if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { enforcing = true; }
    }
}
