namespace Tenpin.UI;

/// <summary>A group of images and texts (a backing, an icon with its caption), shown and hidden through every canvas group under it.</summary>
public class ImagesViewPresenter : ViewPresenter
{
    private RectTransform? _rectTransform;
    private Image[] _images = Array.Empty<Image>();
    private Text[] _texts = Array.Empty<Text>();
    private RectTransform[] _textRects = Array.Empty<RectTransform>();
    private CanvasGroup[] _canvasGroups = Array.Empty<CanvasGroup>();
    private bool[] _blocksRaycasts = Array.Empty<bool>();

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _images = GetComponentsInChildren<Image>().ToArray();
        _texts = GetComponentsInChildren<Text>().ToArray();
        _textRects = Array.ConvertAll(_texts, t => t.rectTransform);
        _canvasGroups = GetComponentsInChildren<CanvasGroup>().ToArray();
        _blocksRaycasts = CanvasGroupRule.Flags(_canvasGroups);
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroups, _blocksRaycasts, show);
    }

    public void SetColor(int index, Color color) => _images[index].color = color;
    public Color GetColor(int index) => _images[index].color;
    public void SetTextColor(int index, Color color) => _texts[index].color = color;

    /// <summary>Image <paramref name="index"/>, or null past the last one.</summary>
    public Image? GetImage(int index) => index < _images.Length ? _images[index] : null;

    /// <summary>The rectangle of text <paramref name="index"/>, or null when there are no texts.</summary>
    public RectTransform? GetTextRect(int index) => _textRects.Length == 0 ? null : _textRects[index];

    public RectTransform? GetRectTransform() => _rectTransform;
}
