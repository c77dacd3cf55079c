namespace Tenpin.Services;

/// <summary>The native calls the game needs: alerts and dialogs drawn by the host, and opening web addresses.</summary>
public static class NativeUtilities
{
    /// <summary>The social network's app, whose presence decides which of two addresses opens.</summary>
    public const string SOCIAL_APP_PACKAGE = "com.facebook.katana";

    public static void ShowAlertDialog(string title, string body) =>
        AndroidNativeHelper.AndroidCall("_ShowAlert", title, body);

    public static void ShowAlertDialog(string title, string body, string callbackClassName, string buttonCallback, string buttonCallbackParameter) =>
        AndroidNativeHelper.AndroidCall("_ShowAlertWithCallback", title, body, callbackClassName, buttonCallback, buttonCallbackParameter);

    public static void ShowCustomDialog2Button(string title, string message, string callbackClassName, string button1Text,
                                               string button1Callback, string button1CallbackParameter, string cancelButtonText) =>
        AndroidNativeHelper.AndroidCall("_ShowCustomDialog2Button", title, message, callbackClassName, button1Text,
                                        button1Callback, button1CallbackParameter, cancelButtonText);

    /// <summary>Opens a web or store page in the system browser; false (with a line in the log) when it is refused.</summary>
    public static bool OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Opens <paramref name="url"/> when the social network's app is installed, otherwise <paramref name="defaultUrl"/>.</summary>
    public static void OpenUrl(string url, string defaultUrl) =>
        UrlOpener.Open(CheckPackageAppIsPresent(SOCIAL_APP_PACKAGE) ? url : defaultUrl);

    /// <summary>Whether the host lists <paramref name="package"/> among the installed packages.</summary>
    public static bool CheckPackageAppIsPresent(string package)
    {
        var installed = AndroidNativeHelper.GetPlugin()?.GetInstalledPackages(0);
        if (installed is null) return false;
        for (int i = 0; i < installed.Count; i++)
            if (installed[i] == package) return true;
        return false;
    }

    // the cross-promotion, rating, advertising-identifier and settings links of other platforms
    public static void ShowOstrelGame(string appId) { }
    public static void RateGameInApp() { }
    public static void RateGame() { }
    public static void RequestIDFA() { }
    public static void GoToSettings() { }
}
