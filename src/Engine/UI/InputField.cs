namespace Tenpin.Engine;

/// <summary>
/// A one-line text entry. Clicking it (while interactable) starts editing; typed characters arrive from
/// the keyboard while it is focused; Enter, Escape or a press elsewhere ends editing and raises
/// <see cref="EndEdit"/>. <see cref="characterLimit"/> caps the length (0: no cap), also for text set by code.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string textValue = "";
    private int characterLimitValue;
    private bool focused;
    private double focusTime;
    private Text? textComponentValue;
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    /// <summary>The label that shows the typed text (rich text is switched off on it).</summary>
    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            if (textComponentValue is not null) textComponentValue.caretOwner = null;
            textComponentValue = value;
            if (value is not null)
            {
                value.supportRichText = false;
                value.caretOwner = this;
            }
            UpdateLabel();
        }
    }

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int characterLimit
    {
        get => characterLimitValue;
        set
        {
            characterLimitValue = Math.Max(0, value);
            if (characterLimitValue > 0 && textValue.Length > characterLimitValue) SetText(textValue, notify: true);
        }
    }

    public bool isFocused => focused;

    internal bool ShowsCaret => focused && isActiveAndEnabled && (Time.unscaledTime - focusTime) % 1.0 < 0.55;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimitValue > 0 && value.Length > characterLimitValue)
        {
            int cut = characterLimitValue;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == textValue) return;
        textValue = value;
        UpdateLabel();
        if (notify) ValueChanged?.Invoke(value);
    }

    private void UpdateLabel()
    {
        if (textComponentValue is not null && textComponentValue) textComponentValue.text = textValue;
        if (placeholder is not null && placeholder) placeholder.enabled = textValue.Length == 0;
    }

    /// <summary>Starts editing (when the field can be used).</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (!ReferenceEquals(Registry.selected, gameObject)) UiModule.Select(Registry, gameObject);
        if (focused) return;
        focused = true;
        focusTime = Time.unscaledTime;
        RefreshState(instant: false);
    }

    /// <summary>Ends editing and raises <see cref="EndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        if (ReferenceEquals(Registry.selected, gameObject)) Registry.selected = null;
        RefreshState(instant: false);
        EndEdit?.Invoke(textValue);
    }

    protected override bool IsSelected() => focused;

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    protected override void OnBecameNonInteractable() => DeactivateInputField();

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (textComponentValue is not null) textComponent = textComponentValue;
        UpdateLabel();
    }

    /// <summary>A typed character: control characters are ignored, and nothing is added past the limit.</summary>
    internal bool ReceiveChar(int codepoint)
    {
        if (!focused || codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF) return false;
        if (codepoint >= 0xD800 && codepoint <= 0xDFFF) return false;
        string add = char.ConvertFromUtf32(codepoint);
        if (characterLimitValue > 0 && textValue.Length + add.Length > characterLimitValue) return false;
        SetText(textValue + add, notify: true);
        focusTime = Time.unscaledTime;
        return true;
    }

    internal void ReceiveBackspace()
    {
        if (!focused || textValue.Length == 0) return;
        int cut = textValue.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(textValue[cut]) && char.IsHighSurrogate(textValue[cut - 1])) cut--;
        SetText(textValue[..cut], notify: true);
        focusTime = Time.unscaledTime;
    }

    /// <summary>Enter: editing ends.</summary>
    internal void Submit() => DeactivateInputField();
}
