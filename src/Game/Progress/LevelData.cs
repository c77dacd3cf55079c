namespace Tenpin.Progress;

/// <summary>Best single-game score and perfect games of one alley.</summary>
public sealed class LevelData
{
    public int singleGameHighScore;
    public int numPerfectGames;
}
