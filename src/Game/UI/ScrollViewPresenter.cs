/*
 * Looks up the canvas group and scroll content once in Awake; until that has run, content
 * positions read as zero and writes to them are dropped.
 */
using System.Numerics;

namespace Tenpin.UI;

/// <summary>A scroll area of a screen, shown and hidden through the canvas group on its own object.</summary>
public class ScrollViewPresenter : ViewPresenter
{
    private CanvasGroup? _canvasGroup;
    private bool _blocksRaycasts;
    private RectTransform? _content;

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        // Kept from Awake so that Show passes on the group's initial setting, not its current one.
        _blocksRaycasts = _canvasGroup?.blocksRaycasts ?? false;
        _content = GetComponent<ScrollRect>()?.content;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroup, _blocksRaycasts, show);
    }

    public RectTransform? GetContentTransform() => _content;

    /// <summary>
    /// Zero can also mean there is no content.
    /// </summary>
    public Vector2 GetContentAnchoredPosition() => _content?.anchoredPosition ?? Vector2.Zero;

    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is not null) _content.anchoredPosition = position;
    }
}
