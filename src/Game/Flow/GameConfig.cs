using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tenpin.Flow;

/// <summary>
/// The game's configuration: "GameData/Configuration.json" as shipped, with any member overridden by a
/// file of the same name in the user data folder. The shared key and the save's integrity constant live
/// here; their values are checked when read and never written to the log. A file that cannot be read
/// (not a JSON object, a member given twice, too large) is left as it is and its values are ignored.
/// </summary>
public static class GameConfig
{
    public const string FileName = "Configuration.json";
    public const string SHARED_KEY = "SharedKey";
    public const string SAVE_INTEGRITY_CONSTANT = "SaveIntegrityConstant";
    public const string PUBLISHER_PASSWORD = "PublisherPassword";
    public const int SharedKeyLength = 32;
    public const int IntegrityConstantLength = 20;
    public const int PublisherPasswordLength = 20;

    private sealed class Values
    {
        public required JsonObject shipped;
        public required JsonObject overrides;
        public string? sharedKey;
        public string? integrityConstant;
        public string? publisherPassword;
        public bool publisherPasswordRead;
    }

    /// <summary>The shared key (32 ASCII letters and digits), or null when no valid value is configured.</summary>
    public static string? SharedKey => Current.sharedKey;

    /// <summary>The save document's integrity constant (20 ASCII letters and digits), or null when none is valid.</summary>
    public static string? SaveIntegrityConstant => Current.integrityConstant;

    /// <summary>
    /// The publisher's password (20 ASCII letters and digits), or null when none is valid. It is shipped
    /// empty and set by the data folder's override on the publisher's own machine; only the publisher
    /// screen reads it, so a game run never reports it missing.
    /// </summary>
    public static string? PublisherPassword
    {
        get
        {
            var v = Current;
            if (!v.publisherPasswordRead)
            {
                v.publisherPassword = Secret(v, PUBLISHER_PASSWORD, PublisherPasswordLength);
                v.publisherPasswordRead = true;
            }
            return v.publisherPassword;
        }
    }

    /// <summary>
    /// Addresses of the licence agreement and privacy pages, as settings (empty: no page). Nothing reads
    /// them: the welcome dialog opens those pages under <c>PublisherSiteAddress</c>.
    /// </summary>
    public static string urlEULA => GetString(nameof(urlEULA)) ?? "";
    public static string urlPrivacy => GetString(nameof(urlPrivacy)) ?? "";

    /// <summary>A plain (not secret) setting as text: the override when present, else the shipped value.</summary>
    public static string? GetString(string name)
    {
        var v = Current;
        return AsText(v.overrides[name]) ?? AsText(v.shipped[name]);
    }

    /// <summary>
    /// A setting that is an object of texts, as (name, text) pairs in the file's order: the override's when
    /// it has the member, else the shipped one's; none when neither has it. Members whose value is not a
    /// text are left out.
    /// </summary>
    public static IReadOnlyList<(string name, string text)> GetTexts(string name)
    {
        var v = Current;
        var node = v.overrides[name] is JsonObject over ? over : v.shipped[name] as JsonObject;
        if (node is null) return Array.Empty<(string, string)>();
        var texts = new List<(string, string)>();
        foreach (var (key, value) in node)
            if (AsText(value) is { } text) texts.Add((key, text));
        return texts;
    }

    /// <summary>Reads the files again on next use (after an override file was written).</summary>
    public static void Reload()
    {
        if (Instances<Values>.Get() is { } v) Instances<Values>.Clear(v);
    }

    // each running game reads its own data folder's files once; outside a runtime they are read at every use
    private static Values Current => Instances<Values>.GetOrAdd(Read);

    private static Values Read()
    {
        var dataDir = Runtime.CurrentOrNull?.Options.DataDir;
        var shipped = ReadObject(GameDataFolder.Resolve(FileName), "shipped");
        var overrides = dataDir is null ? new JsonObject() : ReadObject(Path.Combine(dataDir, FileName), "override");
        var v = new Values { shipped = shipped, overrides = overrides };
        v.sharedKey = Secret(v, SHARED_KEY, SharedKeyLength);
        v.integrityConstant = Secret(v, SAVE_INTEGRITY_CONSTANT, IntegrityConstantLength);
        return v;
    }

    private static JsonObject ReadObject(string? path, string which)
    {
        if (path is null || !File.Exists(path)) return new JsonObject();
        try
        {
            // a member given twice makes the whole file unreadable
            return JsonText.ParseObject(AtomicFile.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"The {which} configuration file could not be read ({e.GetType().Name}); its values are ignored.");
            return new JsonObject();
        }
    }

    private static string? AsText(JsonNode? node) =>
        node is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : null;

    // the override wins when it is valid; an invalid value is reported by name only
    private static string? Secret(Values v, string name, int length)
    {
        var over = v.overrides[name];
        if (over is not null)
        {
            var s = AsText(over);
            if (IsLettersAndDigits(s, length)) return s;
            Log.Warn($"The configured {name} is not {length} ASCII letters and digits; the shipped value is used.");
        }
        var shipped = AsText(v.shipped[name]);
        if (IsLettersAndDigits(shipped, length)) return shipped;
        Log.Warn($"No valid {name} is configured ({length} ASCII letters and digits).");
        return null;
    }

    public static bool IsLettersAndDigits(string? s, int length)
    {
        if (s is null || s.Length != length) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
