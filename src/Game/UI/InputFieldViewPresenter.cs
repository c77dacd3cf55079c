namespace Tenpin.UI;

/// <summary>
/// A text field of a screen. Hiding it fades its placeholder and its text out through their own canvas
/// groups (alpha only), switches its images off and makes it unusable; <see cref="EndEdit"/> is raised
/// when editing ends.
/// </summary>
public class InputFieldViewPresenter : ViewPresenter
{
    public event EventHandler? EndEdit;
    /// <summary>Shown while the text has reached the field's length limit, as "limit/limit".</summary>
    public LabelViewPresenter? LimitNote;

    private InputField? _inputField;
    private Image[] _images = Array.Empty<Image>();
    private Text? _placeholder;
    private CanvasGroup? _placeholderGroup;
    private Text? _text;
    private CanvasGroup? _textGroup;

    protected override void Awake()
    {
        _inputField = GetComponent<InputField>();
        _images = GetComponentsInChildren<Image>().ToArray();
        _placeholder = _inputField?.placeholder as Text;
        _placeholderGroup = _placeholder?.GetComponent<CanvasGroup>();
        _text = _inputField?.textComponent;
        _textGroup = _text?.GetComponent<CanvasGroup>();
        if (_inputField is not null)
        {
            _inputField.EndEdit += OnFieldEndEdit;
            _inputField.ValueChanged += OnFieldValueChanged;
        }
    }

    protected override void Start() => UpdateLimitNote();

    protected override void OnDestroy()
    {
        if (_inputField is null) return;
        _inputField.EndEdit -= OnFieldEndEdit;
        _inputField.ValueChanged -= OnFieldValueChanged;
    }

    private void OnFieldValueChanged(string text) => UpdateLimitNote();

    /// <summary>Whether the text is as long as the field takes.</summary>
    public bool IsAtLimit() => _inputField is { characterLimit: > 0 } f && f.text.Length >= f.characterLimit;

    private void UpdateLimitNote()
    {
        if (LimitNote is null || _inputField is null) return;
        bool show = isVisible && IsAtLimit();
        if (show) LimitNote.SetText(FormattableString.Invariant($"{_inputField.characterLimit}/{_inputField.characterLimit}"));
        LimitNote.Show(show);
    }

    public override void Show(bool show)
    {
        isVisible = show;
        float alpha = show ? 1f : 0f;
        if (_placeholderGroup is not null && _placeholderGroup.alpha != alpha) _placeholderGroup.alpha = alpha;
        if (_textGroup is not null && _textGroup.alpha != alpha) _textGroup.alpha = alpha;
        ShowImages(show);
        if (_inputField is not null) _inputField.interactable = show;
        UpdateLimitNote();
    }

    private void OnFieldEndEdit(string text) => OnEndEdit();

    /// <summary>Raises <see cref="EndEdit"/>; the field's end of editing is bound to it.</summary>
    public void OnEndEdit() => EndEdit?.Invoke(this, EventArgs.Empty);

    public void IsInteractable(bool interactable)
    {
        if (_inputField is not null) _inputField.interactable = interactable;
    }

    /// <summary>What the field's text shows.</summary>
    public string GetInputText() => _text?.text ?? "";

    public void SetInputText(string text)
    {
        if (_inputField is not null) _inputField.text = text;
    }

    public string GetDefaultText() => _placeholder?.text ?? "";

    public void SetDefaultText(string text)
    {
        if (_placeholder is not null) _placeholder.text = text;
    }

    public void ShowImages(bool show)
    {
        foreach (var image in _images) image.enabled = show;
    }
}
