namespace Tenpin.Services;

/// <summary>
/// One open dialog or window of the host canvas: its root object (the veil and the panel under it), its
/// title as shown, its buttons in order and what Escape does (one of its buttons, or closing it).
/// </summary>
public sealed class HostModal
{
    internal HostModal(SceneObject root, string title, IReadOnlyList<Button> buttons, Action escape)
    {
        this.root = root;
        this.title = title;
        this.buttons = buttons;
        this.escape = escape;
    }

    public readonly SceneObject root;
    public readonly string title;
    public readonly IReadOnlyList<Button> buttons;
    internal readonly Action escape;

    public bool IsOpen => root;

    /// <summary>The panel under the veil.</summary>
    public RectTransform Panel => root.FindChild("Panel")!.GetComponent<RectTransform>()!;

    /// <summary>The button whose label shows <paramref name="text"/>, or null.</summary>
    public Button? ButtonShowing(string text) =>
        buttons.FirstOrDefault(b => b.GetComponentInChildren<Text>()?.text == text);

    /// <summary>Every text of the panel, in the order they were built.</summary>
    public IEnumerable<string> Texts => Panel.GetComponentsInChildren<Text>().Select(t => t.text);
}
