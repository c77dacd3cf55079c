namespace Tenpin.UI;

/// <summary>
/// A button of a screen: its own button, and the images, texts and canvas groups under it. Showing and
/// hiding goes through every group, and switches the button on or off; the texts laid out as
/// localization keys are translated at the first active frame and at every language change, unless
/// the panel that writes them calls <see cref="DoNotLocalize"/>. A click raises <see cref="Clicked"/>.
/// </summary>
public class ButtonViewPresenter : ViewPresenter
{
    /// <summary>1 lets the texts be translated; 0 after <see cref="DoNotLocalize"/>.</summary>
    public int toLocalize = 1;

    /// <summary>The button was clicked; the sender is this presenter.</summary>
    public event EventHandler? Clicked;

    private Button? _button;
    private Image[] _images = Array.Empty<Image>();
    private Text[] _texts = Array.Empty<Text>();
    private string?[] _keys = Array.Empty<string?>();
    private CanvasGroup[] _canvasGroups = Array.Empty<CanvasGroup>();
    private bool[] _blocksRaycasts = Array.Empty<bool>();
    private EventHandler? _onLanguageUpdate;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _images = GetComponentsInChildren<Image>().ToArray();
        _texts = GetComponentsInChildren<Text>().ToArray();
        _keys = new string?[_texts.Length];
        for (int i = 0; i < _texts.Length; i++) _keys[i] = _texts[i].text;
        _canvasGroups = GetComponentsInChildren<CanvasGroup>().ToArray();
        _blocksRaycasts = CanvasGroupRule.Flags(_canvasGroups);
        if (_button is not null)
        {
            var colors = _button.colors;
            colors.disabledColor = Color.white;
            _button.colors = colors;
            _button.Clicked += OnButtonClicked;
        }
    }

    protected override void Start() => _onLanguageUpdate = WidgetText.Hook(LocalizedText);

    protected override void OnDestroy()
    {
        WidgetText.Unhook(_onLanguageUpdate);
        if (_button is not null) _button.Clicked -= OnButtonClicked;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroups, _blocksRaycasts, show);
        if (_button is null) return;
        _button.enabled = show;
        _button.interactable = show;
    }

    /// <summary>Raises <see cref="Clicked"/>; the button's click is bound to it.</summary>
    public void OnButtonClicked() => Clicked?.Invoke(this, EventArgs.Empty);

    public void MakeInteractable(bool enable)
    {
        if (_button is not null) _button.interactable = enable;
    }

    /// <summary>The panel writes this button's texts itself: translation stays off.</summary>
    public void DoNotLocalize() => toLocalize = 0;

    /// <summary>Shows each text's translation of the key it was laid out with (nothing without the localization service).</summary>
    public void LocalizedText()
    {
        if (_texts.Length == 0 || toLocalize != 1 || WidgetText.Service is not { } loc) return;
        for (int i = 0; i < _texts.Length; i++)
            if (_texts[i]) _texts[i].text = _keys[i] is { } key ? loc.GetText(key) : "";
    }

    public void SetSpriteColor(Color color)
    {
        foreach (var image in _images) image.color = color;
    }

    public void SetSpriteColor(int index, Color color)
    {
        if ((uint)index >= (uint)_images.Length) { Log.Warn("Attempted assignment to invalid index"); return; }
        _images[index].color = color;
    }

    public Image? GetImage(int index)
    {
        if ((uint)index < (uint)_images.Length) return _images[index];
        Log.Warn("Cannot retrieve invalid index");
        return null;
    }

    public void SetTextColor(int index, Color color)
    {
        if (TextAt(index) is not { } text) { Log.Warn("Attempted assignment to invalid index"); return; }
        text.color = color;
    }

    /// <summary>Shows <paramref name="text"/> as it is (no translation) in child text <paramref name="index"/>.</summary>
    public void SetText(int index, string text)
    {
        if (TextAt(index) is not { } label) { Log.Warn("Attempted assignment to invalid index"); return; }
        label.text = text;
    }

    public string? GetText(int index)
    {
        if (TextAt(index) is { } text) return text.text;
        Log.Warn("Cannot retrieve invalid index");
        return null;
    }

    /// <summary>The alpha of child group <paramref name="index"/>; 0 when there is no such group.</summary>
    public float GetCanvasGroupAlpha(int index) => (uint)index < (uint)_canvasGroups.Length ? _canvasGroups[index].alpha : 0f;

    /// <summary>The alpha of every child group; their raycast settings stay.</summary>
    public void SetCanvasGroupAlpha(float val)
    {
        foreach (var group in _canvasGroups) group.alpha = val;
    }

    private Text? TextAt(int index) => (uint)index < (uint)_texts.Length && _texts[index] ? _texts[index] : null;
}
