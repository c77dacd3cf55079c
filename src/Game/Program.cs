using Tenpin.Engine;

namespace Tenpin;

public static class Program
{
    public static int Main(string[] args)
    {
        Layers.Register();
        var options = new RuntimeOptions
        {
            DataDir = RuntimeOptions.ResolveDataDir(args),
            Debug = args.Contains("--debug"),
            Headless = false,
        };
        var window = WindowOptions.FromArgs(args);
        using var runtime = new Runtime(options) { RethrowExceptions = false };
        using var host = new WindowHost(runtime, window);
        host.Open();
        host.Run();
        if (window.ScreenshotPath is not null && args.Contains("--fail-on-blank") && host.ScreenshotDeviation is double sd)
        {
            Console.WriteLine(FormattableString.Invariant($"screenshot grey deviation {sd:0.0000}"));
            if (sd < 0.01) { Console.Error.WriteLine("The last frame is blank."); return 3; }
        }
        return runtime.ErrorCount > 0 ? 2 : 0;
    }
}
