namespace Tenpin.Engine;

/// <summary>A rectangle of the desktop in pixels (a monitor, or a window's place on it).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>How many pixels of <paramref name="other"/> lie inside this one.</summary>
    public long Overlap(DesktopRect other)
    {
        long w = Math.Min(Right, other.Right) - (long)Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - (long)Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the game's window stands: its place and size as a window, and whether it covers its monitor
/// (borderless full screen). It is kept in the preferences when the game ends and read back at the
/// next start, where <see cref="Resolve"/> makes it one the desktop can show.
/// </summary>
public readonly record struct WindowPlacement(DesktopRect Window, bool FullScreen)
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullScreenKey = "WindowFullScreen";

    /// <summary>The smallest window kept; a smaller stored size is not the player's choice.</summary>
    public const int MinWidth = 640, MinHeight = 480;

    /// <summary>How much of a window must lie on some monitor for it to be found there (a corner to grab it by).</summary>
    public const int MinVisible = 120;

    /// <summary>
    /// The placement to open with: the stored one when it can be shown, else the default window centred
    /// on the first monitor. A stored size that is not a number, not positive or too small is the default
    /// size, one larger than every monitor is cut to the monitor it is on; a place off every monitor (or on
    /// one that is gone) gives the default window. Without monitors (they could not be read) the stored
    /// size is taken as it is and the window system places it.
    /// </summary>
    public static WindowPlacement Resolve(double? x, double? y, double? width, double? height, bool fullScreen,
                                          IReadOnlyList<DesktopRect> monitors, int defaultWidth, int defaultHeight)
    {
        static bool Whole(double? v, out int i)
        {
            i = 0;
            if (v is not double d || !double.IsFinite(d) || d < int.MinValue / 2 || d > int.MaxValue / 2) return false;
            i = (int)Math.Round(d);
            return true;
        }
        bool sized = Whole(width, out int w) & Whole(height, out int h) && w >= MinWidth && h >= MinHeight;
        if (!sized) (w, h) = (defaultWidth, defaultHeight);
        if (monitors.Count == 0) return new WindowPlacement(new DesktopRect(0, 0, w, h), fullScreen);

        var primary = monitors[0];
        if (sized && Whole(x, out int px) & Whole(y, out int py))
        {
            var stored = new DesktopRect(px, py, w, h);
            // the monitor it is most on, when enough of it is there to be seen and grabbed
            var best = monitors.MaxBy(m => m.Overlap(stored));
            if (best.Overlap(stored) >= (long)Math.Min(MinVisible, w) * Math.Min(MinVisible, h))
            {
                int fw = Math.Min(w, best.Width), fh = Math.Min(h, best.Height);
                // cut to the monitor, kept on it
                int fx = Math.Clamp(px, best.X, best.Right - fw), fy = Math.Clamp(py, best.Y, best.Bottom - fh);
                return new WindowPlacement(new DesktopRect(fx, fy, fw, fh), fullScreen);
            }
        }
        return Centred(primary, defaultWidth, defaultHeight, fullScreen);
    }

    /// <summary>The default window: its size (cut to the monitor), centred on the monitor.</summary>
    public static WindowPlacement Centred(DesktopRect monitor, int width, int height, bool fullScreen = false)
    {
        int w = Math.Min(width, monitor.Width), h = Math.Min(height, monitor.Height);
        return new WindowPlacement(new DesktopRect(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h), fullScreen);
    }
}
