using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// A drop-down choice of text options. Its caption shows the chosen option; a click opens the list of
/// options over everything else on its canvas, with a see-through blocker behind it. Choosing an option
/// closes the list and raises <see cref="ValueChanged"/> when the choice changed; a click beside the
/// list or Escape closes it without a change (that Escape reaches nothing else).
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IKeyInterceptor
{
    private readonly List<string> optionsValue = new();
    private int valueIndex;
    private SceneObject? blocker;
    private RectTransform? list;

    /// <summary>The label that shows the chosen option.</summary>
    public Text? captionText;
    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float itemHeight = 52;
    public int itemFontSize = 26;
    /// <summary>The open list's panel; the skin's inset when none is set.</summary>
    public PanelStyle? listStyle;
    /// <summary>The colour of the chosen row's background.</summary>
    public Color chosenRowColor = new(1f, 1f, 1f, 0.16f);
    /// <summary>The rows' text colour; the skin's text colour when none is set.</summary>
    public Color? rowTextColor;

    public event Action<int>? ValueChanged;

    public IReadOnlyList<string> options => optionsValue;

    /// <summary>The index of the chosen option (0 when there are none). Setting it raises <see cref="ValueChanged"/> on a change.</summary>
    public int value
    {
        get => valueIndex;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The chosen option's text; empty when there are no options.</summary>
    public string caption => optionsValue.Count == 0 ? "" : optionsValue[valueIndex];

    public bool IsExpanded => list is not null;

    /// <summary>The open list (null while closed), whose children are the rows in option order.</summary>
    public RectTransform? listRect => list;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) optionsValue.Add(t ?? "");
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        optionsValue.Clear();
        valueIndex = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option on the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null && captionText) captionText.text = caption;
    }

    private void Set(int index, bool notify)
    {
        int clamped = optionsValue.Count == 0 ? 0 : Math.Clamp(index, 0, optionsValue.Count - 1);
        if (clamped == valueIndex)
        {
            RefreshShownValue();
            return;
        }
        valueIndex = clamped;
        RefreshShownValue();
        if (notify) ValueChanged?.Invoke(clamped);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list under the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || !IsInteractable()) return;
        var root = rectTransform.canvas;
        if (root is null) return;
        float scale = root.scaleFactor;
        var own = rectTransform.GetScreenRect();
        float width = own.width / scale, height = optionsValue.Count * itemHeight + 8;
        float left = own.xMin / scale, below = own.yMin / scale;
        bool upward = below - height < 0 && own.yMax / scale + height <= root.rectTransform.rect.height;

        blocker = new SceneObject("Dropdown Blocker", root.gameObject) { layer = gameObject.layer };
        var blockRt = blocker.AddComponent<RectTransform>();
        blockRt.SetStretch();
        var shade = blocker.AddComponent<Image>();
        shade.color = Color.clear;
        blocker.AddComponent<Button>().Clicked += Hide;

        var panel = UiFactory.CreatePanel(root.gameObject, "Dropdown List", (listStyle ?? UiSkin.Current.inset).Clone());
        list = panel.rectTransform;
        list.anchorMin = list.anchorMax = Vector2.Zero;
        list.pivot = upward ? Vector2.Zero : new Vector2(0, 1);
        list.sizeDelta = new Vector2(width, height);
        list.anchoredPosition = new Vector2(left, upward ? own.yMax / scale : below);
        for (int i = 0; i < optionsValue.Count; i++) AddRow(i, width);
        Input.AddKeyInterceptor(this);
    }

    private void AddRow(int index, float width)
    {
        var row = UiFactory.CreateImage(list!.gameObject, "Item " + index + ": " + optionsValue[index],
            index == valueIndex ? chosenRowColor : Color.clear);
        row.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(width - 8, itemHeight), new Vector2(4, -4 - index * itemHeight), new Vector2(0, 1));
        var label = UiFactory.CreateText(row.gameObject, "Text", optionsValue[index], itemFontSize, TextAnchor.MiddleLeft, rowTextColor ?? UiSkin.Current.text);
        label.rectTransform.SetStretch(16, 0, 12, 0);
        label.wrap = false;
        var button = row.gameObject.AddComponent<Button>();
        button.colors = UiSkin.Current.tints;
        int chosen = index;
        button.Clicked += () =>
        {
            Hide();
            value = chosen;
        };
    }

    /// <summary>Closes the list without changing the choice.</summary>
    public void Hide()
    {
        Input.RemoveKeyInterceptor(this);
        if (list is not null) SceneObject.Destroy(list.gameObject);
        if (blocker is not null) SceneObject.Destroy(blocker);
        list = null;
        blocker = null;
    }

    public bool InterceptKeyDown(KeyCode key)
    {
        if (key != KeyCode.Escape || !IsExpanded) return false;
        Hide();
        return true;
    }

    private RectTransform rectTransform => GetComponent<RectTransform>()!;

    protected override void OnBecameNonInteractable() => Hide();

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();
}
