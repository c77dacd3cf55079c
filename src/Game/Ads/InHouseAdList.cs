using Tenpin.Flow;
using Tenpin.Progress;

namespace Tenpin.Ads;

/// <summary>
/// The in-house ad lists: text resources of the game's data holding Base64 of the AES-encrypted
/// tab-separated table (rows split at line feeds, cells at tabs, no quoting). Row 0 is the header,
/// column 0 of every row the ad's base name; the link column is the first from column 1 whose header
/// is the platform's name, else column 0.
/// </summary>
public static class InHouseAdList
{
    public const char RowDelimiter = '\n';
    public const char ColumnDelimiter = '\t';

    /// <summary>
    /// The rows of the list at <paramref name="resourcePath"/> (its first row the header), or null with
    /// the reason when it is missing, cannot be decrypted with <paramref name="key"/> or has no header.
    /// </summary>
    public static string[][]? Read(string resourcePath, string? key, out string problem)
    {
        const string dataFolder = "GameData/";
        var relative = resourcePath.StartsWith(dataFolder, StringComparison.Ordinal) ? resourcePath[dataFolder.Length..] : resourcePath;
        var text = GameDataFolder.ReadText(relative);
        if (text is null) { problem = "is missing or cannot be read"; return null; }
        return Parse(text, key, out problem);
    }

    /// <summary>As <see cref="Read"/>, for the list's text.</summary>
    public static string[][]? Parse(string encrypted, string? key, out string problem)
    {
        if (key is null) { problem = "cannot be read: no shared key is configured"; return null; }
        if (!DecryptEncrypt.TryDecrypt(encrypted.Trim(), key, out var table)) { problem = "cannot be decrypted"; return null; }
        var lines = table.Split(RowDelimiter);
        if (lines[0].Length == 0 || lines[0].Split(ColumnDelimiter)[0].Length == 0) { problem = "has no header row"; return null; }
        var rows = new string[lines.Length][];
        for (int i = 0; i < lines.Length; i++) rows[i] = lines[i].Split(ColumnDelimiter);
        problem = "";
        return rows;
    }

    /// <summary>The first column from 1 whose header is <paramref name="platform"/>; 0 when none is.</summary>
    public static int LinkColumn(string[] header, string platform)
    {
        for (int i = 1; i < header.Length; i++)
            if (string.Equals(header[i], platform, StringComparison.Ordinal)) return i;
        return 0;
    }
}
