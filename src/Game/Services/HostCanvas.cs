using System.Numerics;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.Services;

/// <summary>
/// The host's own layer over the game: the canvas above every other, kept across scene loads, on which
/// the native alerts and dialogs and the game-services windows and screens are drawn. Each is modal: a
/// veil takes every click below it, and while one is open the canvas darkens everything beneath it (the
/// 3D view and the lower canvases are drawn darker, which costs no drawing of its own). Escape belongs to the top one (a dialog's
/// cancel button, an alert's button, a window's close) and is taken before any back-key handler of the
/// game can see it. Texts are localization keys, shown in the current language.
/// </summary>
public sealed class HostCanvas : Component, IKeyInterceptor
{
    public const string OBJECT_NAME = "HostCanvas";
    /// <summary>Above every screen and overlay, the developer's read-out included.</summary>
    public const int SORTING_ORDER = ScreenCanvas.DEBUG_ORDER + 100;
    /// <summary>What the game under an open dialog is multiplied by: about a third of its light, a little bluer.</summary>
    public static readonly Color VeilColor = new(0.36f, 0.37f, 0.43f, 1f);

    // dialog and window sizes in canvas units (1920x1080 matched on height)
    public static readonly Vector2 DialogSize = new(900, 440);
    public static readonly Vector2 WindowSize = new(1180, 860);
    /// <summary>A window with a note and its buttons only.</summary>
    public static readonly Vector2 CompactWindowSize = new(1180, 560);
    public static readonly Vector2 ButtonSize = new(300, 96);
    private const float RowHeight = 58;

    public static HostCanvas? instance => Instances<HostCanvas>.Get();

    private readonly List<HostModal> open = new();
    private Canvas canvas = null!;
    private bool intercepting;

    /// <summary>The open dialogs and windows, the top one last.</summary>
    public IReadOnlyList<HostModal> Open => open;

    public HostModal? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>The running game's host canvas, made (and kept across loads) on first use.</summary>
    public static HostCanvas Get()
    {
        if (instance is { } existing) return existing;
        var rt = Runtime.Current;
        UiModule.Install(rt);
        var go = new SceneObject(OBJECT_NAME);
        rt.Scenes.DontDestroyOnLoad(go);
        return go.AddComponent<HostCanvas>();
    }

    protected override void Awake()
    {
        Instances<HostCanvas>.Set(this);
        canvas = ScreenCanvas.Create("Canvas", gameObject, SORTING_ORDER);
    }

    protected override void OnDestroy()
    {
        StopIntercepting();
        Instances<HostCanvas>.Clear(this);
    }

    private static string L(string key) => Localization.instance?.GetText(key) ?? key; // optional

    // ---- dialogs ----

    /// <summary>A one-button information alert; its button (or Escape) closes it and then runs <paramref name="onButton"/>.</summary>
    public HostModal ShowAlert(string title, string body, Action? onButton) =>
        Show(title, body, DialogSize, null, new[] { new HostButton("OK", UiTheme.Go, onButton) }, escapeButton: 0);

    /// <summary>A dialog with an action button and a cancel button that only closes it (as Escape does).</summary>
    public HostModal ShowTwoButtonDialog(string title, string message, string buttonText, Action? onButton, string cancelText) =>
        Show(title, message, DialogSize, null,
             new[] { new HostButton(buttonText, UiTheme.Go, onButton), new HostButton(cancelText, UiTheme.Danger, null) }, escapeButton: 1);

    // ---- windows ----

    /// <summary>
    /// A window of rows (a label and a value each) with a note under them and its buttons; Escape closes
    /// it as its last button does.
    /// </summary>
    public HostModal ShowWindow(string title, IReadOnlyList<(string label, string value)> rows, string note, IReadOnlyList<HostButton> buttons) =>
        Show(title, note, rows.Count == 0 ? CompactWindowSize : WindowSize, rows, buttons, escapeButton: buttons.Count - 1);

    /// <summary>
    /// The game's game-services window: signed in, it offers the achievements, the leaderboards and the
    /// cloud copy; signed out, the sign-in. Each sends its callback message to the game.
    /// </summary>
    public HostModal ShowGameServicesWindow(bool signedIn, Action<string, string, string> send)
    {
        const string target = NativeHandler.OBJECT_NAME;
        HostButton Send(string label, PanelStyle style, string callback) => new(label, style, () => send(target, callback, ""));
        var close = new HostButton("Close", UiTheme.Danger, null);
        return signedIn
            ? ShowWindow("Game Services", Array.Empty<(string, string)>(), "You are signed in. Your progress is copied to the cloud after each save.",
                new[]
                {
                    Send("Achievements", UiTheme.Neutral, nameof(NativeHandler.GooglePlayShowAchievements)),
                    Send("Leaderboards", UiTheme.Neutral, nameof(NativeHandler.GooglePlayShowLeaderboards)),
                    Send("Load from cloud", UiTheme.Neutral, nameof(NativeHandler.GooglePlayCloudLoad)),
                    close,
                })
            : ShowWindow("Game Services", Array.Empty<(string, string)>(), "Sign in to post your scores to the leaderboards and keep a copy of your progress in the cloud.",
                new[] { Send("Sign in", UiTheme.Go, nameof(NativeHandler.GooglePlaySignIn)), close });
    }

    // ---- building ----

    private HostModal Show(string title, string body, Vector2 size, IReadOnlyList<(string label, string value)>? rows,
                           IReadOnlyList<HostButton> buttons, int escapeButton)
    {
        var root = UiFactory.CreateRect(canvas.gameObject, "Modal " + (open.Count + 1)).gameObject;
        BuildVeil(root);

        var panel = UiFactory.CreatePanel(root, "Panel", PanelStyle);
        panel.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), size, Vector2.Zero);

        string shownTitle = L(title);
        var titleText = UiFactory.CreateText(panel.gameObject, "Title", shownTitle, 50, TextAnchor.UpperCenter, UiTheme.TextLight, bold: true);
        titleText.rectTransform.SetStretch(40, 0, 40, 34);
        titleText.wrap = false;
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMinSize = 28;
        titleText.resizeTextMaxSize = 50;

        float top = 34 + 72;
        if (rows is not null && rows.Count > 0)
        {
            var list = UiFactory.CreatePanel(panel.gameObject, "Rows", UiTheme.Inset);
            float listHeight = rows.Count * RowHeight + 16;
            list.rectTransform.SetAnchored(new Vector2(0.5f, 1), new Vector2(size.X - 96, listHeight), new Vector2(0, -top), new Vector2(0.5f, 1));
            for (int i = 0; i < rows.Count; i++) AddRow(list.gameObject, i, rows[i].label, rows[i].value);
            top += listHeight + 12;
        }

        var bodyText = UiFactory.CreateText(panel.gameObject, "Body", L(body), 34, TextAnchor.MiddleCenter, UiTheme.TextLight);
        bodyText.rectTransform.SetStretch(56, ButtonSize.Y + 56, 56, top);
        bodyText.resizeTextForBestFit = true;
        bodyText.resizeTextMinSize = 20;
        bodyText.resizeTextMaxSize = 34;

        HostModal? modal = null;
        var made = new List<Button>();
        float gap = 28, width = Math.Min(ButtonSize.X, (size.X - 96 - gap * (buttons.Count - 1)) / Math.Max(1, buttons.Count));
        float rowWidth = buttons.Count * width + (buttons.Count - 1) * gap;
        for (int i = 0; i < buttons.Count; i++)
        {
            var spec = buttons[i];
            var b = UiFactory.CreateButton(panel.gameObject, "Button " + (i + 1), L(spec.Label), spec.Style, 36);
            b.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(width, ButtonSize.Y),
                new Vector2(-rowWidth / 2 + width / 2 + i * (width + gap), 44), new Vector2(0.5f, 0));
            var action = spec.OnClick;
            b.Clicked += () => Close(modal!, action);
            made.Add(b);
        }
        var escape = escapeButton >= 0 && escapeButton < buttons.Count ? buttons[escapeButton].OnClick : null;
        modal = new HostModal(root, shownTitle, made, () => Close(modal!, escape));
        open.Add(modal);
        canvas.dimBelow = VeilColor;
        StartIntercepting();
        return modal;
    }

    // on the darkened game a drop shadow would not show, and the gloss hardly does: the dialog's panel draws without them
    private static PanelStyle PanelStyle
    {
        get
        {
            var style = UiTheme.Window;
            style.shadow = Color.clear;
            style.gloss = Color.clear;
            return style;
        }
    }

    /// <summary>The veil: an invisible layer over the whole screen that takes the clicks meant for what is below.</summary>
    private static void BuildVeil(SceneObject root)
    {
        var veil = UiFactory.CreateImage(root, "Veil", Color.clear);
        veil.raycastTarget = true;
    }

    private static void AddRow(SceneObject list, int index, string label, string value)
    {
        var row = UiFactory.CreateImage(list, "Row " + (index + 1),
            index % 2 == 0 ? new Color(1, 1, 1, 0.05f) : Color.clear);
        row.raycastTarget = false;
        row.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(0, RowHeight), new Vector2(0, -8 - index * RowHeight), new Vector2(0, 1));
        row.rectTransform.anchorMax = new Vector2(1, 1);
        row.rectTransform.sizeDelta = new Vector2(-16, RowHeight);
        row.rectTransform.anchoredPosition = new Vector2(0, -8 - index * RowHeight);
        var left = UiFactory.CreateText(row.gameObject, "Label", L(label), 30, TextAnchor.MiddleLeft, UiTheme.TextLight);
        left.rectTransform.SetStretch(24, 0, 240, 0);
        left.wrap = false;
        var right = UiFactory.CreateText(row.gameObject, "Value", value, 30, TextAnchor.MiddleRight, UiTheme.GoldText, bold: true);
        right.rectTransform.SetStretch(240, 0, 24, 0);
        right.wrap = false;
    }

    /// <summary>Closes a dialog or window, then runs what its button does.</summary>
    public void Close(HostModal modal, Action? then = null)
    {
        if (!open.Remove(modal)) return;
        SceneObject.Destroy(modal.root);
        if (open.Count == 0) Lift();
        then?.Invoke();
    }

    /// <summary>Closes every dialog and window without running their buttons.</summary>
    public void CloseAll()
    {
        foreach (var m in open.ToArray()) SceneObject.Destroy(m.root);
        open.Clear();
        Lift();
    }

    // nothing open: the game is drawn as it is and its keys are its own again
    private void Lift()
    {
        canvas.dimBelow = Color.white;
        StopIntercepting();
    }

    public bool InterceptKeyDown(KeyCode key)
    {
        if (key != KeyCode.Escape || Top is not { } top) return false;
        top.escape();
        return true;
    }

    private void StartIntercepting()
    {
        // the newest dialog goes on top of every other key layer (an open drop-down list among them)
        Input.AddKeyInterceptor(this);
        intercepting = true;
    }

    private void StopIntercepting()
    {
        if (!intercepting) return;
        Input.RemoveKeyInterceptor(this);
        intercepting = false;
    }
}
