namespace Tenpin.Engine;

/// <summary>
/// Steps every enabled particle system after Update (and after the tweens and animators added before
/// it), on the scaled clock, in the order the systems were enabled.
/// </summary>
public sealed class ParticleModule : IEngineModule
{
    private readonly Runtime runtime;
    private readonly List<ParticleSystem?> systems = new();
    private bool anyRemoved;

    public ParticleModule(Runtime runtime) => this.runtime = runtime;

    public static ParticleModule Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.GetModule<ParticleModule>() ?? rt.AddModule(new ParticleModule(rt));
        }
    }

    public int Count { get; private set; }

    internal void Register(ParticleSystem ps)
    {
        if (ps.moduleSlot >= 0) return;
        ps.moduleSlot = systems.Count;
        systems.Add(ps);
        Count++;
    }

    internal void Unregister(ParticleSystem ps)
    {
        int i = ps.moduleSlot;
        if (i < 0 || i >= systems.Count || !ReferenceEquals(systems[i], ps)) return;
        systems[i] = null;
        ps.moduleSlot = -1;
        anyRemoved = true;
        Count--;
    }

    void IEngineModule.AfterUpdate()
    {
        var clock = runtime.Clock;
        float dt = clock.frameDeltaTime;
        int frame = clock.frameCount;
        int n = systems.Count;
        try
        {
            for (int i = 0; i < n; i++) systems[i]?.Simulate(dt, frame);
        }
        finally { Compact(); }
    }

    private void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        int w = 0;
        for (int r = 0; r < systems.Count; r++)
        {
            var s = systems[r];
            if (s is null) continue;
            s.moduleSlot = w;
            systems[w++] = s;
        }
        systems.RemoveRange(w, systems.Count - w);
    }

    void IEngineModule.Shutdown() => ParticleSystemRenderer.ReleaseTexture();
}
