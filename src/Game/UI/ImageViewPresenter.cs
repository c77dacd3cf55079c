/*
 * Awake looks up the rect, image and canvas group once, and the other methods work on those cached
 * references, so calls made before Awake, or without the component concerned, change nothing on
 * screen.
 */
namespace Tenpin.UI;

/// <summary>An image of a screen, shown and hidden through the nearest canvas group at or above it.</summary>
public class ImageViewPresenter : ViewPresenter
{
    private RectTransform? _rectTransform;
    private Image? _image;
    private CanvasGroup? _canvasGroup;
    private bool _blocksRaycasts;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _image = GetComponent<Image>();
        _canvasGroup = GetComponentInParent<CanvasGroup>();
        // Read before the first Show, because hiding turns the group's raycasts off and showing
        // puts this value back.
        _blocksRaycasts = _canvasGroup?.blocksRaycasts ?? false;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        // A group found on a parent fades everything beneath it, not just this image.
        CanvasGroupRule.Apply(_canvasGroup, _blocksRaycasts, show);
    }

    public void SetColor(Color color)
    {
        if (_image is not null) _image.color = color;
    }

    /// <summary>The alpha of the image colour only.</summary>
    public void SetAlpha(float alpha)
    {
        // Red, green and blue stay; the group's alpha, which Show sets, is separate.
        if (_image is not null) _image.color = _image.color.WithAlpha(alpha);
    }

    public void SetSize(float width, float height)
    {
        if (_rectTransform is null) return;
        _rectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        _rectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    public void SetSpriteImage(Sprite? sprite)
    {
        if (_image is not null) _image.sprite = sprite;
    }

    public RectTransform? GetRectTransform() => _rectTransform;
    public CanvasGroup? GetCanvasGroup() => _canvasGroup;
}
