using System.Collections;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The gear made from nothing, as a drawing run makes it the first time: both catalogues read, then
/// every ball's game and display model, every pin design, both pin bodies, the placeholders and the
/// physics materials built, textures included (a drawing runtime without a window: the textures are
/// made, not uploaded). Each run starts on a fresh runtime. Goal: under 200 ms.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GearBuildBenchmark
{
    private Runtime? runtime;

    [IterationSetup]
    public void FreshRuntime()
    {
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime));
        GameScenes.RegisterAll(runtime);
    }

    [IterationCleanup]
    public void Dispose() => runtime?.Dispose();

    [Benchmark]
    public int ReadAndBuildEveryModel()
    {
        var rt = runtime!;
        rt.MakeCurrent();
        var balls = GearCatalogue.ReadBalls(GameDataFolder.ReadText(GearCatalogue.BALL_LIST), "BallList", out _);
        var pins = GearCatalogue.ReadPins(GameDataFolder.ReadText(GearCatalogue.PIN_LIST), "PinList", out _);
        int made = 0;
        foreach (var (path, name) in new[] { (GearModels.BALLS_FE_PATH, GearModels.BALL_PLACEHOLDER), (GearModels.BALLS_FE_PATH, GearModels.BALL_DROPPED),
                                             (GearModels.PINS_FE_PATH, GearModels.PIN_PLACEHOLDER), (GearModels.PINS_FE_PATH, GearModels.PIN_DROPPED),
                                             (GearModels.PINS_GAME_PATH, GearModels.PIN_BODY), (GearModels.PINS_GAME_PATH, GearModels.TALL_PIN_BODY) })
            made += Make(rt, path + name);
        foreach (var b in balls)
        {
            made += Make(rt, b.gamePrefabPath) + Make(rt, b.fePrefabPath);
            made += rt.Assets.Load<PhysicsMaterial>(GearModels.BALL_PHYSIC_MATERIALS_PATH + b.physicMaterial) is null ? 0 : 1;
        }
        foreach (var p in pins) made += Make(rt, p.assetPath);
        return made;
    }

    private static int Make(Runtime rt, string path)
    {
        var prefab = rt.Assets.Load<Prefab>(path) ?? throw new InvalidOperationException("no model at " + path);
        prefab.Instantiate();
        return 1;
    }
}

/// <summary>
/// A steady frame of the gear screens' carousel models: every ball and every pin of the catalogues built
/// with its full model and shown, the gear managers idle. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class GearSteadyFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1) { FrameTime = 1.0 / 60.0 };
        global::Tenpin.Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        var balls = BallsAssetsManager.instance!;
        var pins = PinsAssetsManager.instance!;
        Run(pins.LoadPreloadFEPins());
        Run(balls.LoadAllPreloadBalls());
        pins.LoadAllFEPins();
        host.Step(60);
        balls.LoadSelectedFEBall();
        host.Step(60);
        foreach (var t in balls.GetAllBalls()!) t!.gameObject.GetComponent<Ball>()!.Activate(false, true, false);
        foreach (var t in pins.GetFEPins()!) t!.gameObject.GetComponent<Pin>()!.Activate(false, true, false);
        host.Step(120);
    }

    private void Run(IEnumerator routine)
    {
        var r = host.Runtime.Routines.Start(routine);
        for (int i = 0; i < 600 && r.IsRunning; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();
}
