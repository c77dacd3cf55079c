namespace Tenpin.UI;

/// <summary>An on/off switch of a screen, shown and hidden through the canvas group on its own object; raises <see cref="ValueChanged"/> when its state changes.</summary>
public class ToggleViewPresenter : ViewPresenter
{
    public event EventHandler? ValueChanged;

    private Toggle? _toggle;
    private CanvasGroup? _canvasGroup;
    private bool _blocksRaycasts;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _blocksRaycasts = _canvasGroup?.blocksRaycasts ?? false;
        if (_toggle is not null) _toggle.ValueChanged += OnToggleChanged;
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null) _toggle.ValueChanged -= OnToggleChanged;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        CanvasGroupRule.Apply(_canvasGroup, _blocksRaycasts, show);
        if (_toggle is not null) _toggle.enabled = show;
    }

    private void OnToggleChanged(bool isOn) => OnValueChanged();

    /// <summary>Raises <see cref="ValueChanged"/>; the toggle's change is bound to it.</summary>
    public void OnValueChanged() => ValueChanged?.Invoke(this, EventArgs.Empty);

    /// <summary>The toggle's state; false without a toggle.</summary>
    public bool IsOn() => _toggle is not null && _toggle.isOn;

    /// <summary>Sets the state; a change raises <see cref="ValueChanged"/>.</summary>
    public void SetIsOn(bool isOn)
    {
        if (_toggle is not null) _toggle.isOn = isOn;
    }
}
