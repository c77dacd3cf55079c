using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// A frame of the tutorial while a page's hint runs, on a headless host at 0.02 s frames: page 2's
/// endless pull-back stroke (the hand and the arrow tweened, the routine waiting on the flags), and the
/// same frame on the plain game with no tutorial as the baseline. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TutorialHintStepBenchmark
{
    private const int Steps = 50;
    private HeadlessHost tutorial = null!, game = null!;

    [GlobalSetup]
    public void Setup()
    {
        tutorial = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 0.02 };
        var rt = tutorial.Runtime;
        global::Tenpin.Program.AddModules(rt, new InputModule(null, rt));
        GameScenes.RegisterAll(rt);
        rt.Scenes.Load(Constants.SCENE_BOOT);
        FrontEndRun.UntilStarted(tutorial);
        LoadManager.instance!.LoadTutorial();
        tutorial.RunUntil(() => TutorialAnimationController.instance is { waitForInputSwipeUp: true }, 30);
        var tut = TutorialAnimationController.instance!;
        tut.StopAllCoroutines();
        tut._state = TutorialAnimationController.TUTORIAL_STATE.SWIPE_BACK;
        tut.Next();
        tutorial.RunUntil(() => tut.waitForInputSwipeBack, 10);
        tutorial.Run(3);

        game = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 0.02 };
        GameBench.Start(game.Runtime, () => { game.Step(); return true; });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tutorial.Dispose();
        game.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void GameStep()
    {
        game.Runtime.MakeCurrent();
        for (int i = 0; i < Steps; i++) game.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void TutorialHintStep()
    {
        tutorial.Runtime.MakeCurrent();
        for (int i = 0; i < Steps; i++) tutorial.Step();
    }
}
