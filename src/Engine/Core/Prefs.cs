using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tenpin.Engine;

/// <summary>
/// The key-value preference store: integers, floats and strings in "prefs.json" in the user data
/// folder. Changes are written atomically at the end of the frame they happened in, and at shut-down.
/// A file that cannot be read (or is larger than <see cref="AtomicFile.ReadLimit"/>) is kept aside under
/// a new name and the store starts empty. When a write fails, the store tries again on the next change
/// or after <see cref="RetrySeconds"/>, not every frame.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private bool dirty;
    private bool writeBlocked;
    private bool lastWriteFailed;
    private double retryAt;
    private readonly Func<double> clock;

    /// <summary>Seconds before a failed write is tried again when nothing changed meanwhile.</summary>
    public const double RetrySeconds = 5;

    public string? FilePath { get; }
    /// <summary>Where an unreadable file was moved, when that happened at start-up.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <param name="clock">Real seconds, for the retry delay; a monotonic clock by default.</param>
    public PrefsStore(string? folder, Func<double>? clock = null)
    {
        this.clock = clock ?? (() => System.Environment.TickCount64 / 1000.0);
        if (folder is null) return;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        AtomicFile.RemoveStaleTemporaries(FilePath);
        Load();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonText.ParseObject(AtomicFile.ReadAllText(FilePath));
            if (root["ints"] is JsonObject i) foreach (var kv in i) ints[kv.Key] = kv.Value!.GetValue<int>();
            if (root["floats"] is JsonObject f) foreach (var kv in f) floats[kv.Key] = ReadFloat(kv.Value!);
            if (root["strings"] is JsonObject s) foreach (var kv in s) strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // anything unreadable (bad JSON, duplicate keys, wrong kinds, too large, no access): keep it aside, start empty
            ints.Clear(); floats.Clear(); strings.Clear();
            KeepAside();
            Log.Warn($"Preferences could not be read ({e.GetType().Name}); started empty, old file kept as {KeptAsidePath ?? "(it could not be moved; the store will not write over it)"}");
        }
    }

    private static float ReadFloat(JsonNode node)
    {
        // NaN and the infinities are written as strings
        if (node.GetValueKind() == JsonValueKind.String &&
            float.TryParse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return node.GetValue<float>();
    }

    private void KeepAside()
    {
        KeptAsidePath = AtomicFile.KeepAside(FilePath!, "unreadable");
        // neither moved nor copied: writing would destroy the only copy, so this run keeps preferences in memory
        if (KeptAsidePath is null) writeBlocked = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    // a change is written at the end of its frame, also right after a failed write
    private void Changed()
    {
        dirty = true;
        retryAt = 0;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        Changed();
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The stored integer held to min..max (the file may have been edited by hand).</summary>
    public int GetInt(string key, int defaultValue, int min, int max) => Math.Clamp(GetInt(key, defaultValue), min, max);

    /// <summary>The stored float held to min..max; NaN or an infinity reads as the default.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        var v = GetFloat(key, defaultValue);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : defaultValue;
    }

    // a key holds one kind of value: writing one kind drops the others
    public void SetInt(string key, int value)
    {
        floats.Remove(key); strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value; Changed();
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key); strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value; Changed();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key); floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value; Changed();
    }

    public void FlushIfDirty()
    {
        if (dirty && clock() >= retryAt) Save();
    }

    private static readonly JsonSerializerOptions writeOptions = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Writes the store now (atomically).</summary>
    public void Save()
    {
        dirty = false;
        if (FilePath is null || writeBlocked) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["floats"] = new JsonObject(floats.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(writeOptions));
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept dirty and tried again on the next change or after a while; the warning is said once per run of failures
            dirty = true;
            retryAt = clock() + RetrySeconds;
            if (!lastWriteFailed) Log.Warn($"Preferences could not be written: {e.Message}");
            lastWriteFailed = true;
        }
    }

    /// <summary>Whether the last write failed (the change is kept and written again later).</summary>
    public bool LastWriteFailed => lastWriteFailed;
}

/// <summary>The game's view of the current runtime's preference store.</summary>
public static class PlayerPrefs
{
    private static PrefsStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue, int min, int max) => S.GetInt(key, defaultValue, min, max);
    public static float GetFloat(string key, float defaultValue, float min, float max) => S.GetFloat(key, defaultValue, min, max);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void Save() => S.Save();
}
