using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// A point a selection can travel to, with the button that selects it; showing it shows that button.
/// No screen uses it yet.
/// </summary>
public class DestinationPoints : ViewPresenter
{
    public ButtonViewPresenter? SelectButton;
    public int destination;

    private RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = GetComponent<RectTransform>();

    public override void Show(bool show)
    {
        isVisible = show;
        SelectButton?.Show(show);
    }

    /// <summary>Moves the point by (x, y) along its own axes.</summary>
    public void ChangePosition(float x, float y) => transform.Translate(new Vector3(x, y, 0f));

    public void SetDestination(int destination) => this.destination = destination;
    public int GetDestination() => destination;
    public Vector2 GetAnchoredPosition() => _rectTransform?.anchoredPosition ?? Vector2.Zero;
    public RectTransform? GetRectTransform() => _rectTransform;
}
