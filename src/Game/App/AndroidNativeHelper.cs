namespace Tenpin;

/// <summary>
/// Calls into the host's plug-in by method name. On the desktop the host is <see cref="DesktopHostPlugin"/>.
/// </summary>
public static class AndroidNativeHelper
{
    /// <summary>The plug-in object, obtained on first use and kept for the run.</summary>
    public static DesktopHostPlugin? plugin;

    public static DesktopHostPlugin GetPlugin() => plugin ??= new DesktopHostPlugin();

    /// <summary>Calls a plug-in method that answers text; an unknown method answers the empty text.</summary>
    public static string AndroidCallString(string functionName, params object[] varArgs) =>
        GetPlugin().CallString(functionName, varArgs);
}
