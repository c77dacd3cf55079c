/*
 * Holds currency, current gear, per-alley records and the games-played count in memory, behind one
 * lazily made instance. HasInstance tells whether that instance exists without making it, while
 * reading instance makes it. Per-alley reads and writes go through Level, so a missing table or
 * entry is made on demand.
 */
namespace Tenpin;

/// <summary>
/// The single holder of the player's progress. Kept in memory here; reading and writing the
/// encrypted save document completes it.
/// </summary>
public sealed class SaveLoadManager
{
    private static SaveLoadManager? current;
    public static SaveLoadManager instance => current ??= new SaveLoadManager();
    public static bool HasInstance => current is not null;

    public LifeTimeTotalData? lifetimeTotals = new();
    public Dictionary<Environment.THEME, LevelData>? levelData = NewLevelData();
    private long currencyValue;

    public string currentBall { get; set; } = "";
    public string currentPin { get; set; } = "";
    public string currentAlley { get; set; } = "";
    /// <summary>
    /// A negative amount is stored as 0, so spending 50 from 30 leaves 0, not -20.
    /// </summary>
    public long currency { get => currencyValue; set => currencyValue = value < 0 ? 0 : value; }

    private static Dictionary<Environment.THEME, LevelData> NewLevelData()
    {
        var d = new Dictionary<Environment.THEME, LevelData>();
        // Walks the enum by value, so an alley gets a starting entry only if its value lies from
        // STANDARD to STANDARD_CHAMPIONS.
        for (var t = Environment.THEME.STANDARD; t <= Environment.THEME.STANDARD_CHAMPIONS; t++) d[t] = new LevelData();
        return d;
    }

    private LevelData Level(Environment.THEME theme)
    {
        levelData ??= NewLevelData();
        if (!levelData.TryGetValue(theme, out var l)) levelData[theme] = l = new LevelData();
        return l;
    }

    public void AddGamesPlayed() => (lifetimeTotals ??= new()).gamesPlayed++;
    public long GetGamesPlayed() => lifetimeTotals?.gamesPlayed ?? 0;
    public void SetHighScore(int score, Environment.THEME theme) => Level(theme).singleGameHighScore = score;
    public int GetHighScore(Environment.THEME theme) => Level(theme).singleGameHighScore;
    public void PerfectGame(Environment.THEME theme) => Level(theme).numPerfectGames++;
    public int GetNumPerfectGames(Environment.THEME theme) => Level(theme).numPerfectGames;

    public void LoadData() { }
    public void SaveData() { }

    /// <summary>
    /// Later calls on this object start again from empty records; the shared instance is dropped
    /// only if it is this one.
    /// </summary>
    public void Destroy()
    {
        lifetimeTotals = null;
        levelData = null;
        if (ReferenceEquals(current, this)) current = null;
    }
}
