/*
 * Checks how a window's stored position and size become the rectangle that opens, given the
 * monitors present now. Each row of Cases goes through WindowPlacement.Resolve with a default size
 * of 1280x720, and the resulting window is compared with the expected one. The calls work on plain
 * rectangles, so no display is needed.
 */
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

/// <summary>The window's stored place read back: what a desktop can show is kept, anything else opens the default window.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// The right monitor starts at x 1920, where the left one ends, so a stored x of 2500 lies on
    /// the right one alone.
    /// </summary>
    private static readonly DesktopRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);
    private static readonly DesktopRect[] Two = { Left, Right };
    /// <summary>
    /// The default size centred on the left monitor: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 =
    /// 180.
    /// </summary>
    private static readonly DesktopRect Default = new(320, 180, 1280, 720);

    /// <summary>
    /// Some rows turn on how much still shows. A window at 1900, 1070 leaves 20x10 pixels on a
    /// 1920x1080 monitor and is given up, while one at -400 and 1000 wide still shows 600 columns
    /// and is moved to x 0.
    /// </summary>
    public static TheoryData<string, double?[], DesktopRect[], DesktopRect> Cases => new()
    {
        // what, stored x y width height, the monitors, the window that opens
        { "kept as it was", new double?[] { 100, 50, 1000, 700 }, Two, new(100, 50, 1000, 700) },
        { "on the second monitor", new double?[] { 2500, 200, 1600, 900 }, Two, new(2500, 200, 1600, 900) },
        { "nothing stored", new double?[] { null, null, null, null }, Two, Default },
        { "off every monitor", new double?[] { -5000, -5000, 1000, 700 }, Two, Default },
        { "on a monitor unplugged since", new double?[] { 2500, 200, 1600, 900 }, new[] { Left }, Default },
        { "a negative size", new double?[] { 100, 50, -1000, 700 }, Two, Default },
        { "a zero size", new double?[] { 100, 50, 0, 0 }, Two, Default },
        { "a size that is not a number", new double?[] { 100, 50, double.NaN, 700 }, Two, Default },
        { "a place that is not a number", new double?[] { double.NaN, 50, 1000, 700 }, Two, Default },
        { "an endless size", new double?[] { 100, 50, double.PositiveInfinity, 700 }, Two, Default },
        { "too small to use", new double?[] { 100, 50, 200, 100 }, Two, Default },
        { "only a sliver showing", new double?[] { 1900, 1070, 1000, 700 }, new[] { Left }, Default },
        { "half off the edge, pulled back on", new double?[] { -400, 100, 1000, 700 }, new[] { Left }, new(0, 100, 1000, 700) },
        { "larger than its monitor, cut to it", new double?[] { 0, 0, 3000, 2000 }, new[] { Left }, new(0, 0, 1920, 1080) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoredPlaceIsKeptWhenAMonitorShowsItElseTheDefaultWindowOpens(string what, double?[] stored, DesktopRect[] monitors, DesktopRect opens)
    {
        var p = WindowPlacement.Resolve(stored[0], stored[1], stored[2], stored[3], fullScreen: false, monitors, 1280, 720);
        Assert.True(opens == p.Window, $"{what}: {p.Window}");
    }

    [Fact]
    public void FullScreenIsKeptAndTheDefaultWindowFitsASmallMonitor()
    {
        Assert.True(WindowPlacement.Resolve(10, 10, 800, 600, fullScreen: true, Two, 1280, 720).FullScreen);
        var small = new DesktopRect(0, 0, 1024, 600);
        // The 1280x720 default exceeds 1024x600 both ways, so it is cut to the monitor and starts
        // at its corner.
        Assert.Equal(new DesktopRect(0, 0, 1024, 600), WindowPlacement.Resolve(null, null, null, null, false, new[] { small }, 1280, 720).Window);
        // no monitor could be read: the stored size stands and the window system places it
        Assert.Equal(new DesktopRect(0, 0, 1000, 700), WindowPlacement.Resolve(5, 5, 1000, 700, false, Array.Empty<DesktopRect>(), 1280, 720).Window);
    }
}
