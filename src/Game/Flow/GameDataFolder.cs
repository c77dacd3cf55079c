namespace Tenpin.Flow;

/// <summary>
/// The data files shipped with the game: the running engine's data folder ("GameData" next to the
/// executable unless the runtime was given another). Paths are relative to that folder and never leave it.
/// </summary>
public static class GameDataFolder
{
    public static string Root => Runtime.CurrentOrNull?.Assets.GameDataRoot ?? Path.GetFullPath(GameDataPath.DefaultRoot);

    /// <summary>The full path of a data file, or null when the path would leave the data folder.</summary>
    public static string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The largest shipped text file that is read: far above the real ones (a few kilobytes).</summary>
    public const int TextLimit = 2 * 1024 * 1024;

    /// <summary>
    /// The text of a data file (a leading byte-order mark is skipped), or null when it is missing,
    /// unreadable or larger than <see cref="TextLimit"/> (one line in the log): the caller's built-in
    /// fallback stands in.
    /// </summary>
    public static string? ReadText(string relativePath)
    {
        var path = Resolve(relativePath);
        if (path is null)
        {
            Log.Warn($"Data path '{relativePath}' is outside the game's data folder.");
            return null;
        }
        if (!File.Exists(path)) return null;
        try { return AtomicFile.ReadAllText(path, TextLimit); }
        catch (InvalidDataException e)
        {
            Log.Warn($"Data file '{relativePath}' is not used: {e.Message}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Data file '{relativePath}' could not be read: {e.GetType().Name}");
            return null;
        }
    }
}
