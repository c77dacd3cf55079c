namespace Tenpin.Testing;

/// <summary>A table of cases that draw in a real window (run under xvfb-run); it skips itself when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "No display: run under xvfb-run to draw in a window.";
    }
}
