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

/// <summary>
/// The desktop host's stand-in for the plug-in. Its files folder is the user data folder of the running
/// engine, or a folder given to it; its external files folder is the sub-folder "external" of that.
/// Methods are looked up in a fixed list, never by an arbitrary name.
/// </summary>
public sealed class DesktopHostPlugin
{
    public const string ExternalFolderName = "external";
    private readonly string? filesDir;

    public DesktopHostPlugin(string? filesDir = null)
    {
        this.filesDir = filesDir is null ? null : Path.GetFullPath(filesDir);
    }

    public string GetFilesDir() => filesDir ?? Runtime.CurrentOrNull?.Options.DataDir ?? "";

    public string GetExternalFilesDir()
    {
        var dir = GetFilesDir();
        return dir.Length == 0 ? "" : Path.Combine(dir, ExternalFolderName);
    }

    public string CallString(string functionName, object[] varArgs) => functionName switch
    {
        "GetFilesDir" => GetFilesDir(),
        "GetExternalFilesDir" => GetExternalFilesDir(),
        _ => "",
    };
}
