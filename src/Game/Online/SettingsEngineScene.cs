/*
 * Builds the publisher's screen in code when the scene registered under its name is built. Build
 * lays out the backing, the form panel and the status button, adds a SettingsEngine to the root
 * and hands it the controls through its public fields. That component does the work from then on:
 * its Start wires the clicks, hides the status button and asks for the versions, so the fields
 * must be filled before Start runs.
 */
using System.Numerics;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.Online;

/// <summary>
/// The scene "SettingsEngine" of the publisher's screen: one panel with the platform, game and version
/// drop-downs, the test message, the Update button, and the status button that shows the server's reply
/// over the panel until it is clicked.
/// </summary>
public static class SettingsEngineScene
{
    public const string SCENE_NAME = "SettingsEngine";
    /// <summary>
    /// SetVariables copies the chosen caption straight into the upload directory, as in
    /// "ios/tenpin/VERSION/", so these texts are path parts as well as labels.
    /// </summary>
    public static readonly string[] Platforms = { "ios", "android" };
    public static readonly Vector2 PanelSize = new(1100, 820);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = new SceneObject(SCENE_NAME);
        var canvas = ScreenCanvas.Create("Canvas", root, ScreenCanvas.SCENE_ORDER);
        var c = canvas.gameObject;

        var backing = UiFactory.CreateImage(c, "Backing", Color.white,
            ScreenCanvas.Gradient(Color.FromBytes(30, 40, 76), Color.FromBytes(10, 12, 26), "PublisherBacking"));
        backing.raycastTarget = false;

        var panel = UiFactory.CreatePanel(c, "Panel", UiTheme.Window);
        panel.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), PanelSize, Vector2.Zero);
        var p = panel.gameObject;
        var title = UiFactory.CreateText(p, "Title", "Online settings", 54, TextAnchor.UpperCenter, UiTheme.TextLight, bold: true);
        title.rectTransform.SetStretch(40, 0, 40, 40);
        title.shadowColor = UiTheme.TextShadow;

        var engine = root.AddComponent<SettingsEngine>();
        engine._platform = Row(p, 0, "Platform", parent => UiFactory.CreateDropdown(parent, "Dropdown_Platform", Platforms, 32));
        // Same setting and fallback as SettingsEngine.Awake, so the game offered here matches the
        // one whose versions are listed.
        var folder = GameConfig.GetString(SettingsDownload.FOLDER_SETTING) ?? SettingsDownload.DEFAULT_FOLDER;
        engine._gameName = Row(p, 1, "Game", parent => UiFactory.CreateDropdown(parent, "Dropdown_Game", new[] { folder }, 32));
        // Starts without options; GetDirectory adds the server's folder names when its answer
        // comes.
        engine._version = Row(p, 2, "Version", parent => UiFactory.CreateDropdown(parent, "Dropdown_Version", null, 32));
        engine._messageTest = Row(p, 3, "Message", parent => UiFactory.CreateInputField(parent, "InputField_Message", "Test message", 32));

        engine.UpdateButton = UiFactory.CreateButton(p, "UpdateButton", "Update", UiTheme.Go, 38);
        engine.UpdateButton.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(360, 104), new Vector2(0, 48), new Vector2(0.5f, 0));

        // the status: a panel-sized button over everything, its text the server's reply
        var status = UiFactory.CreatePanel(c, "CloseButton", UiTheme.Window);
        status.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(980, 460), Vector2.Zero);
        var closeButton = status.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = status;
        closeButton.colors = UiTheme.ButtonColors;
        // Must stay below the status button's object: ShowButton and ShowStatus find this text
        // with GetComponentInChildren.
        var reply = UiFactory.CreateText(status.gameObject, "Text", "", 36, TextAnchor.MiddleCenter, UiTheme.TextLight);
        reply.rectTransform.SetStretch(48, 40, 48, 40);
        reply.resizeTextForBestFit = true;
        reply.resizeTextMinSize = 18;
        reply.resizeTextMaxSize = 36;
        // The reply is shown as it came, so any markup in it appears as plain characters.
        reply.supportRichText = false;
        engine.CloseButton = closeButton;
    }

    private static T Row<T>(SceneObject panel, int index, string label, Func<SceneObject, T> control) where T : Component
    {
        // Rows step down 120 from the panel's top edge: index 0 is centred at -170, index 3 at
        // -530. The label spans x 60 to 360 and the control 400 to 1020, inside the panel's width
        // of 1100.
        float y = -170 - index * 120;
        var name = UiFactory.CreateText(panel, "Label_" + label, label, 36, TextAnchor.MiddleRight, UiTheme.TextMuted, bold: true);
        name.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(300, 80), new Vector2(60, y), new Vector2(0, 0.5f));
        var made = control(panel);
        made.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(620, 80), new Vector2(400, y), new Vector2(0, 0.5f));
        return made;
    }
}
