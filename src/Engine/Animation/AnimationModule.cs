namespace Tenpin.Engine;

/// <summary>Something the animation module advances once a frame.</summary>
internal interface IAnimationDriver
{
    /// <summary>Advances by the frame's scaled time; <paramref name="frame"/> lets a player started this frame hold still.</summary>
    void AdvanceFrame(float dt, int frame);
    int moduleSlot { get; set; }
}

/// <summary>
/// Advances every enabled <see cref="Animation"/> and <see cref="Animator"/> after Update and the
/// routines, on the scaled clock, in the order they were enabled. Players enabled or disabled by an
/// event receiver take effect at once; newly enabled ones move from the next frame.
/// </summary>
public sealed class AnimationModule : IEngineModule
{
    private readonly Runtime runtime;
    private readonly List<IAnimationDriver?> drivers = new();
    private bool anyRemoved;

    public AnimationModule(Runtime runtime) => this.runtime = runtime;

    public static AnimationModule Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.GetModule<AnimationModule>() ?? rt.AddModule(new AnimationModule(rt));
        }
    }

    public int Count { get; private set; }

    internal void Register(IAnimationDriver d)
    {
        if (d.moduleSlot >= 0) return;
        d.moduleSlot = drivers.Count;
        drivers.Add(d);
        Count++;
    }

    internal void Unregister(IAnimationDriver d)
    {
        int i = d.moduleSlot;
        if (i < 0 || i >= drivers.Count || !ReferenceEquals(drivers[i], d)) return;
        drivers[i] = null;
        d.moduleSlot = -1;
        anyRemoved = true;
        Count--;
    }

    void IEngineModule.AfterUpdate()
    {
        var clock = runtime.Clock;
        float dt = clock.frameDeltaTime;
        int frame = clock.frameCount;
        int n = drivers.Count;
        try
        {
            for (int i = 0; i < n; i++) drivers[i]?.AdvanceFrame(dt, frame);
        }
        finally { Compact(); }
    }

    private void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        int w = 0;
        for (int r = 0; r < drivers.Count; r++)
        {
            var d = drivers[r];
            if (d is null) continue;
            d.moduleSlot = w;
            drivers[w++] = d;
        }
        drivers.RemoveRange(w, drivers.Count - w);
    }
}
