using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tenpin.Engine;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Benchmarks;

/// <summary>
/// One steady frame of the lane test scene (our lane with its ten pins and the ball, optionally the
/// neighbouring lanes of the hall with their pins; fog, blob shadows) drawn in a 1280x720 raylib
/// window, swap included. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. Goal: under 8 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmark
{
    private Runtime runtime = null!;
    private RenderingModule rendering = null!;

    /// <summary>With the window's 4x multisampling or without.</summary>
    [Params(false, true)]
    public bool Msaa { get; set; }

    /// <summary>Lanes of the hall each side of ours: 0 is the lane, its ten pins and the ball alone.</summary>
    [Params(0, 2)]
    public int Neighbours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!BenchWindow.Open("Tenpin render benchmark", Msaa))
            throw new InvalidOperationException("RenderBenchmark draws in a window: run it under xvfb-run.");
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        rendering = runtime.AddModule(new RenderingModule(runtime));
        LaneTestScene.Build(Neighbours);
        for (int i = 0; i < 30; i++) Frame(); // every GPU object made, every shader variant compiled
    }

    [Benchmark]
    public void Frame() => BenchWindow.Frame(runtime);

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);
}
