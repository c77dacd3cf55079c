/*
 * Builds the setup panel in code and exposes its widgets for PassAndPlayController, which wires
 * the buttons, stores the names and keeps the player and frame counts. Build fills the widget
 * fields once; Show and MakeButtonsInteractable then pass one flag on to them, skipping any that
 * are null. The view holds no game settings: SelectTenFrame only recolours the two length buttons,
 * and the controller picks which of each Add and Remove pair stays visible.
 */
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pass-and-play setup: a name field per player (players 3 and 4 added or removed by their
/// buttons), the game's length (5 or 10 frames), Play and Back.
/// </summary>
public sealed class PassAndPlayViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name;
    /// <summary>The name fields of players 1 to 4.</summary>
    public InputFieldViewPresenter?[] PlayerNames = new InputFieldViewPresenter?[4];
    public ImagesViewPresenter? Player1Icon, Player2Icon;
    public ButtonViewPresenter? AddPlayer3, AddPlayer4, RemovePlayer3, RemovePlayer4, FramesFive, FramesTen, PlayButton, BackButton;
    /// <summary>
    /// Mark reads these colours on each selection; Build replaces the initial values with the
    /// theme's.
    /// </summary>
    public Color Grey = Color.gray, White = Color.white, DisabledText = Color.gray, SelectedText = Color.white;

    /// <summary>The names players get who type none (and keep on the score sheet).</summary>
    public static readonly string[] DefaultNames = { "Player 1", "Player 2", "Player 3", "Player 4" };

    public static PassAndPlayViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "PassAndPlay");
        var view = panel.AddComponent<PassAndPlayViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1300f, 900f), IconKind.People, "Pass and Play", underBar: false);
        for (int i = 0; i < 4; i++)
        {
            // Rows step down 105 units from 190, giving 190, 85, -20 and -125. The icons and the
            // Add and Remove buttons below repeat these heights as literals, so change them
            // together.
            float y = 190f - 105f * i;
            // The length limit is the one the controller's Fit cuts stored names to.
            view.PlayerNames[i] = FrontEndWidgets.NameField(panel, "Player" + (i + 1) + "Name", DefaultNames[i], PassAndPlayController.NAME_LENGTH_MAX,
                                                            new(700f, 90f), new(0f, y));
        }
        view.Player1Icon = FrontEndWidgets.Icon(panel, "Player1Icon", IconKind.Person, 80f, new(-430f, 190f), UiTheme.GoldText);
        view.Player2Icon = FrontEndWidgets.Icon(panel, "Player2Icon", IconKind.Person, 80f, new(-430f, 85f), UiTheme.GoldText);
        // bowlers 3 and 4 carry theirs among their fields' images, so it shows exactly while they are in the game
        for (int i = 2; i < 4; i++)
        {
            // The loop above has filled all four fields, so the element is not null here.
            var icon = UiFactory.CreateIcon(view.PlayerNames[i]!.gameObject, "Icon", IconKind.Person, 80f, UiTheme.GoldText);
            // The offset is relative to the field, which sits at x 0, so these icons line up with
            // the first two at -430.
            icon.rectTransform.SetAnchored(FrontEndWidgets.Middle, new(80f, 80f), new(-430f, 0f));
        }
        // Add and Remove share one position per row, so only one of each pair should be visible at
        // a time.
        view.AddPlayer3 = FrontEndWidgets.RoundButton(panel, "AddPlayer3", UiTheme.Go, 90f, new(430f, -20f), IconKind.Plus);
        view.RemovePlayer3 = FrontEndWidgets.RoundButton(panel, "RemovePlayer3", UiTheme.Danger, 90f, new(430f, -20f), IconKind.Minus);
        view.AddPlayer4 = FrontEndWidgets.RoundButton(panel, "AddPlayer4", UiTheme.Go, 90f, new(430f, -125f), IconKind.Plus);
        view.RemovePlayer4 = FrontEndWidgets.RoundButton(panel, "RemovePlayer4", UiTheme.Danger, 90f, new(430f, -125f), IconKind.Minus);
        view.FramesFive = FrontEndWidgets.ChoiceButton(panel, "FramesFive", "5 Frames", new(360f, 110f), new(-200f, -245f), 50, out _, out _, UiTheme.Go);
        view.FramesTen = FrontEndWidgets.ChoiceButton(panel, "FramesTen", "10 Frames", new(360f, 110f), new(200f, -245f), 50, out _, out _, UiTheme.Go);
        view.White = Color.white;
        view.Grey = Color.FromBytes(70, 78, 104);
        view.SelectedText = UiTheme.TextLight;
        view.DisabledText = UiTheme.TextMuted;
        view.PlayButton = FrontEndWidgets.Button(panel, "PlayButton", "Play", UiTheme.Go, new(340f, 120f), new(220f, -385f), 56, IconKind.Play);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(-220f, -385f));
        return view;
    }

    /// <summary>
    /// Shows both buttons of each Add and Remove pair, so ShowAddP3 and ShowAddP4 must run after
    /// Show(true) to settle them. The controller counts a player as added when the Add button is
    /// hidden, so take that count only while the panel is shown.
    /// </summary>
    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        Player1Icon?.Show(show);
        Player2Icon?.Show(show);
        AddPlayer3?.Show(show);
        AddPlayer4?.Show(show);
        RemovePlayer3?.Show(show);
        RemovePlayer4?.Show(show);
        FramesFive?.Show(show);
        FramesTen?.Show(show);
        PlayButton?.Show(show);
        BackButton?.Show(show);
        foreach (var field in PlayerNames) field?.Show(show);
    }

    /// <summary>
    /// Leaves the name fields alone; the controller switches those of players 3 and 4 as they join
    /// or leave.
    /// </summary>
    public override void MakeButtonsInteractable(bool interactable)
    {
        AddPlayer3?.MakeInteractable(interactable);
        AddPlayer4?.MakeInteractable(interactable);
        RemovePlayer3?.MakeInteractable(interactable);
        RemovePlayer4?.MakeInteractable(interactable);
        FramesFive?.MakeInteractable(interactable);
        FramesTen?.MakeInteractable(interactable);
        PlayButton?.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }

    /// <summary>
    /// The cast turns a negative index into a huge number, so one comparison rejects both ends: -1
    /// becomes 4294967295, which is not below 4, and the result is null.
    /// </summary>
    private InputFieldViewPresenter? Field(int index) => (uint)index < (uint)PlayerNames.Length ? PlayerNames[index] : null;

    /// <summary>What the player typed in field <paramref name="index"/>.</summary>
    public string GetPlayerName(int index) => Field(index)?.GetInputText() ?? "";

    /// <summary>The field's placeholder: the name a player gets who types none.</summary>
    public string GetPlayerText(int index) => Field(index)?.GetDefaultText() ?? "";

    /// <summary>
    /// Writes the typed text, not the placeholder that GetPlayerText reads.
    /// </summary>
    public void SetPlayerText(int index, string text) => Field(index)?.SetInputText(text);

    /// <summary>Lights the ten-frame button when <paramref name="selected"/>, else the five-frame one.</summary>
    public void SelectTenFrame(bool selected)
    {
        // With true, ten frames is lit and five dimmed; both are marked each time so the earlier
        // choice never stays lit.
        Mark(selected ? FramesTen : FramesFive, true);
        Mark(selected ? FramesFive : FramesTen, false);
    }

    /// <summary>
    /// Text 0 and sprite 0 share the text colours, while sprite 1 takes White or Grey.
    /// </summary>
    private void Mark(ButtonViewPresenter? button, bool chosen)
    {
        if (button is null) return;
        button.SetTextColor(0, chosen ? SelectedText : DisabledText);
        button.SetSpriteColor(0, chosen ? SelectedText : DisabledText);
        button.SetSpriteColor(1, chosen ? White : Grey);
    }
}
