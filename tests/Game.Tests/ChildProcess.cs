using System.Diagnostics;
using System.Globalization;

namespace Tenpin.Tests;

/// <summary>
/// A process a test starts: the game itself ("dotnet Tenpin.dll ...") or work of this assembly run in a
/// process of its own ("dotnet Tenpin.Game.Tests.dll NAME ..."), so that a test can kill it, signal it
/// or take its display away. Its output is read line by line as it comes.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    public const string SaveLoop = "save-loop";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop) return RunSaveLoop(args[1]);
        if (args.Length >= 2 && args[0] == Repeatability.Verb) return Repeatability.Run(args[1..]);
        if (args.Length >= 2 && args[0] == ThrowGrid.Verb) return ThrowGrid.Run(args[1..]);
        if (args.Length == 1 && args[0] == PinActionTable.Verb) return PinActionTable.Run();
        Console.Error.WriteLine($"usage: {SaveLoop} DATA_DIR | {Repeatability.Verb} GAME... | {ThrowGrid.Verb} grid|SPEED:SPIN:BOARD... | {PinActionTable.Verb}");
        return 64;
    }

    /// <summary>
    /// Saves the progress over and over on the data folder, one more gold each time, and writes each
    /// amount to standard output once its save has returned. Runs until it is killed.
    /// </summary>
    private static int RunSaveLoop(string dataDir)
    {
        Log.Quiet = true;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = dataDir, Seed = 1 });
        var m = SaveLoadManager.instance;
        m.LoadData();
        // a save of some size, so that kills land inside writes as well as between them
        for (int i = 0; i < 3000; i++) m.UnlockBall("Ball" + i.ToString("D5", CultureInfo.InvariantCulture));
        for (long gold = m.currency + 1; ; gold++)
        {
            m.currency = gold;
            PlayerPrefs.SetInt("gold", (int)gold);
            m.SaveData();
            host.Step(1);
            Console.WriteLine(gold.ToString(CultureInfo.InvariantCulture));
        }
    }

    public Process Process { get; }
    private readonly List<string> output = new(), errors = new();

    /// <summary>Called with each line of standard output, on a reader thread.</summary>
    public event Action<string>? OutputLine;

    private static string Dotnet => System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>Starts an assembly next to the tests; environment entries with a null value are removed.</summary>
    public ChildProcess(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
        Process = new Process { StartInfo = info };
        Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.Add(e.Data);
            OutputLine?.Invoke(e.Data);
        };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>The game itself, "dotnet Tenpin.dll ARGS".</summary>
    public static ChildProcess Game(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        new("Tenpin.dll", args, environment);

    /// <summary>Work of this assembly, "dotnet Tenpin.Game.Tests.dll ARGS".</summary>
    public static ChildProcess OfTests(params string[] args) => new(typeof(ChildProcess).Assembly.GetName().Name + ".dll", args);

    public string[] OutputLines { get { lock (output) return output.ToArray(); } }
    public string[] ErrorLines { get { lock (errors) return errors.ToArray(); } }

    /// <summary>Waits for the exit and the end of its output; kills the process and fails when it takes longer.</summary>
    public int WaitForExit(double seconds)
    {
        if (!Process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Process.Kill(entireProcessTree: true);
            Assert.Fail($"the process did not end within {seconds} s; it wrote: {string.Join(" | ", ErrorLines)}");
        }
        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>Kills the process at once (SIGKILL: nothing of it runs any more) and waits for it.</summary>
    public void Kill()
    {
        Process.Kill();
        Process.WaitForExit();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Sends a POSIX signal (its number, such as 15 for SIGTERM).</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(Process.Id, signal));

    public void Dispose()
    {
        try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
