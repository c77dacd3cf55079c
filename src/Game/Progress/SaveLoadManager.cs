using System.Globalization;
using Tenpin.Alleys;
using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.Services;

namespace Tenpin.Progress;

/// <summary>
/// The single holder of the player's progress: gold, the equipped ball, pin and alley, the lifetime
/// games count, the best score and perfect games of each alley, and the unlocked balls, pins and alleys.
/// Loaded from the save document at start; whoever changes progress calls <see cref="SaveData"/> right
/// after (the setters never save).
/// </summary>
public sealed class SaveLoadManager : IGameRecords
{
    /// <summary>The running game's holder, made on first use.</summary>
    public static SaveLoadManager instance => Instances<SaveLoadManager>.GetOrAdd(Make);

    // the running game's progress; the lane asks it for the kept records
    private static SaveLoadManager Make()
    {
        var made = new SaveLoadManager();
        if (Runtime.CurrentOrNull is not null) Instances<IGameRecords>.Set(made);
        return made;
    }

    public const string CURRENCY = "Data/Currency";
    public const string CURRENT_BALL = "Data/CurrentBall";
    public const string CURRENT_PIN = "Data/CurrentPin";
    public const string CURRENT_ALLEY = "Data/CurrentAlley";
    public const string GAMES_PLAYED = "Data/GamesPlayed";
    public const string UNLOCKED_BALLS = "Data/UnlockedBalls";
    public const string UNLOCKED_PINS = "Data/UnlockedPins";
    public const string UNLOCKED_ALLEYS = "Data/UnlockedAlleys";
    public const string SAVED_PLAYERS = "Data/SavedPlayers";
    public const string HIGH_SCORE = "HighScore";
    public const string NUM_PERFECT_GAMES = "NumPerfectGames";

    public LifeTimeTotalData? lifetimeTotals = new();
    public Dictionary<Environment.THEME, LevelData>? levelData = NewLevelData();
    public Dictionary<string, PlayerData>? savedPlayers;
    private string currentPlayerValue = "";
    private string currentBallValue = "";
    private string currentPinValue = "";
    private string currentAlleyValue = "";
    private long currencyValue;
    /// <summary>Ids of the owned balls, pins and alleys, in the order they were unlocked, without repeats.</summary>
    public IdSet? unlockedBalls = new();
    public IdSet? unlockedPins = new();
    public IdSet? unlockedAlleys = new();

    public string currentPlayer { get => currentPlayerValue; set => currentPlayerValue = value ?? ""; }
    public string currentBall { get => currentBallValue; set => currentBallValue = value ?? ""; }
    public string currentPin { get => currentPinValue; set => currentPinValue = value ?? ""; }
    public string currentAlley { get => currentAlleyValue; set => currentAlleyValue = value ?? ""; }
    public long currency { get => currencyValue; set => currencyValue = value < 0 ? 0 : value; }

    private static Dictionary<Environment.THEME, LevelData> NewLevelData()
    {
        var d = new Dictionary<Environment.THEME, LevelData>();
        for (var t = Environment.THEME.STANDARD; t <= Environment.THEME.STANDARD_CHAMPIONS; t++) d[t] = new LevelData();
        return d;
    }

    private LevelData Level(Environment.THEME theme)
    {
        levelData ??= NewLevelData();
        if (!levelData.TryGetValue(theme, out var l)) levelData[theme] = l = new LevelData();
        return l;
    }

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Values read back are held to their range; the best possible game scores 300.</summary>
    public const int MaxScore = 300;

    // a stored whole number held to min..max: one beyond the 64-bit range reads as the nearer end, other text as 0
    private static long ReadCount(string text, long max)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return Math.Clamp(v, 0, max);
        if (!System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big)) return 0;
        return big.Sign < 0 ? 0 : max;
    }

    // ---- games and scores ----

    public void AddGamesPlayed()
    {
        var totals = lifetimeTotals ??= new();
        if (totals.gamesPlayed < long.MaxValue) totals.gamesPlayed++;
    }

    public long GetGamesPlayed() => lifetimeTotals?.gamesPlayed ?? 0;
    public void SetHighScore(int score, Environment.THEME theme) => Level(theme).singleGameHighScore = score;
    public int GetHighScore(Environment.THEME theme) => Level(theme).singleGameHighScore;

    public void PerfectGame(Environment.THEME theme)
    {
        var level = Level(theme);
        if (level.numPerfectGames < int.MaxValue) level.numPerfectGames++;
    }

    public int GetNumPerfectGames(Environment.THEME theme) => Level(theme).numPerfectGames;

    /// <summary>Adds gold (or takes it, for a negative amount); the sum stops at the largest amount instead of wrapping.</summary>
    public void AddCurrency(long amount) =>
        currency = amount > 0 && currencyValue > long.MaxValue - amount ? long.MaxValue : currencyValue + amount;

    // ---- unlocked gear ----

    private static void Add(ref IdSet? set, string id) => (set ??= new()).Add(id);

    public void UnlockBall(string id) => Add(ref unlockedBalls, id);
    public void UnlockPin(string id) => Add(ref unlockedPins, id);
    public void UnlockAlley(string id) => Add(ref unlockedAlleys, id);
    public void LockBall(string id) => unlockedBalls?.Remove(id);
    public void LockPin(string id) => unlockedPins?.Remove(id);
    public void LockAlley(string id) => unlockedAlleys?.Remove(id);
    public bool UnlockedBall(string id) => unlockedBalls?.Contains(id) ?? false;
    public bool UnlockedPin(string id) => unlockedPins?.Contains(id) ?? false;
    public bool UnlockedAlley(string id) => unlockedAlleys?.Contains(id) ?? false;

    // ---- loading and saving ----

    /// <summary>Loads everything from the save file, or from the default document when there is no readable one.</summary>
    public void LoadData()
    {
        SaveLoad.LoadData();
        currency = ReadCount(SaveLoad.GetNodeValue(CURRENCY, true), long.MaxValue);
        currentBall = SaveLoad.GetNodeValue(CURRENT_BALL, true);
        currentPin = SaveLoad.GetNodeValue(CURRENT_PIN, true);
        currentAlley = SaveLoad.GetNodeValue(CURRENT_ALLEY, true);

        lifetimeTotals ??= new();
        lifetimeTotals.gamesPlayed = ReadCount(SaveLoad.GetNodeValue(GAMES_PLAYED, true), long.MaxValue);

        levelData ??= new();
        levelData.Clear();
        for (var t = Environment.THEME.STANDARD; t <= Environment.THEME.STANDARD_CHAMPIONS; t++)
        {
            var path = "Data/" + t;
            levelData[t] = new LevelData
            {
                singleGameHighScore = (int)ReadCount(SaveLoad.GetNodeAttribute(path, HIGH_SCORE, true), MaxScore),
                numPerfectGames = (int)ReadCount(SaveLoad.GetNodeAttribute(path, NUM_PERFECT_GAMES, true), int.MaxValue),
            };
        }

        ReadSet(ref unlockedBalls, UNLOCKED_BALLS);
        ReadSet(ref unlockedPins, UNLOCKED_PINS);
        ReadSet(ref unlockedAlleys, UNLOCKED_ALLEYS);
    }

    // every id is kept, also one the catalogue lacks (a later catalogue may have it)
    private static void ReadSet(ref IdSet? set, string path)
    {
        set ??= new();
        set.Clear();
        foreach (var id in SaveLoad.GetNodeValue(path, true).Split(',')) set.Add(id);
    }

    /// <summary>Writes everything to the document, the file and the cloud copy.</summary>
    public void SaveData()
    {
        // gold and games are written even when the document lacks their elements
        SaveLoad.UpdateNode(CURRENCY, Text(currency), true, true, false);
        SaveLoad.UpdateNode(CURRENT_BALL, currentBall, true, true, false);
        SaveLoad.UpdateNode(CURRENT_PIN, currentPin, true, true, false);
        SaveLoad.UpdateNode(CURRENT_ALLEY, currentAlley, true, true, false);
        SaveLoad.UpdateNode(GAMES_PLAYED, Text(GetGamesPlayed()), true, true, false);

        for (var t = Environment.THEME.STANDARD; t <= Environment.THEME.STANDARD_CHAMPIONS; t++)
        {
            var l = Level(t);
            SaveLoad.UpdateNode("Data/" + t, "", true, true, false,
                HIGH_SCORE, Text(l.singleGameHighScore), NUM_PERFECT_GAMES, Text(l.numPerfectGames));
        }

        SaveLoad.UpdateNode(UNLOCKED_BALLS, Join(unlockedBalls), true, true, false);
        SaveLoad.UpdateNode(UNLOCKED_PINS, Join(unlockedPins), true, true, false);
        SaveLoad.UpdateNode(UNLOCKED_ALLEYS, Join(unlockedAlleys), true, true, false);

        SaveLoad.SaveEncryptedData(SaveLoad.GetEncryptedData());
        GooglePlay.SaveToCloud();
        Cloud.Save(SaveLoad.GetEncryptedData());
    }

    private static string Join(IdSet? set) =>
        set is null ? "" : string.Join(",", set.Where(id => id.Length > 0));

    /// <summary>
    /// Replaces the local save by a cloud copy (encrypted document text). A copy that does not decrypt
    /// or is not a save document is ignored and the local file is left alone.
    /// </summary>
    public void CloudLoadData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var key = GameConfig.SharedKey;
        if (key is null || !DecryptEncrypt.TryDecrypt(data, key, out var text) || SaveLoad.ParseDocument(text) is null)
        {
            Log.Warn("A cloud copy of the save was ignored: it is not a readable save document.");
            return;
        }
        SaveLoad.SaveEncryptedData(data);
        LoadData();
        CurrencyBarController.instance?.RefreshCurrencyBar(true); // optional
    }

    // ---- saved players ----

    public void LoadPlayerData()
    {
        savedPlayers ??= new();
        savedPlayers.Clear();
        var names = SaveLoad.GetChildNodeNames(SAVED_PLAYERS);
        currentPlayer = SaveLoad.GetNodeAttribute(SAVED_PLAYERS, "lastused", false);
        if (names is null) return;
        foreach (var name in names)
            savedPlayers[name] = new PlayerData(SaveLoad.GetNodeAttribute(SAVED_PLAYERS + "/" + name, "playername", true));
    }

    public PlayerData? LoadPlayer(string name) =>
        savedPlayers is not null && savedPlayers.TryGetValue(name, out var p) ? p : null;

    public void SavePlayer(string name, PlayerData playerData) => (savedPlayers ??= new())[name] = playerData;

    public void SavePlayers() => SaveLoad.SetNodeAttribute(SAVED_PLAYERS, "lastused", currentPlayer, false);

    // ---- document pass-through ----

    public string GetNodeValue(string key, bool useHash) => SaveLoad.GetNodeValue(key, useHash);
    public string GetNodeAttribute(string key, string attribute, bool useHash) => SaveLoad.GetNodeAttribute(key, attribute, useHash);
    public void SetNodeAttribute(string key, string attribute, string attribValue, bool needHash) =>
        SaveLoad.SetNodeAttribute(key, attribute, attribValue, needHash);
    public void UpdateNode(string element, string elementValue, bool createHash, bool autoCreateNode, bool overrideAttributes, params string[] varAttributes) =>
        SaveLoad.UpdateNode(element, elementValue, createHash, autoCreateNode, overrideAttributes, varAttributes);

    /// <summary>Drops the progress held in memory and the registration; nothing is saved.</summary>
    public void Destroy()
    {
        unlockedBalls?.Clear(); unlockedPins?.Clear(); unlockedAlleys?.Clear();
        levelData?.Clear();
        savedPlayers?.Clear();
        unlockedBalls = unlockedPins = unlockedAlleys = null;
        levelData = null;
        savedPlayers = null;
        lifetimeTotals = null;
        Instances<SaveLoadManager>.Clear(this);
    }
}
