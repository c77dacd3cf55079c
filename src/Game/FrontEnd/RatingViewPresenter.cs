using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>The panel that asks the player to rate the game: the game's icon, stars, a few lines, Rate and Close.</summary>
public sealed class RatingViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Icon, Stars;
    public LabelViewPresenter? Name;
    public LabelViewPresenter[]? Info;
    public ButtonViewPresenter? RateButton, CloseButton;

    public const int STAR_COUNT = 5;

    private static Sprite? gameIcon;
    private static readonly object gameIconGate = new();

    /// <summary>The game's icon as a picture for the panel (painted once per process).</summary>
    private static Sprite GameIconSprite()
    {
        lock (gameIconGate) return gameIcon ??= GameIcon.Paint(128).ToSprite("game icon");
    }

    public static RatingViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "Rating");
        var view = panel.AddComponent<RatingViewPresenter>();
        (view.Backing, view.Icon, view.Name) = FrontEndWidgets.Header(panel, new(1100f, 760f), IconKind.Star, "Enjoying Tenpin?");
        // the game's own icon in the corner, and the five stars of a rating in a row under the title
        FrontEndWidgets.SetIconPicture(view.Icon, GameIconSprite());
        view.Stars = FrontEndWidgets.IconRow(panel, "Stars", IconKind.Star, STAR_COUNT, 120f, 24f, new(0f, 90f), UiTheme.GoldText);
        view.Info = new[]
        {
            FrontEndWidgets.Label(panel, "Info", "Please take a moment to rate the game. Thank you for playing!", 42, new(900f, 160f), new(0f, -80f), UiTheme.TextMuted, bold: false),
        };
        view.RateButton = FrontEndWidgets.Button(panel, "RateButton", "Rate", UiTheme.Go, new(360f, 130f), new(200f, -300f), 56, IconKind.Star);
        view.CloseButton = FrontEndWidgets.Button(panel, "CloseButton", "Close", UiTheme.Danger, new(360f, 130f), new(-200f, -300f), 56, IconKind.Cross);
        return view;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Stars?.Show(show);
        Name?.Show(show);
        RateButton?.Show(show);
        CloseButton?.Show(show);
        if (Info is not null)
            foreach (var line in Info) line?.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        RateButton?.MakeInteractable(interactable);
        CloseButton?.MakeInteractable(interactable);
    }
}
