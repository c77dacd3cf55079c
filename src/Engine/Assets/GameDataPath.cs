namespace Tenpin.Engine;

/// <summary>Where a path from data led: a full path inside the game data folder, or why it was refused.</summary>
public readonly struct DataPathResult
{
    public bool Ok { get; }
    /// <summary>The full path inside the data folder; empty when refused.</summary>
    public string FullPath { get; }
    /// <summary>Why the path was refused; empty when it is good.</summary>
    public string Error { get; }

    private DataPathResult(bool ok, string fullPath, string error)
    {
        Ok = ok; FullPath = fullPath; Error = error;
    }

    internal static DataPathResult Good(string fullPath) => new(true, fullPath, "");
    internal static DataPathResult Refused(string error) => new(false, "", error);
    public override string ToString() => Ok ? FullPath : "refused: " + Error;
}

/// <summary>
/// Resolves paths that come from data (catalogue rows, settings, bundle names) inside the game data folder
/// and nowhere else: no absolute paths, no ".." segments, and no link that leads out of the folder.
/// A refused path is a result, never an exception.
/// </summary>
public static class GameDataPath
{
    /// <summary>The data folder shipped next to the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "GameData");

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Splits a data path into its names ('/' or '\' between them, "." and empty names dropped), or says why it is refused.
    /// </summary>
    public static bool TrySplit(string? path, out string[] segments, out string error)
    {
        segments = Array.Empty<string>();
        if (string.IsNullOrWhiteSpace(path)) { error = "the path is empty"; return false; }
        if (path.IndexOf('\0') >= 0) { error = "the path holds a NUL character"; return false; }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (OperatingSystem.IsWindows() && p.Contains(':')))
        {
            error = "absolute paths are not allowed";
            return false;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..") { error = "'..' is not allowed"; return false; }
            kept.Add(part);
        }
        if (kept.Count == 0) { error = "the path names nothing"; return false; }
        segments = kept.ToArray();
        error = "";
        return true;
    }

    /// <summary>Resolves <paramref name="path"/> inside <paramref name="root"/>; links are followed and must stay inside.</summary>
    public static DataPathResult Resolve(string root, string? path)
    {
        if (!TrySplit(path, out var segments, out var error)) return DataPathResult.Refused(error);
        string rootFull;
        try { rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return DataPathResult.Refused("the data folder path is not usable: " + e.Message);
        }

        string full;
        try { full = Path.GetFullPath(Path.Combine(rootFull, string.Join(Path.DirectorySeparatorChar, segments))); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return DataPathResult.Refused("the path is not usable: " + e.Message);
        }
        if (!IsUnder(rootFull, full)) return DataPathResult.Refused("the path leads out of the data folder");

        // the folder itself may be reached through a link (a development checkout): either spelling counts as inside
        string realRoot = rootFull;
        try
        {
            if (new DirectoryInfo(rootFull).LinkTarget is not null)
                realRoot = Path.TrimEndingDirectorySeparator(Directory.ResolveLinkTarget(rootFull, true)?.FullName ?? rootFull);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }

        // follow every link along the way: each must land inside the data folder
        var cur = rootFull;
        foreach (var seg in segments)
        {
            cur = Path.Combine(cur, seg);
            string? target;
            try
            {
                if (new FileInfo(cur).LinkTarget is null) continue;
                target = File.ResolveLinkTarget(cur, true)?.FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return DataPathResult.Refused("a link on the path could not be read: " + e.Message);
            }
            if (target is null) continue;
            target = Path.GetFullPath(target);
            if (!IsUnder(rootFull, target) && !IsUnder(realRoot, target))
                return DataPathResult.Refused("a link on the path leads out of the data folder");
            cur = target;
        }
        return DataPathResult.Good(full);
    }

    private static bool IsUnder(string root, string full) =>
        full.Length > root.Length && full.StartsWith(root, PathComparison) && full[root.Length] == Path.DirectorySeparatorChar;
}
