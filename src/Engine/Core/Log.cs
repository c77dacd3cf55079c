namespace Tenpin.Engine;

/// <summary>The debug log. Lines go to standard error; tests can listen.</summary>
public static class Log
{
    public static event Action<string, string>? Written;
    public static bool Quiet;
    private static readonly object Gate = new();

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        Written?.Invoke(level, message);
        if (Quiet) return;
        // written in parts, not built into one more string: a warning that comes back often costs no garbage
        var error = Console.Error;
        lock (Gate)
        {
            error.Write('[');
            error.Write(level);
            error.Write("] ");
            error.WriteLine(message);
        }
    }
}
