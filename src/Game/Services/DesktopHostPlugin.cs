using Tenpin.Flow;

namespace Tenpin.Services;

/// <summary>
/// The desktop host's stand-in for the plug-in. It answers the plug-in methods the game calls by name:
/// the native alerts and dialogs and the game-services windows, drawn as modal panels on the
/// <see cref="HostCanvas"/>; the files folders (the user data folder of the running game, or a folder
/// given to it, and its sub-folder "external"), each kept once answered; and the list of installed
/// packages, which is empty on the desktop. Methods are looked up in a fixed table, never by an arbitrary
/// name; an unknown method, a call with the wrong arguments or of the wrong kind answers the neutral
/// value and is logged. Callback messages go to the scene object "GameEngine" through the engine's
/// main-thread queue, and only for the callbacks <see cref="NativeHandler"/> declares.
/// </summary>
public sealed class DesktopHostPlugin
{
    public const string ExternalFolderName = "external";
    /// <summary>The one static method of the host class: it hands out the plug-in object.</summary>
    public const string InstanceMethod = "instance";
    /// <summary>The setting that names the host's class.</summary>
    public const string HOST_CLASS_SETTING = "HostActivityClass";

    private enum Kind { Void, Text }

    private readonly string? filesDir;
    private string? filesAnswer, externalAnswer;
    private Runtime? runtime;
    private int pendingRewards;

    /// <summary>The installed packages the host reports; none on the desktop.</summary>
    public readonly List<string> installedPackages = new();

    public DesktopHostPlugin(string? filesDir = null)
    {
        this.filesDir = filesDir is null ? null : Path.GetFullPath(filesDir);
        runtime = Runtime.CurrentOrNull;
    }

    // ---- the host class ----

    private sealed class ClassState
    {
        public int instanceCalls;
    }

    private static ClassState State => Instances<ClassState>.GetOrAdd(() => new ClassState());

    /// <summary>The host's class name, a setting of the build.</summary>
    public static string HostClassName => GameConfig.GetString(HOST_CLASS_SETTING) ?? "";

    /// <summary>How often this running game has called the host class's "instance".</summary>
    public static int InstanceCalls => State.instanceCalls;

    /// <summary>
    /// Calls a static method of a host class by name; only the host's own class and its "instance" are
    /// known. Null (logged) for anything else.
    /// </summary>
    public static DesktopHostPlugin? CallStatic(string? className, string method)
    {
        if (string.IsNullOrEmpty(className) || className != HostClassName || method != InstanceMethod)
        {
            Log.Warn($"The host has no static method {Shown(method)} of class {Shown(className)}.");
            return null;
        }
        State.instanceCalls++;
        return new DesktopHostPlugin();
    }

    /// <summary>Binds the plug-in to the running game whose main thread receives its callbacks.</summary>
    public void Attach(Runtime rt) => runtime = rt;

    // ---- outward calls ----

    public string GetFilesDir() => filesAnswer ??= filesDir ?? Runtime.CurrentOrNull?.Options.DataDir ?? "";

    public string GetExternalFilesDir()
    {
        if (externalAnswer is not null) return externalAnswer;
        var dir = GetFilesDir();
        return externalAnswer = dir.Length == 0 ? "" : Path.Combine(dir, ExternalFolderName);
    }

    /// <summary>The packages installed on the device (the flags are the package manager's; none are used here).</summary>
    public IReadOnlyList<string> GetInstalledPackages(int flags) => installedPackages;

    /// <summary>Calls a method that answers nothing.</summary>
    public void Call(string functionName, object[] args) => Invoke(functionName, args, Kind.Void);

    /// <summary>Calls a method that answers text; the empty text when there is no such method or the call is wrong.</summary>
    public string CallString(string functionName, object[] args) => Invoke(functionName, args, Kind.Text) as string ?? "";

    /// <summary>No method of this host answers a truth value: false, logged.</summary>
    public bool CallBool(string functionName, object[] args)
    {
        Log.Warn($"The host has no method {Shown(functionName)} that answers true or false.");
        return false;
    }

    /// <summary>No method of this host answers a number: 0, logged.</summary>
    public int CallInt(string functionName, object[] args)
    {
        Log.Warn($"The host has no method {Shown(functionName)} that answers a number.");
        return 0;
    }

    private object? Invoke(string name, object[]? args, Kind wanted)
    {
        args ??= Array.Empty<object>();
        (Kind kind, int count)? shape = name switch
        {
            "_ShowAlert" => (Kind.Void, 2),
            "_ShowAlertWithCallback" => (Kind.Void, 5),
            "_ShowCustomDialog2Button" => (Kind.Void, 7),
            "_GooglePlayShowLoggedInWindow" or "_GooglePlayShowLoggedOutWindow" => (Kind.Void, 0),
            "GetFilesDir" or "GetExternalFilesDir" => (Kind.Text, 0),
            _ => null,
        };
        if (shape is not { } s)
        {
            Log.Warn($"The host has no method {Shown(name)}.");
            return null;
        }
        if (s.kind != wanted)
        {
            Log.Warn($"The host method {name} was called for {(wanted == Kind.Text ? "text" : "no answer")}; it answers {(s.kind == Kind.Text ? "text" : "nothing")}.");
            return null;
        }
        var texts = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not string t)
            {
                Log.Warn($"The host method {name} takes {s.count} texts; it was given {Describe(args)}.");
                return null;
            }
            texts[i] = t;
        }
        if (texts.Length != s.count)
        {
            Log.Warn($"The host method {name} takes {s.count} texts; it was given {Describe(args)}.");
            return null;
        }
        switch (name)
        {
            case "_ShowAlert":
                HostCanvas.Get().ShowAlert(texts[0], texts[1], null);
                return null;
            case "_ShowAlertWithCallback":
            {
                string target = texts[2], method = texts[3], parameter = texts[4];
                if (target == NativeHandler.OBJECT_NAME && method == nameof(NativeHandler.VideoReward)) pendingRewards = 1;
                HostCanvas.Get().ShowAlert(texts[0], texts[1], () => SendCallback(target, method, parameter));
                return null;
            }
            case "_ShowCustomDialog2Button":
            {
                string target = texts[2], method = texts[4], parameter = texts[5];
                HostCanvas.Get().ShowTwoButtonDialog(texts[0], texts[1], texts[3], () => SendCallback(target, method, parameter), texts[6]);
                return null;
            }
            case "_GooglePlayShowLoggedInWindow":
                HostCanvas.Get().ShowGameServicesWindow(signedIn: true, SendCallback, SignOut);
                return null;
            case "_GooglePlayShowLoggedOutWindow":
                HostCanvas.Get().ShowGameServicesWindow(signedIn: false, SendCallback);
                return null;
            case "GetFilesDir":
                return GetFilesDir();
            case "GetExternalFilesDir":
                return GetExternalFilesDir();
        }
        return null;
    }

    /// <summary>The window's Sign out: the service signs the player out and the signed-out window takes its place.</summary>
    private void SignOut()
    {
        LocalGameServices.instance.SignOut();
        HostCanvas.Get().ShowGameServicesWindow(signedIn: false, SendCallback);
    }

    // ---- callbacks ----

    /// <summary>
    /// Sends a callback message (from any thread): it is delivered on the main thread at the next frame,
    /// to the object "GameEngine" and only for the callbacks <see cref="NativeHandler"/> declares; anything
    /// else is dropped and logged.
    /// </summary>
    public void SendCallback(string objectName, string method, string parameter)
    {
        var rt = runtime ?? Runtime.CurrentOrNull;
        if (rt is null)
        {
            Log.Warn($"The callback {Shown(method)} was dropped: no game is running.");
            return;
        }
        rt.MainThread.Post(() => Deliver(objectName, method, parameter ?? ""));
    }

    private static void Deliver(string objectName, string method, string parameter)
    {
        if (objectName != NativeHandler.OBJECT_NAME || !NativeHandler.IsCallback(method))
        {
            Log.Warn($"The callback {Shown(method)} for object {Shown(objectName)} is not one of the game's; it was ignored.");
            return;
        }
        var target = SceneObject.Find(NativeHandler.OBJECT_NAME);
        if (target is null || !target.SendMessage(method, parameter))
            Log.Warn($"The callback {method} found no receiver on \"{NativeHandler.OBJECT_NAME}\".");
    }

    /// <summary>
    /// Takes the reward the reward alert recorded when it opened; false when none is pending (the alert
    /// never opened, or its reward was already taken).
    /// </summary>
    public bool ConsumePendingReward()
    {
        if (pendingRewards == 0) return false;
        pendingRewards = 0;
        return true;
    }

    // ---- log helpers: names from outside are shown cut short, without control characters ----

    private static string Shown(string? s)
    {
        if (s is null) return "(none)";
        var cut = s.Length > 60 ? s[..60] + "…" : s;
        return "\"" + new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }

    private static string Describe(object[] args) =>
        args.Length == 0 ? "nothing" : string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
