using System.Globalization;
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
    /// <summary>How many times this progress was saved: the copy saved more often is the one with more progress (documents without it count 0).</summary>
    public const string SAVE_COUNT = "Data/SaveCount";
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

    // the document as it was last read or saved, to tell whether a save changes anything
    private string? lastSavedXml;

    /// <summary>Loads everything from the save file, or from the default document when there is no readable one.</summary>
    public void LoadData()
    {
        SaveLoad.LoadData();
        lastSavedXml = SaveLoad.GetXMLStringData();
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
        // a save that changed the progress counts one more; the same progress saved again is the same file
        if (SaveLoad.GetXMLStringData() != lastSavedXml)
        {
            long saves = SaveLoad.CountIn(SaveLoad.xmlDoc, SAVE_COUNT);
            SaveLoad.UpdateNode(SAVE_COUNT, Text(saves < long.MaxValue ? saves + 1 : saves), true, true, false);
        }
        lastSavedXml = SaveLoad.GetXMLStringData();

        SaveLoad.SaveEncryptedData(SaveLoad.GetEncryptedData());
        GooglePlay.SaveToCloud();
        Cloud.Save(SaveLoad.GetEncryptedData());
    }

    private static string Join(IdSet? set) =>
        set is null ? "" : string.Join(",", set.Where(id => id.Length > 0));

    /// <summary>What the last cloud copy that reached the game came to.</summary>
    public enum CloudResult { None, Applied, LocalNewer, Refused }

    public CloudResult lastCloudResult { get; private set; }

    /// <summary>
    /// A cloud copy (encrypted document text) reached the game after a sign-in. It is checked exactly as
    /// the save file is; one that does not pass is refused and left alone. Of the two, the copy with more
    /// progress wins (saved more often, then more games played; a tie keeps the local one), and the losing
    /// one is never lost: a winning cloud copy replaces the local save, which is kept as the last good copy
    /// and beside it; a winning local save is uploaded, the cloud copy it replaces kept beside it when it
    /// held something else. With no save file yet (a first start), the cloud copy is the progress; so it is
    /// when the player <paramref name="chosen"/> it in a dialog (the local save kept beside it all the same).
    /// </summary>
    public void CloudLoadData(string? data, bool chosen = false)
    {
        if (string.IsNullOrEmpty(data)) return;
        if (SaveLoad.ReadStoredText(data, out var why) is not { } cloud)
        {
            Log.Warn($"A cloud copy of the save was refused ({why}); it is left as it is.");
            lastCloudResult = CloudResult.Refused;
            return;
        }
        var local = SaveLoad.xmlDoc;
        bool fromFile = SaveLoad.loadedFrom is not (SaveLoad.Source.Default or SaveLoad.Source.None);
        if (fromFile && !chosen && Progress(cloud).CompareTo(Progress(local)) <= 0)
        {
            if (cloud.OuterXml != local.OuterXml) KeepBeside(data, "cloud");
            lastCloudResult = CloudResult.LocalNewer;
            GooglePlay.SaveToCloud();
            return;
        }
        if (fromFile && SaveLoad.loadedPath is { } path && File.Exists(path))
        {
            try { KeepBeside(File.ReadAllText(path), "local"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The local save could not be kept beside the cloud copy: {e.GetType().Name}"); }
        }
        SaveLoad.SaveEncryptedData(data);
        LoadData();
        lastCloudResult = CloudResult.Applied;
        CurrencyBarController.instance?.RefreshCurrencyBar(true); // optional
    }

    private static (long saves, long games) Progress(System.Xml.XmlDocument d) => (SaveLoad.CountIn(d, SAVE_COUNT), SaveLoad.CountIn(d, GAMES_PLAYED));

    // a copy of progress that lost to the other one, kept beside the save as "data.xml.LABEL-TIME"
    private static void KeepBeside(string storedText, string label)
    {
        if (SaveLoad.SaveFolder() is not { } folder) return;
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, SaveLoad.saveLoadFilename + "." + label + "-" + stamp);
        try
        {
            AtomicFile.WriteAllText(path, storedText);
            Log.Info($"The {label} copy of the save, with less progress, was kept as {Path.GetFileName(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The {label} copy of the save could not be kept: {e.GetType().Name}");
        }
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
