/*
 * Builds the gold screen's widgets in code under a given canvas, then switches them on and off as
 * one. Build fills the view's fields and Show passes its flag to each field that is set, so a
 * widget added to Build also needs a line in Show. The buttons are exposed as fields, and nothing
 * here subscribes to their clicks.
 */
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>The gold packs screen: a few lines on how to earn gold, the free-gold video button and Back.</summary>
public sealed class GoldPacksViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name, Text;
    public ScrollViewPresenter? ScrollView;
    public ButtonViewPresenter? AdButton, BackButton;

    public static GoldPacksViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "GoldPacks");
        var view = panel.AddComponent<GoldPacksViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1200f, 820f), IconKind.Coin, "Gold");
        var scroll = UiFactory.CreateScrollView(panel, "ScrollView", new(1000f, 250f), 250f);
        scroll.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(1000f, 250f), new(0f, 50f));
        scroll.gameObject.AddComponent<CanvasGroup>();
        view.ScrollView = scroll.gameObject.AddComponent<ScrollViewPresenter>();
        // The label's parent is the panel, not the scroll content, so scrolling does not move it.
        // It shares the scroll view's centre at (0, 50), and its 920 width leaves 40 on each side.
        view.Text = FrontEndWidgets.Label(panel, "Text", "Watch a short video to earn gold. Gold also comes with every game you finish.", 42,
                                          new(920f, 220f), new(0f, 50f), UiTheme.TextLight, bold: false);
        if (view.Text.GetComponent<Text>() is { } text) text.wrap = true;
        view.AdButton = FrontEndWidgets.Button(panel, "AdButton", "Watch a Video: +50 Gold", UiTheme.Go, new(820f, 140f), new(0f, -170f), 46, IconKind.Video);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(0f, -330f));
        return view;
    }

    public override void Show(bool show)
    {
        // Sets the flag itself instead of calling base.Show, so no base show logic runs.
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Name?.Show(show);
        Text?.Show(show);
        ScrollView?.Show(show);
        AdButton?.Show(show);
        BackButton?.Show(show);
    }
}
