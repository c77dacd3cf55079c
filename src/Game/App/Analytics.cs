namespace Tenpin;

/// <summary>
/// The one entry point for usage statistics. No back end is attached: every call returns without effect,
/// before or after <see cref="Init"/>. The names and arguments are what a back end would receive.
/// </summary>
public static class Analytics
{
    public const string NUM_FRAMES = "num_frames";
    public const string NUM_PLAYERS = "num_players";

    public static void Init() { }
    public static void TrackScreen(string screenName) { }
    public static void LogEventEarnVirtualCurrency(string virtualCurrencyName, int val) { }
    public static void LogEventSpendVirtualCurrency(string itemName, string virtualCurrencyName, long val) { }
    public static void LogEventPostScore(string levelName, int score, int numFrames) { }
    public static void LogEventTutorialBegin() { }
    public static void LogEventTutorialComplete() { }
    public static void LogEventUnlockAchievement(string id) { }
    public static void LogEventCustom(string eventName) { }
    public static void LogEventCustom(string eventName, string parameterName, string parameterValue) { }
    public static void LogEventLevelStart(string levelName, int numPlayers, int numFrames) { }
    public static void LogEventLevelEnd(string levelName, int numPlayers, int numFrames) { }
    public static void LogEventLogin(string method) { }
    public static void LogEventShare(string contentType, string itemId, string method) { }
}
