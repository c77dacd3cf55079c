using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;
using static Tenpin.Effects.ParticleEffectsManager;

namespace Tenpin.Benchmarks;

/// <summary>Keeps every copy of the effects pool playing: the impacts and splashes over the pin deck, the callout bursts on the particles camera.</summary>
internal static class EffectsBench
{
    private static readonly Vector3[] Spots = Enumerable.Range(0, 10)
        .Select(i => new Vector3((i % 5 - 2) * 0.22f, 0.15f + 0.05f * (i % 3), LaneGeometry.HeadPinZ + (i / 5) * 0.5f)).ToArray();

    /// <summary>One request for every copy of every type; a copy still playing drops its request.</summary>
    public static void KeepEveryCopyPlaying(ParticleEffectsManager pool, Transform particlesCamera)
    {
        for (int t = 0; t < (int)PARTICLE_TYPE.MAX; t++)
        {
            var type = (PARTICLE_TYPE)t;
            for (int k = 0; k < CopyCounts[t]; k++)
            {
                if (ParticleTemplates.IsCallout(type)) pool.PlayParticleType(type, 1f, particlesCamera, true);
                else pool.PlayParticleType(Spots[k], type, 1f);
            }
        }
    }

    public static int Playing(ParticleEffectsManager pool) => pool.GetParticleList().Count(p => p is not null && p.isPlaying);
}

/// <summary>
/// The game's drawn frame at 1280×720 in a window (the game scene as <see cref="GamePlayDrawBenchmark"/> draws
/// it) without effects and with all 64 copies of the effects pool playing, side by side; the requests that
/// keep them playing are part of the frame. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// Goals: the frame with every effect at most 1.25 times the frame without; nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsDrawBenchmark
{
    private Runtime? runtime;
    private ParticleEffectsManager pool = null!;
    private Transform camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (!BenchWindow.Open("effects bench")) return;
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        runtime.AddModule(new RenderingModule(runtime));
        GameBench.Start(runtime, () => { Frame(); return true; });
        pool = ParticleEffectsManager.instance!;
        camera = SceneObject.Find("GameAssets/ParticlesCamera")!.transform;
        for (int i = 0; i < 300 && !pool.IsBuilt(); i++) Frame();
        // every copy has played and been drawn (sprites made, lists grown) before the measuring starts; a copy
        // is off for the two frames between its end and its next request, so a few are always being swept
        int playing = 0;
        for (int i = 0; i < 120; i++)
        {
            FrameWithEveryEffect();
            if (i >= 60) playing += EffectsBench.Playing(pool);
        }
        if (playing < 60 * (pool.particleCount - 4)) throw new InvalidOperationException($"on average only {playing / 60f:0.0} of the copies play");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    [Benchmark(Baseline = true)]
    public void DrawnFrameWithoutEffects()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        pool.Reset();
        BenchWindow.Frame(runtime);
    }

    [Benchmark]
    public void DrawnFrameWithEveryEffectPlaying() => FrameWithEveryEffect();

    private void FrameWithEveryEffect()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        EffectsBench.KeepEveryCopyPlaying(pool, camera);
        BenchWindow.Frame(runtime);
    }

    private void Frame()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        BenchWindow.Frame(runtime);
    }
}

/// <summary>
/// The effects' own work in a headless frame: the pool's sweep and the particle update with all 64
/// copies playing (the requests that keep them playing included), on a runtime that holds only the
/// loader and the pool. Goals: under 0.3 ms; nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsUpdateBenchmark
{
    private HeadlessHost host = null!;
    private ParticleEffectsManager pool = null!;
    private Transform camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 1.0 / 60 };
        host.Runtime.AddModule(new ParticleModule(host.Runtime));
        ParticleTemplates.Register(host.Runtime.Assets);
        new SceneObject("LoadManager").AddComponent<LoadManager>();
        pool = new SceneObject("ParticleEffectsManager").AddComponent<ParticleEffectsManager>();
        camera = new SceneObject("ParticlesCamera").transform;
        for (int i = 0; i < 300 && !pool.IsBuilt(); i++) host.Step();
        for (int i = 0; i < 120; i++) FrameWithEveryEffect();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same frame with the pool idle.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame()
    {
        host.Runtime.MakeCurrent();
        pool.Reset();
        host.Step();
    }

    [Benchmark]
    public void FrameWithEveryEffectPlaying() => FrameWithEveryEffect();

    private void FrameWithEveryEffect()
    {
        host.Runtime.MakeCurrent();
        EffectsBench.KeepEveryCopyPlaying(pool, camera);
        host.Step();
    }
}
