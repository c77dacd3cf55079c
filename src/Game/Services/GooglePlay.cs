using System.Text;
using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.InGame;
using Tenpin.Progress;

namespace Tenpin.Services;

/// <summary>
/// The game's wrapper around the game services (on this host <see cref="LocalGameServices"/>): signs the
/// player in, silently at start and interactively on request; keeps the save document's cloud copy in
/// the saved game "snapshotTemp" and applies it after every sign-in; posts leaderboard scores; opens the
/// service's leaderboard and achievement screens and the game's own game-services window; and builds the
/// store links of the in-house ads. Apart from signing in, the window and the links, nothing happens for
/// a player who is not signed in. Every answer of the service arrives on the main thread.
/// </summary>
public static class GooglePlay
{
    /// <summary>The one saved game that holds the cloud copy.</summary>
    public const string currentSaveName = "snapshotTemp";
    /// <summary>Preference set to 1 after every successful sign-in.</summary>
    public const string CLOUD_BACKUP = "CloudBackup";

    public const string SIGN_IN_FAILED_TITLE = "Google Play Game Services";
    public const string SIGN_IN_FAILED_TEXT =
        "There was a problem logging into Google Play Game Services.  Please check your internet connection and try again later.";

    private static LocalGameServices Service => LocalGameServices.instance;

    public static void SignIn(bool silent)
    {
        if (silent) Service.Authenticate(true, ProcessAuthentication);
        else Service.Authenticate(false, ProcessManualAuthentication);
    }

    /// <summary>The silent sign-in's answer: the cloud copy is read back; a failure shows nothing.</summary>
    public static void ProcessAuthentication(GameServicesStatus status)
    {
        if (status != GameServicesStatus.Success) return;
        LoadFromCloud();
        PlayerPrefs.SetInt(CLOUD_BACKUP, 1);
    }

    /// <summary>
    /// The interactive sign-in's answer. A failure shows the alert and nothing else; a success reads the
    /// cloud copy back, opens the game-services window unless the front end shows the cloud-backup offer
    /// or the settings, and posts the finished game's scores when the game-over view is showing.
    /// </summary>
    public static void ProcessManualAuthentication(GameServicesStatus status)
    {
        if (status != GameServicesStatus.Success)
        {
            NativeUtilities.ShowAlertDialog(SIGN_IN_FAILED_TITLE, SIGN_IN_FAILED_TEXT);
            return;
        }
        LoadFromCloud();
        if (FEController.instance is { } fe) // optional
        {
            var view = fe.CurrentView();
            var backup = ConfirmationController.instance?._androidBackupViewPresenter; // optional
            var settings = SettingsController.instance?._settingsViewPresenter; // optional
            bool offerOrSettings = view is not null && ((backup is not null && ReferenceEquals(view, backup)) || (settings is not null && ReferenceEquals(view, settings)));
            if (!offerOrSettings) ShowWindow();
        }
        if (GameMenuController.instance is { } menu && menu.CurrentView() is { } shown && ReferenceEquals(shown, menu.GetGameOverView())) // optional
            menu.PostLeaderboardScores();
        PlayerPrefs.SetInt(CLOUD_BACKUP, 1);
    }

    public static bool IsSignedIn() => Service.IsAuthenticated;

    /// <summary>Reads the cloud copy and hands it to the application root, which applies a copy that is not empty.</summary>
    public static void LoadFromCloud()
    {
        if (!IsSignedIn()) return;
        Service.OpenSavedGame(currentSaveName, OnSavedGameOpened);
    }

    public static void OnSavedGameOpened(GameServicesStatus status, SavedGameMetadata? game)
    {
        if (status != GameServicesStatus.Success || game is null) return;
        Service.ReadSavedGame(game, OnSavedGameDataRead);
    }

    public static void OnSavedGameDataRead(GameServicesStatus status, byte[]? data)
    {
        if (status != GameServicesStatus.Success || data is null) return;
        GameEngine.instance?.LoadCloudData(Encoding.UTF8.GetString(data)); // optional
    }

    /// <summary>Replaces the cloud copy with the save document just written.</summary>
    public static void SaveToCloud()
    {
        if (!IsSignedIn()) return;
        Service.OpenSavedGame(currentSaveName, OnSavedGameOpenedToSave);
    }

    public static void OnSavedGameOpenedToSave(GameServicesStatus status, SavedGameMetadata? game)
    {
        if (status != GameServicesStatus.Success || game is null) return;
        var bytes = Encoding.UTF8.GetBytes(SaveLoad.GetEncryptedData());
        Service.CommitSavedGame(game, bytes, OnSavedGameDataWritten);
    }

    public static void OnSavedGameDataWritten(GameServicesStatus status, SavedGameMetadata? game) { }

    /// <summary>Asks the host for the game's game-services window: the signed-in one or the signed-out one.</summary>
    public static void ShowWindow() =>
        AndroidNativeHelper.AndroidCall(IsSignedIn() ? "_GooglePlayShowLoggedInWindow" : "_GooglePlayShowLoggedOutWindow");

    public static void ShowAchievements()
    {
        if (IsSignedIn()) Service.ShowAchievements();
    }

    public static void UnlockAchievement(string id)
    {
        if (!IsSignedIn()) return;
        Service.ReportProgress(id, 100, ok => { if (ok) Analytics.LogEventUnlockAchievement(id); });
    }

    public static void ShowLeaderboards()
    {
        if (IsSignedIn()) Service.ShowAllLeaderboards();
    }

    public static void ShowLeaderboard(string id)
    {
        if (IsSignedIn()) Service.ShowLeaderboard(id);
    }

    /// <summary>Posts a score; the result is not looked at.</summary>
    public static void PostScore(int score, string leaderboardId)
    {
        if (IsSignedIn()) Service.ReportScore(leaderboardId, score, null);
    }

    public static void ShowSnapshots() { }

    /// <summary>
    /// The store link of an app with its referrer: "market://details?id=" + the app id + "&amp;referrer=" + the
    /// percent-encoded "utm_source=…&amp;utm_medium=…&amp;utm_content=…&amp;utm_campaign=…".
    /// </summary>
    public static string GetLink(string bundleId, string source, string medium, string content, string campaign) =>
        "market://details?id=" + bundleId + "&referrer=" +
        Uri.EscapeDataString("utm_source=" + source + "&utm_medium=" + medium + "&utm_content=" + content + "&utm_campaign=" + campaign);
}
