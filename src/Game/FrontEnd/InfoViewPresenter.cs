/*
 * Builds the info panel in code and shows or hides its widgets together. Build creates the header,
 * the caption, a scroll view with four game buttons in two columns, and Back, and stores them in
 * fields. MainMenuController attaches its click handlers through those fields, and Show walks the
 * same fields, skipping any that are null.
 */
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>The info panel: a few lines about the game and a scrolling list of the maker's other games, each a button to its page.</summary>
public sealed class InfoViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name;
    public LabelViewPresenter[]? Info;
    public ScrollViewPresenter? ScrollView;
    public ButtonViewPresenter? QuenbyButton, QuenvarButton, DorritButton, TrelveButton, BackButton;

    public static InfoViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "Info");
        var view = panel.AddComponent<InfoViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1300f, 840f), IconKind.Info, "About Tenpin");
        view.Info = new[]
        {
            FrontEndWidgets.Label(panel, "Info", "More games from the makers of Tenpin:", 40, new(1100f, 70f), new(0f, 188f), UiTheme.TextMuted, bold: false),
        };
        var scroll = UiFactory.CreateScrollView(panel, "ScrollView", new(1120f, 400f), 400f);
        scroll.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(1120f, 400f), new(0f, -47f));
        scroll.gameObject.AddComponent<CanvasGroup>();
        view.ScrollView = scroll.gameObject.AddComponent<ScrollViewPresenter>();
        var content = scroll.content!.gameObject;
        // Index i ties together this caption, the object name from PromotedGames and the button
        // field assigned after the loop. MainMenuController opens a game by that same index, so
        // reordering one list alone would make a button open another game's page.
        var names = new[] { "Harbour Darts", "Sky Karts", "Putt Party", "Penalty King" };
        var buttons = new ButtonViewPresenter[4];
        for (int i = 0; i < 4; i++)
        {
            var b = FrontEndWidgets.Button(content, MainMenuController.PromotedGames[i] + "Button", names[i], UiTheme.Neutral, new(520f, 150f),
                                           new((i % 2 == 0 ? -1 : 1) * 275f, 0f), 48, IconKind.Play);
            var r = b.GetComponent<RectTransform>()!;
            // Replaces the position given to Button with one measured from the content's top
            // centre. i / 2 is the row and i % 2 the column: i = 3 gives x 275 and y -105 - 190 =
            // -295. Rows 190 apart leave 40 between the 150-high buttons.
            r.SetAnchored(new(0.5f, 1f), new(520f, 150f), new((i % 2 == 0 ? -1 : 1) * 275f, -105f - 190f * (i / 2)), FrontEndWidgets.Middle);
            buttons[i] = b;
        }
        (view.QuenbyButton, view.QuenvarButton, view.DorritButton, view.TrelveButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(0f, -375f));
        return view;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        ScrollView?.Show(show);
        QuenbyButton?.Show(show);
        QuenvarButton?.Show(show);
        DorritButton?.Show(show);
        TrelveButton?.Show(show);
        BackButton?.Show(show);
        // Info stays null until Build assigns it, so the array is checked before the loop.
        if (Info is not null)
            foreach (var line in Info) line?.Show(show);
    }
}
