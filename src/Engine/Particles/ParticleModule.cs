namespace Tenpin.Engine;

/// <summary>
/// Steps every enabled particle system after Update (and after the tweens and animators), on the scaled
/// clock, in the order the systems were enabled. The particles draw their random numbers from a source
/// of their own, seeded from the runtime's seed: effects never shift the game's own random sequence.
/// </summary>
public sealed class ParticleModule : IEngineModule
{
    private readonly Runtime runtime;
    private readonly SlotList<ParticleSystem> systems = new();

    ModuleOrder IEngineModule.Order => ModuleOrder.Particles;

    /// <summary>The particles' own random source.</summary>
    internal Rng Random { get; }

    public ParticleModule(Runtime runtime)
    {
        this.runtime = runtime;
        Random = new Rng(unchecked((runtime.Options.Seed ?? System.Environment.TickCount) * 31 + 17));
    }

    public static ParticleModule Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.GetModule<ParticleModule>() ?? rt.AddModule(new ParticleModule(rt));
        }
    }

    public int Count => systems.Count;

    internal void Register(ParticleSystem ps) => systems.Add(ps);

    internal void Unregister(ParticleSystem ps) => systems.Remove(ps);

    void IEngineModule.AfterUpdate()
    {
        var clock = runtime.Clock;
        float dt = clock.frameDeltaTime;
        int frame = clock.frameCount;
        int n = systems.Slots;
        try
        {
            for (int i = 0; i < n; i++) systems[i]?.Simulate(dt, frame);
        }
        finally { systems.Compact(); }
    }

    void IEngineModule.Shutdown() => ParticleSystemRenderer.ReleaseTexture();
}
