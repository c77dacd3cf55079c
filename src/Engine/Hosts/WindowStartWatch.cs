using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// Reads raylib's log while the window opens. When the window system cannot start (the display went
/// away, refuses the connection, or has no OpenGL), raylib only warns and then crashes in its drawing
/// set-up; on that warning the process ends here instead, with one line for the player.
/// </summary>
internal static unsafe class WindowStartWatch
{
    // set and read only on the thread that opens the window, while it does: the window system's
    // complaints, said after the opening when it worked and summed up in one line when it did not
    [ThreadStatic] private static List<string>? errors;

    // the window system's errors after which no window can open: no display or no usable OpenGL
    // (platform, API, version and pixel format unavailable)
    private static readonly int[] FatalErrors = [0x0001000E, 0x00010006, 0x00010007, 0x00010009];

    private static void Stop(string why)
    {
        Console.Error.WriteLine("no display: " + why);
        Console.Error.Flush();
        System.Environment.Exit(WindowHost.NoDisplayExitCode);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int FormatMessage(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>Runs raylib's window opening with the watch on (Linux; elsewhere it just runs it).</summary>
    public static void Open(Action open)
    {
        if (!OperatingSystem.IsLinux())
        {
            open();
            return;
        }
        errors = new List<string>();
        Raylib.SetTraceLogCallback(&OnLog);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            foreach (var e in errors) Console.Out.WriteLine("WARNING: GLFW: " + e);
            errors = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        int n = FormatMessage(buffer, size, format, args);
        var message = n < 0 ? new string(format) : System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        var pattern = new string(format);
        if (pattern == "GLFW: Error: %i Description: %s" && errors is not null)
        {
            // "GLFW: Error: CODE Description: TEXT"
            var parts = message.Split(' ', 4);
            int at = message.IndexOf("Description: ", StringComparison.Ordinal);
            var description = at < 0 ? message : message[(at + "Description: ".Length)..];
            if (parts.Length > 2 && int.TryParse(parts[2], out var code) && FatalErrors.Contains(code)) Stop(description);
            errors.Add(description);
            return;
        }
        if (pattern is "GLFW: Failed to initialize GLFW" or "GLFW: Failed to initialize Window")
            Stop(errors is { Count: > 0 } ? string.Join("; ", errors) : "the game window could not be opened.");
        // as raylib writes its lines itself
        Console.Out.WriteLine(Prefix((TraceLogLevel)level) + message);
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
