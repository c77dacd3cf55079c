namespace Tenpin;

/// <summary>Best single-game score and perfect games of one alley.</summary>
public sealed class LevelData
{
    public int singleGameHighScore;
    public int numPerfectGames;
}

/// <summary>Games finished since the first run.</summary>
public sealed class LifeTimeTotalData
{
    public long gamesPlayed;
}

/// <summary>One entry of the saved-players table.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    public PlayerData() { }
    public PlayerData(string name) => playerName = name;
}
