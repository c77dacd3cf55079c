namespace Tenpin.Engine;

/// <summary>
/// Writes the player's files so that a crash at any moment leaves either the old or the new content,
/// and reads them back with a bound on their size.
/// </summary>
public static class AtomicFile
{
    /// <summary>The largest preference file or save that is read: far above any real one, small enough to read at start.</summary>
    public const int ReadLimit = 4 * 1024 * 1024;

    public static void WriteAllText(string path, string text, System.Text.Encoding? encoding = null) =>
        WriteAllBytes(path, (encoding ?? new System.Text.UTF8Encoding(false)).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        RemoveStaleTemporaries(path);
        var tmp = Path.Combine(dir, TemporaryPrefix(path) + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    private static string TemporaryPrefix(string path) => "." + Path.GetFileName(path) + ".";

    /// <summary>
    /// Deletes the temporary files that writes of this file left behind when the process died half-way.
    /// A temporary file another process is still writing is locked and stays.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        string[] stale;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            stale = Directory.GetFiles(dir, TemporaryPrefix(path) + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return; }
        foreach (var tmp in stale)
        {
            try
            {
                using (new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Opens a file for reading, refusing (with <see cref="InvalidDataException"/>) anything that is not a
    /// regular file. A named pipe would hold the opening, and the reader, until some other program wrote
    /// into it: on Unix the file is opened without waiting, and a pipe, which cannot seek, is refused.
    /// </summary>
    public static FileStream OpenRegularFile(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int flags = OperatingSystem.IsLinux() ? LinuxNoWait | LinuxCloseOnExec : MacNoWait | MacCloseOnExec;
            int fd = OpenNative(path, flags);
            // a file that cannot be opened this way is opened as usual, for the usual exception
            if (fd >= 0)
            {
                var fs = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
                if (fs.CanSeek) return fs;
                fs.Dispose();
                throw new InvalidDataException("it is not a regular file");
            }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
    }

    private const int LinuxNoWait = 0x800, LinuxCloseOnExec = 0x80000, MacNoWait = 0x4, MacCloseOnExec = 0x1000000;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// The bytes of the file; <see cref="InvalidDataException"/> when it holds more than
    /// <paramref name="limit"/> bytes (counted as read, so a device or a growing file is refused too).
    /// </summary>
    public static byte[] ReadAllBytes(string path, int limit = ReadLimit)
    {
        using var fs = OpenRegularFile(path);
        long known = fs.CanSeek ? fs.Length : 0;
        if (known > limit) throw TooLarge(limit);
        var buffer = new byte[Math.Min(limit + 1, known > 0 ? known + 1 : 64 * 1024)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > limit) throw TooLarge(limit);
                Array.Resize(ref buffer, (int)Math.Min((long)limit + 1, buffer.Length * 2L));
            }
            int read = fs.Read(buffer, n, buffer.Length - n);
            if (read == 0) break;
            n += read;
            if (n > limit) throw TooLarge(limit);
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark is skipped), with the same bound as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int limit = ReadLimit)
    {
        var bytes = ReadAllBytes(path, limit);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way, beside it as "NAME.LABEL-STAMP" (copied when it
    /// cannot be moved), so its bytes are never lost; the path it went to, or null when neither worked.
    /// </summary>
    public static string? KeepAside(string path, string label)
    {
        var stem = path + "." + label + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static InvalidDataException TooLarge(int limit) =>
        new($"the file is larger than {limit / (1024 * 1024)} MB");
}
