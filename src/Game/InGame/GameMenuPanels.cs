using System.Numerics;

namespace Tenpin;

/// <summary>
/// Builds the in-game menu's panels under the game assets root, on "UI/Canvas - Overlay": the pause menu,
/// the score tally, the two game-over screens, the three confirmations and the commercial-break offer,
/// each a titled window that slides in over the game.
/// </summary>
public static class GameMenuPanels
{
    public static void Build(SceneObject root)
    {
        var canvas = GameHudBuilder.OverlayCanvas(root);
        Panel<GamePausedViewPresenter>(canvas, "GamePaused", "Paused", (p, b, l) => (p.Backing, p.Name) = (b, l));
        Panel<ScoreTallyViewPresenter>(canvas, "ScoreTally", "Final Scores", (p, b, l) => (p.Backing, p.ScoreText) = (b, l));
        Panel<GameOverViewPresenter>(canvas, "GameOver", "Game Over", (p, b, l) => (p.Backing, p.Name) = (b, l));
        Panel<GameOverMultiplayerViewPresenter>(canvas, "GameOverMulti", "Winners", (p, b, l) => (p.Backing, p.Name) = (b, l));
        Panel<ConfirmationViewPresenter>(canvas, "Confirmation", "Visit the Shop?", (p, b, l) => (p.Backing, p.Title) = (b, l));
        Panel<ConfirmationViewPresenter>(canvas, "ConfirmRestart", "Restart the Game?", (p, b, l) => (p.Backing, p.Title) = (b, l));
        Panel<ConfirmationViewPresenter>(canvas, "ConfirmMainMenu", "Back to the Main Menu?", (p, b, l) => (p.Backing, p.Title) = (b, l));
        Panel<CommercialBreakViewPresenter>(canvas, "CommercialBreak", "Commercial Break", (p, b, l) => (p.Backing, p.Info) = (b, l));
    }

    /// <summary>A panel "Panel_<paramref name="name"/>": a window with a title under one canvas group, and its presenter.</summary>
    private static T Panel<T>(SceneObject canvas, string name, string titleKey, Action<T, ImagesViewPresenter, LabelViewPresenter> assign)
        where T : AnimatedViewPresenter, new()
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_" + name).gameObject;
        var backing = ScreenCanvas.Panel(panel, "Backing").gameObject;
        backing.AddComponent<CanvasGroup>();
        var window = UiFactory.CreatePanel(backing, "Window", UiTheme.Window);
        window.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(1100f, 640f), Vector2.Zero);
        var title = UiFactory.CreateText(window.gameObject, "Title", titleKey, 72, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        title.rectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(1000f, 220f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        title.shadowColor = UiTheme.TextShadow;
        title.shadowOffset = new Vector2(0f, -3f);
        var label = title.gameObject.AddComponent<LabelViewPresenter>();
        var backingPresenter = backing.AddComponent<ImagesViewPresenter>();

        var presenter = panel.AddComponent<T>();
        assign(presenter, backingPresenter, label);
        return presenter;
    }
}
