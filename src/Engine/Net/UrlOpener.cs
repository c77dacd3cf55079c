using System.Diagnostics;

namespace Tenpin.Engine;

/// <summary>
/// Opens web addresses in the system browser: absolute http and https addresses only (anything else,
/// store links among them, is refused and logged). The browser is started through the desktop's opener
/// program with the address as its one argument, never through a shell. A run without a window records
/// the addresses instead of opening them.
/// </summary>
public static class UrlOpener
{
    private sealed class Record
    {
        public readonly List<string> opened = new();
    }

    /// <summary>What this runtime opened (or, headless, would have opened), in order.</summary>
    public static IReadOnlyList<string> Opened => Instances<Record>.GetOrAdd(() => new Record()).opened;

    /// <summary>Whether an address may be opened: absolute http or https with a host, no blanks or control characters.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
    }

    /// <summary>Opens the address; false (and a log line) when it is refused or the opener cannot be started.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            Log.Warn($"Not opened: '{Shown(url)}' is not an absolute http or https address.");
            return false;
        }
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null) Instances<Record>.GetOrAdd(() => new Record()).opened.Add(url!);
        if (runtime is null || runtime.IsHeadless) return true;
        try
        {
            using var p = Process.Start(Opener(url!));
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"The browser could not be started for {url}: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo Opener(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = false;
        return info;
    }

    // an address from outside is shown cut short and without control characters
    private static string Shown(string? url)
    {
        if (url is null) return "";
        var s = new string(url.Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());
        return s;
    }
}
