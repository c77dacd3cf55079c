using Tenpin.Flow;

namespace Tenpin.Services;

/// <summary>
/// The game-services facade of the other phone platform. On this host its sign-in and window do nothing
/// and its score report is never made; it holds the ten leaderboard identifiers (configuration, empty
/// for none) and the <see cref="SignedIn"/> event the in-game menu listens to.
/// </summary>
public static class GameCenter
{
    private sealed class Events
    {
        public Action? signedIn;
    }

    private static Events E => Instances<Events>.GetOrAdd(() => new Events());

    /// <summary>Raised after a sign-in of that platform's service; nothing on this host raises it.</summary>
    public static event Action? SignedIn
    {
        add => E.signedIn += value;
        remove => E.signedIn -= value;
    }

    private static string Id(string name) => GameConfig.GetString(name) ?? "";

    public static string LEADERBOARD_HIGHSCORE_STANDARD => Id(nameof(LEADERBOARD_HIGHSCORE_STANDARD));
    public static string LEADERBOARD_HIGHSCORE_COSMIC => Id(nameof(LEADERBOARD_HIGHSCORE_COSMIC));
    public static string LEADERBOARD_HIGHSCORE_CHAMPIONS => Id(nameof(LEADERBOARD_HIGHSCORE_CHAMPIONS));
    public static string LEADERBOARD_HIGHSCORE_PIRATES => Id(nameof(LEADERBOARD_HIGHSCORE_PIRATES));
    public static string LEADERBOARD_HIGHSCORE_CANDY => Id(nameof(LEADERBOARD_HIGHSCORE_CANDY));
    public static string LEADERBOARD_PERFECTGAME_STANDARD => Id(nameof(LEADERBOARD_PERFECTGAME_STANDARD));
    public static string LEADERBOARD_PERFECTGAME_COSMIC => Id(nameof(LEADERBOARD_PERFECTGAME_COSMIC));
    public static string LEADERBOARD_PERFECTGAME_CHAMPIONS => Id(nameof(LEADERBOARD_PERFECTGAME_CHAMPIONS));
    public static string LEADERBOARD_PERFECTGAME_PIRATES => Id(nameof(LEADERBOARD_PERFECTGAME_PIRATES));
    public static string LEADERBOARD_PERFECTGAME_CANDY => Id(nameof(LEADERBOARD_PERFECTGAME_CANDY));

    /// <summary>The alley's high-score board; empty for an alley without one.</summary>
    public static string HighScoreLeaderboard(Environment.THEME theme) => theme switch
    {
        Environment.THEME.STANDARD => LEADERBOARD_HIGHSCORE_STANDARD,
        Environment.THEME.STANDARD_COSMIC => LEADERBOARD_HIGHSCORE_COSMIC,
        Environment.THEME.STANDARD_CHAMPIONS => LEADERBOARD_HIGHSCORE_CHAMPIONS,
        Environment.THEME.PIRATE => LEADERBOARD_HIGHSCORE_PIRATES,
        Environment.THEME.CANDY => LEADERBOARD_HIGHSCORE_CANDY,
        _ => "",
    };

    /// <summary>The alley's perfect-games board; empty for an alley without one.</summary>
    public static string PerfectGameLeaderboard(Environment.THEME theme) => theme switch
    {
        Environment.THEME.STANDARD => LEADERBOARD_PERFECTGAME_STANDARD,
        Environment.THEME.STANDARD_COSMIC => LEADERBOARD_PERFECTGAME_COSMIC,
        Environment.THEME.STANDARD_CHAMPIONS => LEADERBOARD_PERFECTGAME_CHAMPIONS,
        Environment.THEME.PIRATE => LEADERBOARD_PERFECTGAME_PIRATES,
        Environment.THEME.CANDY => LEADERBOARD_PERFECTGAME_CANDY,
        _ => "",
    };

    /// <summary>Every configured board with the alley and kind it belongs to, in alley order, high scores first.</summary>
    public static IEnumerable<(string id, Environment.THEME theme, bool perfectGames)> Leaderboards()
    {
        foreach (var perfect in new[] { false, true })
            for (var t = Environment.THEME.STANDARD; t < Environment.THEME.TOTAL; t++)
            {
                var id = perfect ? PerfectGameLeaderboard(t) : HighScoreLeaderboard(t);
                if (id.Length > 0) yield return (id, t, perfect);
            }
    }

    public static void SignIn(bool silent) { }

    public static void ShowWindow() { }

    /// <summary>Reports a score to the other platform's service: never on this host; the callback is not called.</summary>
    public static void SubmitScore(string leaderboardId, long val, Action<bool>? callback) { }
}
