/*
 * Builds the panel where a single player picks the game's length, and recolours its buttons to
 * mark the choice. Build creates the widgets and colours but marks no length;
 * GameModeFramesController does that in SetButtons, which sets show3Frames and then calls one of
 * the parameterless Select methods. The view holds no chosen length of its own: the controller
 * keeps the number, handles the clicks and calls back here to move the highlight.
 */
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The single-player setup: the length of the game (3, 5 or 10 frames, the 3 only for players with a
/// few games behind them), Play and Back. The chosen length's button is lit, the others dimmed.
/// </summary>
public sealed class GameModeFramesViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name;
    public ButtonViewPresenter? FramesThree;
    public ImageViewPresenter? FramesThreeButtonFill;
    public LabelViewPresenter? FramesThreeText;
    public ButtonViewPresenter? FramesFive;
    public ImageViewPresenter? FramesFiveButtonFill;
    public LabelViewPresenter? FramesFiveText;
    public ButtonViewPresenter? FramesTen;
    public ImageViewPresenter? FramesTenButtonFill;
    public LabelViewPresenter? FramesTenText;
    public ButtonViewPresenter? PlayButton, BackButton;
    /// <summary>
    /// These initial colours last only until Build replaces them with the theme's.
    /// </summary>
    public Color SelectedButton = Color.white, DisabledButton = Color.gray, DisabledText = Color.gray, SelectedText = Color.white;
    /// <summary>Whether the 3-frame game is offered.</summary>
    public bool show3Frames;

    public static GameModeFramesViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "GameModeFrames");
        var view = panel.AddComponent<GameModeFramesViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1200f, 820f), IconKind.Person, "Single Player", underBar: false);
        // the question shows and hides with the window it is written on
        FrontEndWidgets.Label(view.Backing.gameObject, "Question", "How many frames?", 46, new(900f, 70f), new(0f, 180f - FrontEndWidgets.WindowY), UiTheme.TextMuted, bold: false);
        // The fill and text handed back through the out parameters are kept because Mark recolours
        // them later. Five and ten stand side by side: 440 wide with centres 480 apart, which
        // leaves a gap of 40.
        view.FramesFive = FrontEndWidgets.ChoiceButton(panel, "FramesFive", "5 Frames", new(440f, 170f), new(-240f, 40f), 64, out var five, out var fiveText);
        view.FramesTen = FrontEndWidgets.ChoiceButton(panel, "FramesTen", "10 Frames", new(440f, 170f), new(240f, 40f), 64, out var ten, out var tenText);
        view.FramesThree = FrontEndWidgets.ChoiceButton(panel, "FramesThree", "3 Frames", new(440f, 120f), new(0f, -140f), 52, out var three, out var threeText);
        (view.FramesFiveButtonFill, view.FramesFiveText) = (five, fiveText);
        (view.FramesTenButtonFill, view.FramesTenText) = (ten, tenText);
        (view.FramesThreeButtonFill, view.FramesThreeText) = (three, threeText);
        view.SelectedButton = Color.FromBytes(70, 190, 88);
        view.DisabledButton = Color.FromBytes(44, 54, 92);
        view.SelectedText = UiTheme.TextLight;
        view.DisabledText = UiTheme.TextMuted;
        view.PlayButton = FrontEndWidgets.Button(panel, "PlayButton", "Play", UiTheme.Go, new(380f, 130f), new(220f, -330f), 60, IconKind.Play);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(-220f, -330f));
        return view;
    }

    public override void Show(bool show)
    {
        // Set here because this override does not call the base Show.
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        FramesFive?.Show(show);
        FramesTen?.Show(show);
        PlayButton?.Show(show);
        BackButton?.Show(show);
        // show3Frames is read only at this point, so it must be set before the screen is shown; a
        // later change waits for the next Show.
        FramesThree?.Show(show && show3Frames);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        // The 3-frame button is switched with the rest even while it is hidden.
        FramesThree?.MakeInteractable(interactable);
        FramesFive?.MakeInteractable(interactable);
        FramesTen?.MakeInteractable(interactable);
        PlayButton?.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }

    /// <summary>
    /// The parameterless overloads keep the choice exclusive by dimming the other two lengths
    /// before lighting their own.
    /// </summary>
    public void SelectThreeFrame()
    {
        SelectTenFrame(false);
        SelectFiveFrame(false);
        SelectThreeFrame(true);
    }

    public void SelectFiveFrame()
    {
        SelectThreeFrame(false);
        SelectTenFrame(false);
        SelectFiveFrame(true);
    }

    public void SelectTenFrame()
    {
        SelectThreeFrame(false);
        SelectFiveFrame(false);
        SelectTenFrame(true);
    }

    /// <summary>
    /// The bool overloads touch a single button, so calling one with true alone can leave two
    /// lengths lit.
    /// </summary>
    public void SelectThreeFrame(bool selected) => Mark(FramesThreeButtonFill, FramesThreeText, selected);
    public void SelectFiveFrame(bool selected) => Mark(FramesFiveButtonFill, FramesFiveText, selected);
    public void SelectTenFrame(bool selected) => Mark(FramesTenButtonFill, FramesTenText, selected);

    /// <summary>
    /// Colours are read at the time of the call, so changing a colour field shows only after the
    /// next Select call. A missing fill or text is skipped.
    /// </summary>
    private void Mark(ImageViewPresenter? fill, LabelViewPresenter? text, bool selected)
    {
        fill?.SetColor(selected ? SelectedButton : DisabledButton);
        text?.SetColor(selected ? SelectedText : DisabledText);
    }
}
