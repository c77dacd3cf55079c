namespace Tenpin.Core;

/// <summary>
/// What the game is doing, as the lane's objects ask it: whether a game is being played, whether a shot
/// replay is running, whether the loaded game is the tutorial, and the alley's theme. Each answer reads
/// the running game's managers; with none of them loaded the answer is no (and the standard alley).
/// </summary>
public static class PlayState
{
    /// <summary>A game is being played: not loading, setting up, or in the menus.</summary>
    public static bool InGame => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.GAME;

    /// <summary>A shot replay is playing.</summary>
    public static bool IsReplay => ReplayManager.instance?.isReplay == true;

    /// <summary>A shot replay is playing or about to start.</summary>
    public static bool IsReplayOrPending => ReplayManager.instance?.IsOrPendingReplay() == true;

    /// <summary>The game loaded last is the tutorial.</summary>
    public static bool IsTutorial => Ports.Session.Mode == Game.GAME_MODE.TUTORIAL;

    /// <summary>The theme of the alley the game is played in.</summary>
    public static Alley.THEME Theme => Ports.Session.Theme;
}
