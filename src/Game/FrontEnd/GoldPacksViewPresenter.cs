namespace Tenpin;

/// <summary>The gold packs screen: a few lines on how to earn gold, the free-gold video button and Back.</summary>
public sealed class GoldPacksViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon;
    public LabelViewPresenter? Name, Text;
    public ScrollViewPresenter? ScrollView;
    public ButtonViewPresenter? AdButton, BackButton;

    public static GoldPacksViewPresenter Build(SceneObject canvas)
    {
        var view = FrontEndWidgets.Panel<GoldPacksViewPresenter>(canvas, "GoldPacks");
        var panel = view.gameObject;
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1200f, 820f), IconKind.Coin, "Gold");
        var scroll = UiFactory.CreateScrollView(panel, "ScrollView", new(1000f, 300f), 300f);
        scroll.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(1000f, 300f), new(0f, 90f));
        scroll.gameObject.AddComponent<CanvasGroup>();
        view.ScrollView = scroll.gameObject.AddComponent<ScrollViewPresenter>();
        view.Text = FrontEndWidgets.Label(panel, "Text", "Watch a short video to earn gold. Gold also comes with every game you finish.", 42,
                                          new(920f, 240f), new(0f, 90f), UiTheme.TextLight, bold: false);
        if (view.Text.GetComponent<Text>() is { } text) text.wrap = true;
        view.AdButton = FrontEndWidgets.Button(panel, "AdButton", "Watch a Video: +50 Gold", UiTheme.Go, new(760f, 140f), new(0f, -160f), 52, IconKind.Video);
        view.BackButton = FrontEndWidgets.BackButton(panel, new(0f, -330f));
        return view;
    }

    public override void Show(bool show)
    {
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
