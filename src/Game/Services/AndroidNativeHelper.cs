namespace Tenpin.Services;

/// <summary>
/// Calls into the host's plug-in by method name, with boxed arguments. The plug-in object comes from the
/// static method "instance" of the host class named by <see cref="myClass"/>, called once and kept for
/// the run; on the desktop the host is <see cref="DesktopHostPlugin"/>. Without a plug-in every call
/// does nothing and the typed ones answer false, 0 or the empty text.
/// </summary>
public static class AndroidNativeHelper
{
    private sealed class State
    {
        public string? myClass;
        public bool warned;
    }

    private static State S => Instances<State>.GetOrAdd(() => new State());

    /// <summary>The fully qualified name of the host's class: the build's setting unless set otherwise.</summary>
    public static string myClass
    {
        get => S.myClass ?? DesktopHostPlugin.HostClassName;
        set => S.myClass = value;
    }

    /// <summary>The plug-in object, obtained on first use and kept for the run (each running game has its own).</summary>
    public static DesktopHostPlugin? plugin
    {
        get => Instances<DesktopHostPlugin>.Get();
        set
        {
            if (value is not null)
            {
                if (Runtime.CurrentOrNull is { } rt) value.Attach(rt);
                Instances<DesktopHostPlugin>.Set(value);
            }
            else if (Instances<DesktopHostPlugin>.Get() is { } kept) Instances<DesktopHostPlugin>.Clear(kept);
        }
    }

    /// <summary>The kept plug-in object, or the one the host class's "instance" hands out the first time.</summary>
    public static DesktopHostPlugin? GetPlugin()
    {
        if (plugin is { } kept) return kept;
        if (Runtime.CurrentOrNull is null) return null;
        var made = DesktopHostPlugin.CallStatic(myClass, DesktopHostPlugin.InstanceMethod);
        if (made is null)
        {
            var s = S;
            if (!s.warned) Log.Warn("No host plug-in: its calls do nothing.");
            s.warned = true;
            return null;
        }
        plugin = made;
        return made;
    }

    public static void AndroidCall(string functionName, params object[] varArgs) => GetPlugin()?.Call(functionName, varArgs);

    public static void AndroidCall(string functionName, string stringArg, int intArg) =>
        AndroidCall(functionName, new object[] { stringArg, intArg });

    public static void AndroidCall(string functionName, string stringArg, int intArg1, int intArg2) =>
        AndroidCall(functionName, new object[] { stringArg, intArg1, intArg2 });

    public static void AndroidCall(string functionName, string stringArg1, string stringArg2, int intArg) =>
        AndroidCall(functionName, new object[] { stringArg1, stringArg2, intArg });

    public static bool AndroidCallBool(string functionName) => AndroidCallBool(functionName, Array.Empty<object>());

    public static bool AndroidCallBool(string functionName, params object[] varArgs) => GetPlugin()?.CallBool(functionName, varArgs) ?? false;

    public static int AndroidCallInt(string functionName, params object[] varArgs) => GetPlugin()?.CallInt(functionName, varArgs) ?? 0;

    /// <summary>Calls a plug-in method that answers text; an unknown method answers the empty text.</summary>
    public static string AndroidCallString(string functionName, params object[] varArgs) =>
        GetPlugin()?.CallString(functionName, varArgs) ?? "";
}
