namespace Tenpin.UI;

/// <summary>
/// A text label of a screen: the first text under it, shown and hidden through the nearest canvas group
/// at or above it. The text laid out in the scene is its localization key; it is translated (with its
/// backslash sequences resolved) at the first active frame and at every language change, unless the
/// panel that writes it calls <see cref="DoNotLocalize"/>.
/// </summary>
public class LabelViewPresenter : ViewPresenter
{
    /// <summary>1 lets the text be translated; 0 after <see cref="DoNotLocalize"/>.</summary>
    public int toLocalize = 1;
    /// <summary>The key the label translates.</summary>
    public string labelText = "";

    private Text? _text;
    private CanvasGroup? _canvasGroup;
    private bool _blocksRaycasts;
    private EventHandler? _onLanguageUpdate;

    protected override void Awake()
    {
        _canvasGroup = GetComponentInParent<CanvasGroup>();
        _blocksRaycasts = _canvasGroup?.blocksRaycasts ?? false;
        _text = GetComponentInChildren<Text>();
        labelText = _text?.text ?? "";
    }

    protected override void Start() => _onLanguageUpdate = WidgetText.Hook(LocalizedText);

    protected override void OnDestroy()
    {
        WidgetText.Unhook(_onLanguageUpdate);
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroup, _blocksRaycasts, show);
    }

    public void LocalizedText()
    {
        if (_text is null || !_text || toLocalize != 1 || WidgetText.Service is not { } loc) return;
        _text.text = WidgetText.Unescape(loc.GetText(labelText));
    }

    /// <summary>The text shown now.</summary>
    public string GetText() => _text?.text ?? "";

    /// <summary>Shows <paramref name="val"/> and makes it the label's key, so a language change translates it.</summary>
    public void SetText(string val)
    {
        labelText = val ?? "";
        if (_text is not null) _text.text = labelText;
    }

    /// <summary>
    /// Shows what a player typed (a name) exactly as typed: never translated, and its angle brackets are
    /// letters, not the markup of bold or coloured text.
    /// </summary>
    public void SetTypedText(string val)
    {
        DoNotLocalize();
        if (_text is not null) _text.supportRichText = false;
        SetText(val);
    }

    public void SetColor(Color color)
    {
        if (_text is not null) _text.color = color;
    }

    public void DoNotLocalize() => toLocalize = 0;
}
