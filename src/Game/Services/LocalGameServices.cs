using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenpin.Flow;
using Tenpin.Progress;
using Tenpin.UI;

namespace Tenpin.Services;

/// <summary>
/// The game-services platform of the desktop: a local service with sign-in, leaderboards, achievements
/// and saved games. Its store "gameservices.json" in the data folder keeps whether the player has signed
/// in, the ten best posts of each leaderboard and the unlocked achievements, written atomically after each
/// change; a store that cannot be read starts empty and its bytes are kept aside. The saved games live in
/// the folder "cloud" beside it. Every answer comes a frame later, on the main thread, through the
/// engine's main-thread queue. Tests can make sign-in, opening, reading or writing fail.
/// </summary>
public sealed class LocalGameServices
{
    public const string STORE_FILE = "gameservices.json";
    public const string CLOUD_FOLDER = "cloud";
    /// <summary>Posts a leaderboard keeps.</summary>
    public const int BOARD_SIZE = 10;

    public static LocalGameServices instance => Instances<LocalGameServices>.GetOrAdd(() => new LocalGameServices(Runtime.CurrentOrNull?.Options.DataDir));

    public readonly struct Post
    {
        public Post(long score, DateTime whenUtc) { this.score = score; this.whenUtc = whenUtc; }
        public readonly long score;
        public readonly DateTime whenUtc;
    }

    // what tests make fail
    public bool failSignIn, failOpen, failRead, failWrite;

    private readonly string? folder;
    private bool everSignedIn;
    private readonly Dictionary<string, List<Post>> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> achievements = new(StringComparer.Ordinal);

    /// <summary>Whether the player is signed in in this run.</summary>
    public bool IsAuthenticated { get; private set; }

    public LocalGameServices(string? dataFolder)
    {
        folder = dataFolder;
        Load();
    }

    public string? StorePath => folder is null ? null : Path.Combine(folder, STORE_FILE);

    private string? SavedGamePath(string name) => folder is null ? null : Path.Combine(folder, CLOUD_FOLDER, name);

    private static void Later(Action answer) => Runtime.Current.MainThread.Post(answer);

    // ---- sign-in ----

    /// <summary>
    /// Silent sign-in succeeds once the player has signed in interactively in some run; interactive
    /// sign-in always does (unless a test makes it fail) and is remembered.
    /// </summary>
    public void Authenticate(bool silent, Action<GameServicesStatus> callback)
    {
        bool ok = !failSignIn && (!silent || everSignedIn);
        if (ok)
        {
            IsAuthenticated = true;
            if (!everSignedIn)
            {
                everSignedIn = true;
                Save();
            }
        }
        var status = ok ? GameServicesStatus.Success : silent ? GameServicesStatus.NotAuthenticated : GameServicesStatus.InternalError;
        Later(() => callback(status));
    }

    // ---- saved games ----

    /// <summary>Opens a saved game by name (made empty when it does not exist yet).</summary>
    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameMetadata?> callback)
    {
        var path = SavedGamePath(name);
        if (!IsAuthenticated || failOpen || path is null || !IsPlainName(name))
        {
            Later(() => callback(IsAuthenticated ? GameServicesStatus.InternalError : GameServicesStatus.NotAuthenticated, null));
            return;
        }
        DateTime? written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
        var meta = new SavedGameMetadata(name, written);
        Later(() => callback(GameServicesStatus.Success, meta));
    }

    /// <summary>The bytes of an opened saved game (none for a new one).</summary>
    public void ReadSavedGame(SavedGameMetadata game, Action<GameServicesStatus, byte[]?> callback)
    {
        var path = SavedGamePath(game.Name);
        byte[]? bytes = null;
        var status = GameServicesStatus.Success;
        if (!IsAuthenticated) status = GameServicesStatus.NotAuthenticated;
        else if (failRead || path is null) status = GameServicesStatus.InternalError;
        else if (File.Exists(path))
        {
            try { bytes = AtomicFile.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warn($"The saved game {game.Name} could not be read ({e.GetType().Name}).");
                status = GameServicesStatus.InternalError;
            }
        }
        else bytes = Array.Empty<byte>();
        Later(() => callback(status, bytes));
    }

    /// <summary>Replaces an opened saved game's contents; the metadata is left as it is.</summary>
    public void CommitSavedGame(SavedGameMetadata game, byte[] bytes, Action<GameServicesStatus, SavedGameMetadata?> callback)
    {
        var path = SavedGamePath(game.Name);
        var status = GameServicesStatus.Success;
        SavedGameMetadata? written = null;
        if (!IsAuthenticated) status = GameServicesStatus.NotAuthenticated;
        else if (failWrite || path is null) status = GameServicesStatus.InternalError;
        else
        {
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                written = game with { LastModifiedUtc = File.GetLastWriteTimeUtc(path) };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The saved game {game.Name} could not be written ({e.GetType().Name}).");
                status = GameServicesStatus.InternalError;
            }
        }
        Later(() => callback(status, written));
    }

    // a saved game's name is a file name in the cloud folder, never a path
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";

    // ---- leaderboards and achievements ----

    /// <summary>Posts a score; the board keeps its ten best posts, best first (an equal score keeps the earlier post first).</summary>
    public void ReportScore(string leaderboardId, long score, Action<bool>? callback)
    {
        bool ok = IsAuthenticated && !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            if (!boards.TryGetValue(leaderboardId, out var posts)) boards[leaderboardId] = posts = new List<Post>();
            int at = posts.FindIndex(p => p.score < score);
            if (at < 0) at = posts.Count;
            if (at < BOARD_SIZE)
            {
                posts.Insert(at, new Post(score, DateTime.UtcNow));
                if (posts.Count > BOARD_SIZE) posts.RemoveRange(BOARD_SIZE, posts.Count - BOARD_SIZE);
                Save();
            }
        }
        if (callback is not null) Later(() => callback(ok));
    }

    /// <summary>Reports an achievement's progress; 100 or more unlocks it.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        bool ok = IsAuthenticated && !string.IsNullOrEmpty(achievementId);
        if (ok && progress >= 100 && !achievements.ContainsKey(achievementId))
        {
            achievements[achievementId] = DateTime.UtcNow;
            Save();
        }
        if (callback is not null) Later(() => callback(ok));
    }

    /// <summary>A board's posts, best first (empty for a board nobody posted to).</summary>
    public IReadOnlyList<Post> Board(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out var posts) ? posts : Array.Empty<Post>();

    public IReadOnlyDictionary<string, DateTime> Achievements => achievements;

    // ---- the service's screens ----

    /// <summary>Every leaderboard with the best score posted to it.</summary>
    public HostModal ShowAllLeaderboards()
    {
        var rows = GameCenter.Leaderboards()
            .Select(b => (BoardTitle(b.theme, b.perfectGames), Board(b.id).Count > 0 ? Number(Board(b.id)[0].score) : "–"))
            .ToList();
        return HostCanvas.Get().ShowWindow("Leaderboards", rows, "", new[] { new HostButton("Close", UiTheme.Danger, null) });
    }

    /// <summary>One leaderboard: its ten best posts with their ranks.</summary>
    public HostModal ShowLeaderboard(string leaderboardId)
    {
        var known = GameCenter.Leaderboards().FirstOrDefault(b => b.id == leaderboardId);
        string title = known.id is null ? leaderboardId : BoardTitle(known.theme, known.perfectGames);
        var posts = Board(leaderboardId);
        var rows = posts.Select((p, i) => ("#" + (i + 1).ToString(CultureInfo.InvariantCulture) + "  " + p.whenUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Number(p.score))).ToList();
        return HostCanvas.Get().ShowWindow(title, rows, posts.Count == 0 ? "No scores yet." : "",
            new[] { new HostButton("Close", UiTheme.Danger, null) });
    }

    /// <summary>The unlocked achievements, newest last.</summary>
    public HostModal ShowAchievements()
    {
        var rows = achievements.OrderBy(a => a.Value)
            .Select(a => (a.Key, a.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))).ToList();
        return HostCanvas.Get().ShowWindow("Achievements", rows, rows.Count == 0 ? "No achievements unlocked yet." : "",
            new[] { new HostButton("Close", UiTheme.Danger, null) });
    }

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string BoardTitle(Environment.THEME theme, bool perfectGames)
    {
        string alley = theme switch
        {
            Environment.THEME.STANDARD => Constants.STANDARD_ALLEY,
            Environment.THEME.STANDARD_COSMIC => Constants.COSMIC_ALLEY,
            Environment.THEME.STANDARD_CHAMPIONS => Constants.CHAMPIONS_ALLEY,
            Environment.THEME.PIRATE => Constants.PIRATE_ALLEY,
            Environment.THEME.CANDY => Constants.CANDY_ALLEY,
            _ => theme.ToString(),
        };
        var L = Localization.instance; // optional
        return (L?.GetText(alley) ?? alley) + " – " + (L?.GetText(perfectGames ? "Perfect games" : "High score") ?? (perfectGames ? "Perfect games" : "High score"));
    }

    // ---- the store ----

    private void Load()
    {
        var path = StorePath;
        if (path is null) return;
        // what a write of the store or of the cloud copy cut short by a crash left behind
        AtomicFile.RemoveStaleTemporaries(path);
        if (SavedGamePath(GooglePlay.currentSaveName) is { } cloud) AtomicFile.RemoveStaleTemporaries(cloud);
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonText.ParseObject(AtomicFile.ReadAllText(path));
            bool signedIn = root["signedIn"] is null ? false : Value<bool>(root["signedIn"]);
            var readBoards = new Dictionary<string, List<Post>>(StringComparer.Ordinal);
            foreach (var (id, list) in Members(root["leaderboards"]))
            {
                if (list is not JsonArray posts) throw new FormatException("a leaderboard is not a list");
                readBoards[id] = posts.Select(p => p is JsonObject o ? new Post(Value<long>(o["score"]), When(o["when"])) : throw new FormatException("a post is not an object"))
                    .OrderByDescending(p => p.score).Take(BOARD_SIZE).ToList();
            }
            var readAchievements = new Dictionary<string, DateTime>(StringComparer.Ordinal);
            foreach (var (id, when) in Members(root["achievements"])) readAchievements[id] = When(when);
            everSignedIn = signedIn;
            foreach (var kv in readBoards) boards[kv.Key] = kv.Value;
            foreach (var kv in readAchievements) achievements[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or FormatException)
        {
            var aside = AtomicFile.KeepAside(path, "unreadable");
            Log.Warn($"The game-services store could not be read ({e.GetType().Name}); it starts empty" +
                     (aside is null ? " and will not be written over this run." : $", the old file kept as {Path.GetFileName(aside)}."));
            if (aside is null) blocked = true;
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Members(JsonNode? node) => node switch
    {
        null => Array.Empty<KeyValuePair<string, JsonNode?>>(),
        JsonObject o => o,
        _ => throw new FormatException("not an object"),
    };

    private static T Value<T>(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<T>(out var t) ? t : throw new FormatException("a value of the wrong kind");

    private static DateTime When(JsonNode? node) =>
        DateTime.Parse(Value<string>(node), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private bool blocked;

    private void Save()
    {
        var path = StorePath;
        if (path is null || blocked) return;
        var b = new JsonObject();
        foreach (var (id, posts) in boards)
            b[id] = new JsonArray(posts.Select(p => (JsonNode)new JsonObject
            {
                ["score"] = p.score,
                ["when"] = p.whenUtc.ToString("o", CultureInfo.InvariantCulture),
            }).ToArray());
        var a = new JsonObject();
        foreach (var (id, when) in achievements) a[id] = when.ToString("o", CultureInfo.InvariantCulture);
        var root = new JsonObject { ["signedIn"] = everSignedIn, ["leaderboards"] = b, ["achievements"] = a };
        try { AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The game-services store could not be written ({e.GetType().Name}).");
        }
    }
}
