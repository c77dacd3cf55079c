namespace Tenpin.Services;

/// <summary>
/// The one entry point for usage statistics. No back end is attached: every call returns without effect,
/// before or after <see cref="Init"/>. The names and arguments are what a back end would receive.
/// </summary>
public static class Analytics
{
    public const string NUM_FRAMES = "num_frames";
    public const string NUM_PLAYERS = "num_players";

    /// <summary>
    /// Hears each report of the current runtime as (operation, name): tests set it to see what a back end
    /// would receive. Nothing listens in a real run.
    /// </summary>
    public static Action<string, string>? listener
    {
        get => Instances<Listener>.Get()?.hear;
        set
        {
            if (Instances<Listener>.Get() is { } old) Instances<Listener>.Clear(old);
            if (value is not null) Instances<Listener>.Set(new Listener(value));
        }
    }

    private sealed record Listener(Action<string, string> hear);

    public static void Init() { }
    public static void TrackScreen(string screenName) => listener?.Invoke(nameof(TrackScreen), screenName);
    public static void LogEventEarnVirtualCurrency(string virtualCurrencyName, int val) { }
    public static void LogEventSpendVirtualCurrency(string itemName, string virtualCurrencyName, long val) =>
        listener?.Invoke(nameof(LogEventSpendVirtualCurrency), FormattableString.Invariant($"{itemName} {virtualCurrencyName} {val}"));
    public static void LogEventPostScore(string levelName, int score, int numFrames) { }
    public static void LogEventTutorialBegin() { }
    public static void LogEventTutorialComplete() { }
    public static void LogEventUnlockAchievement(string id) { }
    public static void LogEventCustom(string eventName) => listener?.Invoke(nameof(LogEventCustom), eventName);
    public static void LogEventCustom(string eventName, string parameterName, string parameterValue) { }
    public static void LogEventLevelStart(string levelName, int numPlayers, int numFrames) { }
    public static void LogEventLevelEnd(string levelName, int numPlayers, int numFrames) { }
    public static void LogEventLogin(string method) { }
    public static void LogEventShare(string contentType, string itemId, string method) { }
}
