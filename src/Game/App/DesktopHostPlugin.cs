namespace Tenpin;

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
