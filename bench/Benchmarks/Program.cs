using BenchmarkDotNet.Running;

namespace Tenpin.Benchmarks;

public static class Program
{
    /// <summary>
    /// The benchmarks (BenchmarkDotNet's switches), or one of the hosts that measure a whole run in one
    /// process: <c>frames</c> (<see cref="FrameCostRun"/>), <c>memory</c> (<see cref="MemoryRun"/>) and
    /// <c>pictures</c> (<see cref="PicturesRun"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameCostRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "memory") return MemoryRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "pictures") return PicturesRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
