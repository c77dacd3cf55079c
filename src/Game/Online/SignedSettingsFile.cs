using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenpin.Progress;

namespace Tenpin.Online;

/// <summary>
/// The two-line form of "settings.txt" and "mediation.txt": line 0 the encrypted JSON text in Base64,
/// line 1 its check, the MD5 of the JSON text followed by the shared key in lower-case hex, separated by
/// one line feed and nothing after. Only a file whose check matches exactly is used.
/// </summary>
public static class SignedSettingsFile
{
    public static string Check(string json, string key) => DecryptEncrypt.Md5Hex(json + key);

    public static string Write(string json, string key) => DecryptEncrypt.Encrypt(json, key) + "\n" + Check(json, key);

    /// <summary>
    /// The JSON text of a downloaded body when line 0 decrypts and line 1 is its check, compared
    /// case-sensitively. A carriage return before a line feed stays part of its line, so CR LF bodies fail.
    /// </summary>
    public static bool TryRead(string? body, string key, [NotNullWhen(true)] out string? json)
    {
        json = null;
        if (string.IsNullOrEmpty(body)) return false;
        var lines = body.Split('\n');
        if (lines.Length < 2) return false;
        // line 0 is Base64 and nothing else: the decoder would skip a carriage return, the rule does not
        if (!IsBase64Text(lines[0]) || !DecryptEncrypt.TryDecrypt(lines[0], key, out var text)) return false;
        if (!string.Equals(Check(text, key), lines[1], StringComparison.Ordinal)) return false;
        json = text;
        return true;
    }

    private static bool IsBase64Text(string line)
    {
        foreach (char c in line)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=')) return false;
        return line.Length > 0;
    }

    /// <summary>As <see cref="TryRead"/>, and the JSON text must be an object in which no member is given twice.</summary>
    public static bool TryReadObject(string? body, string key, [NotNullWhen(true)] out JsonObject? settings) =>
        TryReadObject(body, key, out settings, out _);

    /// <summary>As <see cref="TryReadObject(string?, string, out JsonObject?)"/>, saying why a file is not used.</summary>
    public static bool TryReadObject(string? body, string key, [NotNullWhen(true)] out JsonObject? settings, out string why)
    {
        settings = null;
        if (!TryRead(body, key, out var json))
        {
            why = "it does not pass its check";
            return false;
        }
        try { settings = JsonText.ParseObject(json); }
        catch (JsonException) { settings = null; }
        why = settings is null ? "it is not a JSON object with each member once" : "";
        return settings is not null;
    }
}
