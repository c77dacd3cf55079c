/*
 * Connects the buttons of four front-end panels to handlers that move the front end from view to
 * view. The constructor looks up its collaborators, finds and hides the panels, hooks their
 * buttons and, while no first-boot key is saved, opens two of them. After that, control arrives
 * through Clicked events: each handler first asks Acts whether the sender's panel is the current
 * view, then plays a sound, saves a preference, changes the view or opens a page. Teardown undoes
 * the hooks and the registration when the controller is dropped.
 */
using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The front end's first-run dialogs and the cloud-backup prompts. On the very first run the training
/// offer and, over it, the welcome open over the main menu; answering the offer writes "FirstBoot" and
/// neither opens again. The backup prompts are wired but nothing opens them.
/// </summary>
public sealed class ConfirmationController
{
    public const string PANEL_PATH = "FE/UI/Canvas/Panel_";
    /// <summary>The configuration member with the publisher site's address, whose "/EULA/" and "/privacy/" pages the welcome links.</summary>
    public const string PUBLISHER_SITE_SETTING = "PublisherSiteAddress";

    public static ConfirmationController? instance => Instances<ConfirmationController>.Get();

    /// <summary>
    /// Each panel field is null when the scene lacks that panel, and the code then skips its wiring
    /// and its opening.
    /// </summary>
    public WelcomeViewPresenter? _welcomeViewPresenter;
    public TrainingViewPresenter? _trainingViewPresenter;
    public ConfirmationViewPresenter? _androidBackupViewPresenter;
    public ConfirmationViewPresenter? _iosBackupViewPresenter;

    private readonly SFXManager _sfx;
    private readonly LoadManager _loader;
    private readonly FEController _fe;
    private readonly CurrencyBarController _currencyBar;

    public ConfirmationController()
    {
        // The sound, loading, front-end and currency-bar controllers are taken here once, so they
        // have to be registered before this one is constructed.
        _sfx = Instances<SFXManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        Instances<ConfirmationController>.Set(this);
        _welcomeViewPresenter = Panel<WelcomeViewPresenter>("Welcome");
        _trainingViewPresenter = Panel<TrainingViewPresenter>("Training");
        _androidBackupViewPresenter = Panel<ConfirmationViewPresenter>("AndroidBackup");
        _iosBackupViewPresenter = Panel<ConfirmationViewPresenter>("IOSBackup");
        Wire(true);

        // Only the key's presence counts, not its value. Agreeing to the welcome does not write
        // it, so a player who quits before answering the training offer gets both dialogs again.
        if (!PlayerPrefs.HasKey(Constants.FIRST_BOOT))
        {
            // The order matters: the offer is opened first so that the welcome lies over it, and
            // stepping back from the welcome uncovers the offer.
            if (_trainingViewPresenter is { } training) _fe.GetNextView(training);
            _welcomeViewPresenter?.NumNotifs?.SetText("1");
            if (_welcomeViewPresenter is { } welcome) _fe.GetNextView(welcome);
        }
    }

    /// <summary>
    /// Finds a panel by its scene path and hides it, so that it stays out of sight until a view
    /// change opens it. Returns null if the object or its component is missing.
    /// </summary>
    private static T? Panel<T>(string name) where T : ViewPresenter
    {
        var panel = SceneObject.Find(PANEL_PATH + name)?.GetComponent<T>();
        panel?.Show(false);
        return panel;
    }

    /// <summary>
    /// Hooks or unhooks the handlers with one list for both directions, so a button added here is
    /// also released by Teardown.
    /// </summary>
    private void Wire(bool on)
    {
        static void Hook(ButtonViewPresenter? button, EventHandler handler, bool on)
        {
            if (button is null) return;
            // Removing first makes a repeated Wire(true) harmless: a handler is never attached
            // twice, and removing one that is not attached does nothing.
            button.Clicked -= handler;
            if (on) button.Clicked += handler;
        }
        if (_welcomeViewPresenter is { } welcome)
        {
            Hook(welcome.EULAButton, LinkEULA, on);
            Hook(welcome.PrivacyButton, LinkPrivacy, on);
            Hook(welcome.AgreeButton, Back, on);
        }
        if (_trainingViewPresenter is { } training)
        {
            Hook(training.StartButton, Tutorial, on);
            Hook(training.SkipButton, TutorialDecline, on);
        }
        foreach (var backup in new[] { _androidBackupViewPresenter, _iosBackupViewPresenter })
        {
            if (backup is null) continue;
            Hook(backup.ConfirmButton, CloudBackup, on);
            Hook(backup.BackButton, CloudDecline, on);
        }
    }

    /// <summary>Unhooks the ten button handlers.</summary>
    public void Teardown()
    {
        // The buttons' events hold references to this controller, so without this a dropped
        // controller would still answer clicks.
        Wire(false);
        Instances<ConfirmationController>.Clear(this);
    }

    public WelcomeViewPresenter? GetWelcomeView() => _welcomeViewPresenter;
    public TrainingViewPresenter? GetTrainingView() => _trainingViewPresenter;
    public ConfirmationViewPresenter? GetAndroidBackupView() => _androidBackupViewPresenter;
    public ConfirmationViewPresenter? GetIOSBackupView() => _iosBackupViewPresenter;

    /// <summary>A button acts only while its panel is the front end's view on top (a double click acts once).</summary>
    private bool OnTop(ViewPresenter? panel) => panel is not null && ReferenceEquals(_fe.CurrentView(), panel);

    /// <summary>
    /// Maps a button to the panel that owns it, or null for an unknown sender. Acts deals with a
    /// null sender beforehand; here null would match a button field that is itself null.
    /// </summary>
    private ViewPresenter? PanelOf(object? sender)
    {
        if (_welcomeViewPresenter is { } w && (ReferenceEquals(sender, w.AgreeButton) || ReferenceEquals(sender, w.EULAButton) || ReferenceEquals(sender, w.PrivacyButton))) return w;
        if (_trainingViewPresenter is { } t && (ReferenceEquals(sender, t.StartButton) || ReferenceEquals(sender, t.SkipButton))) return t;
        foreach (var b in new[] { _androidBackupViewPresenter, _iosBackupViewPresenter })
            if (b is not null && (ReferenceEquals(sender, b.ConfirmButton) || ReferenceEquals(sender, b.BackButton))) return b;
        return null;
    }

    /// <summary>
    /// A null sender marks a call from code, which skips the check. A click counts only if its
    /// panel is on top: once Agree has uncovered the training offer, a second Agree click still
    /// maps to the welcome and is dropped. An unknown sender maps to no panel and is dropped too.
    /// </summary>
    private bool Acts(object? sender) => sender is null || OnTop(PanelOf(sender));

    /// <summary>Agree on the welcome: the training offer shows.</summary>
    public void Back(object? sender, EventArgs e)
    {
        if (!Acts(sender)) return;
        _sfx.Menu_ReturnStandard();
        _fe.GetPreviousView();
    }

    /// <summary>Start: the tutorial, with the currency bar hidden.</summary>
    public void Tutorial(object? sender, EventArgs e)
    {
        if (!Acts(sender)) return;
        _sfx.Menu_SelectStandard();
        // Saved before the scene change, so the offer counts as answered even if the tutorial is
        // left early.
        PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
        _fe.GetPreviousView();
        _currencyBar.ShowCurrencyBar(false);
        _loader.LoadTutorial();
    }

    /// <summary>Skip: the main menu.</summary>
    public void TutorialDecline(object? sender, EventArgs e)
    {
        if (!Acts(sender)) return;
        PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
        // The click was already checked above, so null lets Back run without a second check; Back
        // also plays the return sound.
        Back(null, e);
    }

    public void LinkEULA(object? sender, EventArgs e)
    {
        if (Acts(sender)) OpenPublisherPage("/EULA/");
    }

    public void LinkPrivacy(object? sender, EventArgs e)
    {
        if (Acts(sender)) OpenPublisherPage("/privacy/");
    }

    private static void OpenPublisherPage(string path)
    {
        // Spaces go first so that a slash before them can be trimmed as well; the paths bring
        // their own leading slash, so the joined address has just one. A setting that is missing,
        // blank or only slashes ends up null or empty and opens nothing.
        var site = GameConfig.GetString(PUBLISHER_SITE_SETTING)?.Trim().TrimEnd('/');
        if (string.IsNullOrEmpty(site))
        {
            Log.Info("No publisher site is configured (" + PUBLISHER_SITE_SETTING + "); the page " + path + " was not opened.");
            return;
        }
        UrlOpener.Open(site + path);
    }

    public void CloudBackup(object? sender, EventArgs e)
    {
        if (!Acts(sender)) return;
        _sfx.Menu_SelectStandard();
        // A signed-in player just leaves the prompt. Otherwise the sign-in window is requested and
        // the prompt stays the current view, so Confirm can be pressed again afterwards.
        if (global::Tenpin.Services.GooglePlay.IsSignedIn()) _fe.GetPreviousView();
        else global::Tenpin.Services.GooglePlay.ShowWindow();
    }

    public void CloudDecline(object? sender, EventArgs e)
    {
        if (!Acts(sender)) return;
        // Closes the prompt through Back, with null because the sender was checked above, and then
        // stores 0 as the backup choice.
        Back(null, e);
        PlayerPrefs.SetInt(Constants.CLOUD_BACKUP, 0);
    }
}
