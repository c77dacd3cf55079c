using System.Numerics;
using Tenpin.InGame;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// Builds the front end's dialogs on its canvas ("FE/UI/Canvas"): the first run's welcome and training
/// offer, the two cloud-backup prompts and the leaderboard information panel, in the in-game menu's look.
/// </summary>
public static class FrontEndDialogPanels
{
    /// <summary>The welcome, the training offer and the two backup prompts.</summary>
    public static void BuildDialogs(SceneObject canvas)
    {
        VeilTheBar(BuildWelcome(canvas));
        VeilTheBar(BuildTraining(canvas));
        VeilTheBar(GameMenuPanels.BuildDialog(canvas, "AndroidBackup", "Cloud Backup", "Sign in to keep a copy of your progress in the cloud.", IconKind.ArrowUp, "Sign in").Backing);
        VeilTheBar(GameMenuPanels.BuildDialog(canvas, "IOSBackup", "Cloud Backup", "Sign in to keep a copy of your progress in the cloud.", IconKind.ArrowUp, "Sign in").Backing);
    }

    /// <summary>The leaderboard information panel opened from the gear screens.</summary>
    public static void BuildLeaderboard(SceneObject canvas) => VeilTheBar(GameMenuPanels.BuildLeaderboard(canvas, "Panel_Leaderboard", inGame: false).Backing);

    /// <summary>A dialog's veil lies over the gold bar too, as over everything else of the front end.</summary>
    private static void VeilTheBar(ImagesViewPresenter? backing) => backing?.gameObject.FindChild("Veil")?.AddComponent<VeilOverBar>();

    /// <summary>Where a dialog's window stands: its top just below the gold bar.</summary>
    private static Vector2 DialogCentre(float height) => new(0f, MathF.Min(-20f, FrontEndWidgets.TopBelowBar - height * 0.5f));

    private static ImagesViewPresenter BuildWelcome(SceneObject canvas)
    {
        var panel = GameMenuPanels.Root(canvas, "Panel_Welcome");
        var size = new Vector2(1100f, 800f);
        var at = DialogCentre(size.Y);
        var backing = GameMenuPanels.Backing(panel, size, at);
        var icon = GameMenuPanels.Icon(panel, "Icon", IconKind.Star, 130f, at + new Vector2(0f, 275f), GameMenuPanels.GoldCoin)
            .gameObject.AddComponent<ImagesViewPresenter>();
        // the badge: a red disc whose number is its label, so both show and hide together
        var badge = GameMenuPanels.Icon(panel, "NumNotifs", IconKind.Circle, 70f, at + new Vector2(64f, 328f), Color.FromBytes(230, 40, 46));
        var number = UiFactory.CreateText(badge.gameObject, "Text", "", 44, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        number.rectTransform.SetStretch();
        var numNotifs = badge.gameObject.AddComponent<LabelViewPresenter>();
        numNotifs.DoNotLocalize();
        var title = GameMenuPanels.Label(panel, "Title", "Welcome!", at + new Vector2(0f, 155f), new Vector2(900f, 110f), 80);
        var info = GameMenuPanels.Label(panel, "Info", "Welcome to Tenpin! Please read and agree to our licence agreement and privacy policy to play.",
            at + new Vector2(0f, 10f), new Vector2(940f, 170f), 42, UiTheme.TextMuted, false);
        var eula = GameMenuPanels.Button(panel, "EULAButton", "Licence Agreement", UiTheme.Neutral, at + new Vector2(-230f, -140f), new Vector2(420f, 86f), 34);
        var privacy = GameMenuPanels.Button(panel, "PrivacyButton", "Privacy Policy", UiTheme.Neutral, at + new Vector2(230f, -140f), new Vector2(420f, 86f), 34);
        var agree = GameMenuPanels.Button(panel, "AgreeButton", "Agree", UiTheme.Go, at + new Vector2(0f, -275f), new Vector2(420f, 116f), 50, IconKind.Check);
        var p = panel.AddComponent<WelcomeViewPresenter>();
        p.Backing = backing;
        p.Icon = icon;
        p.Title = title;
        p.NumNotifs = numNotifs;
        p.Info = info;
        p.EULAButton = eula;
        p.PrivacyButton = privacy;
        p.AgreeButton = agree;
        return backing;
    }

    private static ImagesViewPresenter BuildTraining(SceneObject canvas)
    {
        var panel = GameMenuPanels.Root(canvas, "Panel_Training");
        var size = new Vector2(1040f, 700f);
        var at = DialogCentre(size.Y);
        var backing = GameMenuPanels.Backing(panel, size, at);
        var icon = GameMenuPanels.Icon(panel, "Icon", IconKind.Play, 130f, at + new Vector2(0f, 235f), UiTheme.CheckGreen)
            .gameObject.AddComponent<ImagesViewPresenter>();
        var title = GameMenuPanels.Label(panel, "Title", "Training", at + new Vector2(0f, 115f), new Vector2(900f, 110f), 80);
        var info = GameMenuPanels.Label(panel, "Info", "New to the lanes? A short training shows you how to throw and spin the ball.",
            at + new Vector2(0f, -20f), new Vector2(900f, 150f), 42, UiTheme.TextMuted, false);
        var skip = GameMenuPanels.Button(panel, "SkipButton", "Skip", UiTheme.Danger, at + new Vector2(-230f, -220f), new Vector2(380f, 112f), 46);
        var start = GameMenuPanels.Button(panel, "StartButton", "Start", UiTheme.Go, at + new Vector2(230f, -220f), new Vector2(380f, 112f), 46, IconKind.Play);
        var p = panel.AddComponent<TrainingViewPresenter>();
        p.Backing = backing;
        p.Icon = icon;
        p.Title = title;
        p.Info = info;
        p.SkipButton = skip;
        p.StartButton = start;
        return backing;
    }
}
