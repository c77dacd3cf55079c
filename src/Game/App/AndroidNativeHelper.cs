namespace Tenpin;

/// <summary>
/// Calls into the host's plug-in by method name. On the desktop the host is <see cref="DesktopHostPlugin"/>.
/// </summary>
public static class AndroidNativeHelper
{
    /// <summary>The plug-in object, obtained on first use and kept for the run (each running game has its own).</summary>
    public static DesktopHostPlugin? plugin
    {
        get => Instances<DesktopHostPlugin>.Get();
        set
        {
            if (value is not null) Instances<DesktopHostPlugin>.Set(value);
            else if (Instances<DesktopHostPlugin>.Get() is { } kept) Instances<DesktopHostPlugin>.Clear(kept);
        }
    }

    public static DesktopHostPlugin GetPlugin() => Instances<DesktopHostPlugin>.GetOrAdd(() => new DesktopHostPlugin());

    /// <summary>Calls a plug-in method that answers text; an unknown method answers the empty text.</summary>
    public static string AndroidCallString(string functionName, params object[] varArgs) =>
        GetPlugin().CallString(functionName, varArgs);
}
