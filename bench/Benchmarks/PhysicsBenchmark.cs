using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// What the looks for contacts cost: the physics world's step alone during a strike on the real game
/// scene (the ball and the live pins of the deck), with the world looking for contacts once a step with
/// two solver sub-steps, or twice with one each (the game's): the same solving, twice the contact search.
/// Before each measured run the rack is stood up and the ball put 0.3 m before the pocket at 8 m/s,
/// rolling; a run is 50 steps (the whole second of the strike's pin action, so every run measures the same
/// mix of the hit and the settling) and the figures are per step, over enough runs that the median holds.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(5)]
[IterationCount(60)]
public class PhysicsBenchmark
{
    private const int Steps = 50;
    private HeadlessHost host = null!;
    private IEngineModule physics = null!;

    [Params(1, 2)]
    public int CollisionPasses;

    [GlobalSetup]
    public void Setup()
    {
        host = GameBench.StartWithoutShotEnd();
        var world = PhysicsWorld.Of(host.Runtime);
        world.collisionPasses = CollisionPasses;
        world.subSteps = 2 / CollisionPasses;
        physics = world;
        // enough strikes that every collection has grown to what a strike needs and every sound has been dropped once
        for (int i = 0; i < 30; i++)
        {
            SetUpStrike();
            StrikeStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void SetUpStrike() => GameBench.SetUpStrike(host.Runtime, () => host.Step());

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StrikeStep()
    {
        for (int i = 0; i < Steps; i++)
        {
            physics.FixedStep(0.02f);
            physics.AfterFixedStep(0.02f);
        }
    }
}
