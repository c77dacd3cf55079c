namespace Tenpin.UI;

/// <summary>A slider of a screen, shown and hidden through the canvas group on its own object.</summary>
public class SliderViewPresenter : ViewPresenter
{
    private Slider? _slider;
    private CanvasGroup? _canvasGroup;
    private bool _blocksRaycasts;

    protected override void Awake()
    {
        _slider = GetComponent<Slider>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _blocksRaycasts = _canvasGroup?.blocksRaycasts ?? false;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroup, _blocksRaycasts, show);
    }

    /// <summary>Adds a listener of the new value; it runs when the value changes.</summary>
    public void AddOnValueChangedListener(Action<float> listener) => _slider?.onValueChanged.AddListener(listener);

    /// <summary>Removes every listener added by code; the scene's bindings stay.</summary>
    public void RemoveOnValueChangedListeners() => _slider?.onValueChanged.RemoveAllListeners();

    public float GetMaxValue() => _slider?.maxValue ?? 0f;

    public void SetSliderValue(float value)
    {
        if (_slider is not null) _slider.value = value;
    }
}
