namespace Tenpin.Testing;

/// <summary>A test that draws in a real window (run under xvfb-run); it skips itself when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "No display: run under xvfb-run to draw in a window.";
    }
}
