using System.Runtime.InteropServices;

namespace Tenpin.Testing;

/// <summary>
/// Tests that open a real window. There is one raylib window per process, so these run one at a time,
/// apart from every other test class. Before the first of them the X display must take a connection:
/// the game ends its process when the window system cannot start, which would end the whole test run.
/// That first connection stays open for the rest of the run: an X server left without clients resets,
/// and while it does it refuses the next connection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayReady>
{
    public const string Name = "Window";
}

/// <summary>Waits (up to 20 s) for the X display to take a connection, and keeps it; throws, failing the window tests only, when it never does.</summary>
public sealed class DisplayReady
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);

    // never closed: it keeps the display from resetting between one window test and the next
    private static IntPtr held;

    public DisplayReady()
    {
        if (held != IntPtr.Zero || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr display;
            try { display = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { return; } // no X library: the window tests find out for themselves
            if (display != IntPtr.Zero)
            {
                held = display;
                return;
            }
            if (clock.Elapsed.TotalSeconds > 20)
                throw new InvalidOperationException($"the X display '{System.Environment.GetEnvironmentVariable("DISPLAY")}' takes no connection");
            Thread.Sleep(200);
        }
    }
}
